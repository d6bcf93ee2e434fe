using System.Buffers;
using System.IO.Pipelines;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Tandem.ContentHost;

/// <summary>
/// Takes each connection the server accepts: serves it while there is room, and otherwise answers
/// 503 with Retry-After and closes it. With the listener's admissions (served plus refused at a
/// time) this keeps the process's descriptors under its limit whatever the clients do.
/// </summary>
internal sealed class ConnectionHost : IDisposable
{
    private static readonly TimeSpan RefusalWait = TimeSpan.FromSeconds(0.5);

    private static readonly byte[] Full = Encoding.ASCII.GetBytes(
        $"HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nRetry-After: {HostLimits.RetryAfterSeconds}\r\nConnection: close\r\n\r\n");

    private readonly HostServices _services;
    private readonly ConnectionGate _gate;
    private readonly ConnectionWatchdog _watchdog;
    private readonly long? _fileLimit;
    private readonly TimeProvider _time;
    private int _refusedSinceTick;

    public ConnectionHost(HostServices services, long? fileLimit, TimeProvider time)
    {
        _services = services;
        _gate = new ConnectionGate(0);
        _watchdog = new ConnectionWatchdog(time, () => Interlocked.Exchange(ref _refusedSinceTick, 0) > 0 || _gate.Open >= _gate.Capacity);
        _time = time;
        _fileLimit = fileLimit;
    }

    /// <summary>
    /// Admissions for the listener: a connection is accepted only with one, which it gives back
    /// when it ends. None are given out until <see cref="Open"/>.
    /// </summary>
    public SemaphoreSlim Admissions { get; } = new(0);

    /// <summary>The most connections served at once.</summary>
    public int MaxConnections => _gate.Capacity;

    /// <summary>
    /// Starts admitting: up to <paramref name="maxConnections"/> connections are served, and up to
    /// <paramref name="refusals"/> more at a time are told to come back; beyond that the listener waits.
    /// </summary>
    public void Open(int maxConnections, int refusals)
    {
        _gate.Capacity = maxConnections;
        Admissions.Release(maxConnections + refusals);
    }

    private string CapacityReason => _fileLimit is { } limit
        ? $"{_gate.Capacity} connections open, the most this host takes (open-file limit {limit})"
        : $"{_gate.Capacity} connections open, the most this host takes";

    public async Task OnConnectionAsync(ConnectionContext connection)
    {
        var socket = connection.Features.Get<IConnectionSocketFeature>()?.Socket
            ?? throw new InvalidOperationException("The content host needs the server's socket transport.");
        if (!_gate.TryEnter())
        {
            try
            {
                await RefuseAsync(connection, socket);
            }
            finally
            {
                Admissions.Release();
            }
            return;
        }
        var watch = _watchdog.Watch(() => connection.Abort(new ConnectionAbortedException("cut off by the content host")));
        try
        {
            var closeRequested = connection.Features.Get<IConnectionLifetimeNotificationFeature>()?.ConnectionClosedRequested ?? CancellationToken.None;
            await new HttpConnection(connection, socket, watch, _services).RunAsync(closeRequested);
        }
        finally
        {
            _watchdog.Forget(watch);
            _gate.Exit();
            Admissions.Release();
        }
    }

    // The admissions are left undisposed: a connection cut off at the end of a stop may still give its own back.
    public void Dispose() => _watchdog.Dispose();

    /// <summary>
    /// Answers 503 and closes. The request is read first (for a moment at most), because closing
    /// on unread bytes resets the connection, and a reset throws the answer away before the client
    /// can read it.
    /// </summary>
    private async Task RefuseAsync(ConnectionContext connection, Socket socket)
    {
        _services.Log?.Invoke($"Refused a connection from {connection.RemoteEndPoint}: {CapacityReason} (503)");
        Interlocked.Increment(ref _refusedSinceTick);
        try
        {
            using (var wait = new CancellationTokenSource(RefusalWait, _time))
            {
                await SkipRequestHeadAsync(connection.Transport.Input, wait.Token);
            }
            await socket.SendAsync(Full, SocketFlags.None);
        }
        catch (OperationCanceledException)
        {
            // A head that never ends: tell it anyway.
            await TrySendAsync(socket, Full);
        }
        catch (Exception e) when (e is SocketException or IOException or ConnectionAbortedException or ObjectDisposedException)
        {
            // Gone already: nothing more to tell it.
        }
    }

    private static async Task TrySendAsync(Socket socket, byte[] bytes)
    {
        try
        {
            await socket.SendAsync(bytes, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Gone already.
        }
    }

    private static async Task SkipRequestHeadAsync(PipeReader input, CancellationToken cancellation)
    {
        while (true)
        {
            var result = await input.ReadAsync(cancellation);
            var buffer = result.Buffer;
            var reader = new SequenceReader<byte>(buffer);
            var ended = reader.TryReadTo(out ReadOnlySequence<byte> _, "\r\n\r\n"u8);
            input.AdvanceTo(buffer.End);
            if (ended || result.IsCompleted || buffer.Length > RequestHeadParser.MaxHeadBytes)
            {
                return;
            }
        }
    }
}
