using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Tandem.ContentHost;

/// <summary>
/// The HTTP content host: serves the files of one folder under "/contenttool/" (GET and HEAD,
/// byte ranges, ETags, conditional requests) on Kestrel's connections, and nothing outside that
/// folder. It takes no more connections than its open-file limit allows, and cuts off clients
/// that hold a connection without using it (see <see cref="HostLimits"/>).
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConnectionHost _connections;
    private readonly Action<string>? _log;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _stopLock = new();
    private Task? _stopping;

    private ContentServer(WebApplication app, ConnectionHost connections, Uri baseAddress, Action<string>? log)
    {
        _app = app;
        _connections = connections;
        _log = log;
        BaseAddress = baseAddress;
    }

    /// <summary>The root of the server as it is really bound (a requested port 0 shows the port chosen).</summary>
    public Uri BaseAddress { get; }

    /// <summary>The URL the content files are under: <see cref="BaseAddress"/> + "contenttool/".</summary>
    public Uri ContentAddress => new(BaseAddress, ContentPathResolver.Prefix + "/");

    /// <summary>The most connections served at once; more are answered 503 with Retry-After and closed.</summary>
    public int MaxConnections => _connections.MaxConnections;

    /// <summary>
    /// For a process that does nothing but serve content (the serve command): socket completions
    /// then run on the threads that wait for them rather than being handed to the thread pool,
    /// which cuts the cost of a small request by about a third. Takes effect only when called
    /// before the process's first socket operation. A host inside the game does without, so that
    /// the game's own sockets behave as usual.
    /// </summary>
    public static void PrepareDedicatedProcess() =>
        Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");

    /// <summary>Starts serving; throws <see cref="ContentHostException"/> when the folder or the address is unusable.</summary>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        if (!Directory.Exists(options.Root))
        {
            throw new ContentHostException($"Content folder \"{options.Root}\" does not exist or is not a folder.");
        }
        var root = RealPath.Resolve(options.Root)
            ?? throw new ContentHostException($"Content folder \"{options.Root}\" cannot be resolved (a link loop).");
        var limit = FileLimit.Read();
        var services = new HostServices(new ContentRequestHandler(new ContentPathResolver(root)), options.Log, options.UseSendFile, new DateField(options.Time));
        var connections = new ConnectionHost(services, limit, options.Time);
        var app = Build(options, connections);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or UriFormatException)
        {
            await app.DisposeAsync();
            connections.Dispose();
            var reason = e is IOException { InnerException: AddressInUseException } or AddressInUseException
                ? "the port is already in use"
                : e.Message;
            throw new ContentHostException($"Cannot listen on {options.Urls}: {reason}.", e);
        }
        // Counted once started: starting loads most of what the server holds open for good.
        var open = FileLimit.OpenNow();
        var maxConnections = Math.Min(options.MaxConnections ?? int.MaxValue, FileLimit.MaxConnections(limit, open));
        connections.Open(maxConnections, FileLimit.Refusals(limit));
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        var server = new ContentServer(app, connections, new Uri(bound.TrimEnd('/') + "/"), options.Log);
        var fileLimit = limit is { } files ? $", under an open-file limit of {files}" : "";
        options.Log?.Invoke($"Serving {root} at {server.ContentAddress} (at most {maxConnections} connections at once{fileLimit})");
        return server;
    }

    /// <summary>Kestrel on the options' addresses, its connections handed to <paramref name="connections"/>.</summary>
    private static WebApplication Build(ContentServerOptions options, ConnectionHost connections)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Every connection is served by the host's own HTTP/1.x loop rather than the server's
            // HTTP layer, which cannot hand a body to sendfile and then go on with the connection.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(_ => connections.OnConnectionAsync));
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.Services.Configure<SocketTransportOptions>(sockets =>
        {
            sockets.UnsafePreferInlineScheduling = true;
            sockets.WaitForDataBeforeAllocatingBuffer = false;
        });
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new AdmittingListenerFactory(
            new SocketTransportFactory(services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>()),
            connections.Admissions));
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownTimeout);
        return builder.Build();
    }

    /// <summary>
    /// Stops accepting connections, lets requests in flight finish (up to the shutdown timeout),
    /// then stops. Safe to call more than once.
    /// </summary>
    public Task StopAsync()
    {
        lock (_stopLock)
        {
            return _stopping ??= StopCoreAsync();
        }
    }

    /// <summary>Completes once the server has stopped; cancelling the token stops it gracefully.</summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellationToken)
    {
        try
        {
            await _stopped.Task.WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            await StopAsync();
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        _connections.Dispose();
    }

    private async Task StopCoreAsync()
    {
        _log?.Invoke("Stopping: finishing requests in flight");
        await _app.StopAsync();
        _log?.Invoke("Stopped");
        _stopped.TrySetResult();
    }
}
