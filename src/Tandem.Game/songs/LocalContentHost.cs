using System.Collections;
using Tandem.Engine.Hosting;

namespace Tandem.Game.Songs;

/// <summary>
/// The game's side of a content host on this machine. Out of the box the game points at a host on
/// loopback; a program that can serve the bundled content folder installs its host here for the launch,
/// and downloads wait on it first. With none installed, the host is used as configured.
/// </summary>
public static class LocalContentHost
{
    /// <summary>The resource folder of the bundled songs' audio and note files.</summary>
    public const string ContentFolder = "HostContent";

    private static readonly WorldSlot<ILocalContentHost?> _installed = new();

    /// <summary>Makes <paramref name="host"/> the local host of <paramref name="world"/>'s launch.</summary>
    public static void Install(World world, ILocalContentHost host) => _installed.In(world) = host;

    /// <summary>Whether the bundled songs can be fetched from <paramref name="hostUrl"/> in this launch.</summary>
    public static bool Serves(string hostUrl) => _installed.Value?.Serves(hostUrl) == true;

    /// <summary>Frame task: lets the installed host make sure something answers at <paramref name="hostUrl"/>.</summary>
    public static IEnumerator EnsureFor(string hostUrl)
    {
        if (_installed.Value is { } host)
        {
            yield return host.EnsureFor(hostUrl);
        }
    }
}
