using Tandem.Engine.Hosting;

namespace Tandem.Game.Services;

/// <summary>
/// The SDKs behind the service objects, one set per world (a world is one launch). Unless a test puts
/// its own in with <see cref="Use"/> first, the in-process ones are made on first use.
/// </summary>
public static class ServiceSdks
{
    private static readonly WorldSlot<Set> _sets = new(_ => new Set());

    public static IAdvertisingSdk Advertising(World world) =>
        For(world).Advertising ??= InProcessAdvertisingSdk.FromSettings(world);

    public static IAnalyticsSdk Analytics(World world) =>
        For(world).Analytics ??= new InProcessAnalyticsSdk(world.DataFolder, world.Logger);

    public static IAttributionSdk Attribution(World world) =>
        For(world).Attribution ??= new InProcessAttributionSdk(world.Logger);

    /// <summary>Replaces the given SDKs of <paramref name="world"/>; create the service objects after this.</summary>
    public static void Use(World world, IAdvertisingSdk? advertising = null, IAnalyticsSdk? analytics = null,
        IAttributionSdk? attribution = null)
    {
        var set = For(world);
        set.Advertising = advertising ?? set.Advertising;
        set.Analytics = analytics ?? set.Analytics;
        set.Attribution = attribution ?? set.Attribution;
    }

    private static Set For(World world) => _sets.In(world);

    private sealed class Set
    {
        public IAdvertisingSdk? Advertising;
        public IAnalyticsSdk? Analytics;
        public IAttributionSdk? Attribution;
    }
}
