using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Game.Services;

/// <summary>Checks for the objects that keep themselves across scene loads.</summary>
internal static class KeptObjects
{
    /// <summary>
    /// True when <paramref name="kept"/> is alive in <paramref name="world"/>. One left over from an earlier
    /// world (an earlier launch in the same process) counts as none.
    /// </summary>
    public static bool IsLiveIn(Component? kept, World world) => kept.Exists() && ReferenceEquals(kept!.World, world);
}
