using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Tandem.ContentHost;

/// <summary>
/// Takes each connection the server accepts: serves it while there is room, and otherwise answers
/// 503 with Retry-After at once and closes it, so that the process never runs out of descriptors.
/// </summary>
internal sealed class ConnectionHost : IDisposable
{
    private static readonly byte[] Full = Encoding.ASCII.GetBytes(
        $"HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nRetry-After: {HostLimits.RetryAfterSeconds}\r\nConnection: close\r\n\r\n");

    private readonly HostServices _services;
    private readonly ConnectionGate _gate;
    private readonly ConnectionWatchdog _watchdog;
    private readonly string _capacityReason;

    public ConnectionHost(HostServices services, int maxConnections, long? fileLimit, TimeProvider time)
    {
        _services = services;
        _gate = new ConnectionGate(maxConnections);
        _watchdog = new ConnectionWatchdog(time);
        _capacityReason = fileLimit is { } limit
            ? $"{maxConnections} connections open, the most this host takes (open-file limit {limit})"
            : $"{maxConnections} connections open, the most this host takes";
    }

    public int MaxConnections => _gate.Capacity;

    public async Task OnConnectionAsync(ConnectionContext connection)
    {
        var socket = connection.Features.Get<IConnectionSocketFeature>()?.Socket
            ?? throw new InvalidOperationException("The content host needs the server's socket transport.");
        if (!_gate.TryEnter())
        {
            _services.Log?.Invoke($"Refused a connection from {connection.RemoteEndPoint}: {_capacityReason} (503)");
            try
            {
                await socket.SendAsync(Full, SocketFlags.None);
            }
            catch (SocketException)
            {
                // Gone already: nothing to tell.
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
        }
    }

    public void Dispose() => _watchdog.Dispose();
}
