using System.Collections;
using System.Net;
using System.Net.Sockets;
using Tandem.ContentHost;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;

namespace Tandem.Game.Songs;

/// <summary>
/// Out of the box the game points at a content host on this machine. When that address is on loopback
/// and nobody answers there, the bundled content folder is served in-process at that address, once per
/// launch, so that adding a bundled song works with no set-up. Any other host is used as configured.
/// </summary>
public static class EmbeddedContentHost
{
    public const string ContentFolder = "HostContent";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);
    private static readonly WorldSlot<Dictionary<string, Task<ContentServer?>>> _started = new(_ => new());
    private static readonly WorldSlot<ContentServer?> _server = new();

    /// <summary>The server started by this launch, if any.</summary>
    public static ContentServer? Server
    {
        get => _server.Value;
        private set => _server.Value = value;
    }

    /// <summary>
    /// Frame task: makes sure something answers at a loopback <paramref name="hostUrl"/>. The probe and
    /// the start run on the thread pool; this task only polls them once a frame.
    /// </summary>
    public static IEnumerator EnsureFor(string hostUrl)
    {
        if (!TryGetLoopbackOrigin(hostUrl, out var origin, out var endPoint))
        {
            yield break;
        }

        var started = _started.Value;
        if (!started.TryGetValue(origin, out var starting))
        {
            var root = World.Current!.Resources.FullPath(ContentFolder);
            starting = Task.Run(() => StartIfNobodyAnswers(origin, endPoint, root));
            started[origin] = starting;
        }

        while (!starting.IsCompleted)
        {
            yield return null;
        }

        if (starting.IsFaulted)
        {
            Log.Warning($"The local content host could not be started at {origin}: {starting.Exception?.GetBaseException().Message}");
            // A later download tries again, in case the port was only briefly taken.
            started.Remove(origin);
        }
        else if (starting.Result is null)
        {
            // Somebody else serves there: ask again next time rather than trusting it for good.
            started.Remove(origin);
        }
        else if (Server != starting.Result)
        {
            Server = starting.Result;
            Log.Info($"Serving the bundled songs at {origin}");
        }
    }

    /// <summary>Stops the server that <paramref name="world"/> started (tests, shutdown).</summary>
    public static async Task StopAsync(World world)
    {
        var server = _server.In(world);
        _server.In(world) = null;
        _started.In(world).Clear();
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>True for a plain-HTTP URL on this machine: the only kind of host started in-process.</summary>
    public static bool IsLoopbackHttp(string hostUrl) => TryGetLoopbackOrigin(hostUrl, out _, out _);

    private static bool TryGetLoopbackOrigin(string hostUrl, out string origin, out DnsEndPoint endPoint)
    {
        origin = string.Empty;
        endPoint = new DnsEndPoint("localhost", 0);
        if (!Uri.TryCreate(hostUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            return false;
        }

        var isLoopback = uri.IsLoopback
            || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
        if (!isLoopback)
        {
            return false;
        }

        origin = uri.GetLeftPart(UriPartial.Authority);
        endPoint = new DnsEndPoint(uri.IdnHost, uri.Port);
        return true;
    }

    private static async Task<ContentServer?> StartIfNobodyAnswers(string origin, DnsEndPoint endPoint, string root)
    {
        if (await SomebodyAnswers(endPoint))
        {
            return null;
        }

        return await ContentServer.StartAsync(new ContentServerOptions(root, origin));
    }

    private static async Task<bool> SomebodyAnswers(DnsEndPoint endPoint)
    {
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(ProbeTimeout);
        try
        {
            await client.ConnectAsync(endPoint.Host, endPoint.Port, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
