using Tandem.Engine.Hosting;

namespace Tandem.Game.Services;

/// <summary>
/// The advertising SDK of this build. Once initialised with a valid game id, each placement loads for a
/// few seconds of real time and is then ready; showing it opens an <see cref="AdOverlay"/> in the window,
/// and the placement loads anew after it closes. With the setting "ads" off nothing ever gets ready.
/// Everything runs on the main thread, results included.
/// </summary>
public sealed class InProcessAdvertisingSdk : IAdvertisingSdk
{
    public const string AdsSetting = "ads";
    public const double InterstitialLoadSeconds = 1.5;
    public const double RewardedLoadSeconds = 2.5;

    private readonly World _world;
    private readonly bool _enabled;
    private readonly Dictionary<string, double> _readyAt = new(StringComparer.Ordinal);
    private bool _initialized;
    private AdOverlay? _showing;

    public InProcessAdvertisingSdk(World world, bool enabled)
    {
        _world = world;
        _enabled = enabled;
    }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int Initializations { get; private set; }

    /// <summary>The overlay on screen, if any.</summary>
    public AdOverlay? Showing => _showing;

    /// <summary>An SDK that is on unless the setting "ads" (TANDEM_ADS) says "off".</summary>
    public static InProcessAdvertisingSdk FromSettings(World world) =>
        new(world, !string.Equals(world.Settings.Get(AdsSetting, "on").Trim(), "off", StringComparison.OrdinalIgnoreCase));

    public void Initialize(string gameId, bool testMode)
    {
        Initializations++;
        if (Initializations > 1)
        {
            // Placements keep loading as they were; initialising again changes nothing.
            return;
        }

        var log = _world.Logger;
        if (!_enabled)
        {
            log.Info("Advertising is off: no placement will be ready");
            return;
        }

        if (gameId.Length != 7 || !gameId.All(char.IsAsciiDigit))
        {
            log.Warning("Advertising is not initialised: the game id must be 7 digits");
            return;
        }

        _initialized = true;
        Load(AdProvider.InterstitialPlacement);
        Load(AdProvider.RewardedVideoPlacement);
        log.Info($"Advertising initialised for game {gameId}{(testMode ? " in test mode" : string.Empty)}");
    }

    public bool IsReady(string placementId) =>
        _initialized && _showing is null && _readyAt.TryGetValue(placementId, out var at) && Now >= at;

    public void Show(string placementId, ShowOptions options)
    {
        var callback = options.ResultCallback;
        if (!IsReady(placementId))
        {
            _world.Logger.Warning($"The placement {placementId} is not ready and cannot be shown");
            // Reported on a later frame, as a shown placement would be, never inside the request.
            _world.Post(() => callback?.Invoke(ShowResult.Failed));
            return;
        }

        var rewarded = placementId == AdProvider.RewardedVideoPlacement;
        _showing = AdOverlay.Open(_world, rewarded, result =>
        {
            _showing = null;
            Load(placementId);
            _world.Logger.Info($"The placement {placementId} ended: {result}");
            callback?.Invoke(result);
        });
    }

    private double Now => _world.Time.RealTimeSinceStartup;

    private void Load(string placementId) =>
        _readyAt[placementId] = Now + (placementId == AdProvider.RewardedVideoPlacement
            ? RewardedLoadSeconds
            : InterstitialLoadSeconds);
}
