using System.Collections;
using System.Net;
using System.Net.Sockets;
using Tandem.ContentHost;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Songs;

namespace Tandem.Desktop.Content;

/// <summary>
/// Out of the box the game points at a content host on this machine. When that address is on loopback
/// and nobody answers there, the bundled content folder is served in-process at that address, once per
/// launch, so that adding a bundled song works with no set-up. Any other host is used as configured.
/// </summary>
public sealed class EmbeddedContentHost : ILocalContentHost
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    private readonly string _root;
    private readonly Logger _logger;
    private readonly Dictionary<string, Task<ContentServer?>> _started = new();

    /// <summary>A host for <paramref name="world"/>'s launch, serving its bundled content folder.</summary>
    public EmbeddedContentHost(World world)
    {
        _root = world.Resources.FullPath(LocalContentHost.ContentFolder);
        _logger = world.Logger;
    }

    /// <summary>The server this host started, if any.</summary>
    public ContentServer? Server { get; private set; }

    /// <summary>Makes a host for <paramref name="world"/> and installs it as the launch's local host.</summary>
    public static EmbeddedContentHost InstallIn(World world)
    {
        var host = new EmbeddedContentHost(world);
        LocalContentHost.Install(world, host);
        return host;
    }

    /// <inheritdoc />
    public bool Serves(string hostUrl) => IsLoopbackHttp(hostUrl);

    /// <summary>
    /// Frame task: makes sure something answers at a loopback <paramref name="hostUrl"/>. The probe and
    /// the start run on the thread pool; this task only polls them once a frame.
    /// </summary>
    public IEnumerator EnsureFor(string hostUrl)
    {
        if (!TryGetLoopbackOrigin(hostUrl, out var origin, out var endPoint))
        {
            yield break;
        }

        if (!_started.TryGetValue(origin, out var starting))
        {
            var (root, logger) = (_root, _logger);
            starting = Task.Run(() => StartIfNobodyAnswers(origin, endPoint, root, logger));
            _started[origin] = starting;
        }

        while (!starting.IsCompleted)
        {
            yield return null;
        }

        if (starting.IsFaulted)
        {
            Log.Warning($"The local content host could not be started at {origin}: {starting.Exception?.GetBaseException().Message}");
            // A later download tries again, in case the port was only briefly taken.
            _started.Remove(origin);
            yield break;
        }

#pragma warning disable RS0030 // the task has ended: polled above, nothing waits
        var server = starting.Result;
#pragma warning restore RS0030
        if (server is null)
        {
            // Somebody else serves there: ask again next time rather than trusting it for good.
            _started.Remove(origin);
        }
        else if (Server != server)
        {
            Server = server;
            Log.Info($"Serving the bundled songs at {origin}");
        }
    }

    /// <summary>Stops the server, if one was started (tests; a running game's server ends with the process).</summary>
    public async Task StopAsync()
    {
        var server = Server;
        Server = null;
        _started.Clear();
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

    private static async Task<ContentServer?> StartIfNobodyAnswers(string origin, DnsEndPoint endPoint, string root, Logger logger)
    {
        if (await SomebodyAnswers(endPoint))
        {
            return null;
        }

        // the server's lines (its start, each request, each refusal with its cause) go to the game's log,
        // which takes lines from any thread
        return await ContentServer.StartAsync(new ContentServerOptions(root, origin) { Log = line => logger.Info("Content host: " + line) });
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
