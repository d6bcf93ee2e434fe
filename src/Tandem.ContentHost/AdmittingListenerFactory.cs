using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tandem.ContentHost;

/// <summary>
/// Wraps the server's socket transport so that it accepts a connection only while one is admitted:
/// when every admission is in use the listener stops accepting, and clients wait in the system's
/// backlog until a connection ends. This bounds the descriptors that sockets take, however fast
/// clients arrive.
/// </summary>
internal sealed class AdmittingListenerFactory : IConnectionListenerFactory
{
    private readonly IConnectionListenerFactory _inner;
    private readonly SemaphoreSlim _admissions;

    public AdmittingListenerFactory(IConnectionListenerFactory inner, SemaphoreSlim admissions)
    {
        _inner = inner;
        _admissions = admissions;
    }

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await _inner.BindAsync(endpoint, cancellationToken), _admissions);

    private sealed class Listener : IConnectionListener
    {
        private readonly IConnectionListener _inner;
        private readonly SemaphoreSlim _admissions;
        private readonly CancellationTokenSource _unbound = new();

        public Listener(IConnectionListener inner, SemaphoreSlim admissions)
        {
            _inner = inner;
            _admissions = admissions;
        }

        public EndPoint EndPoint => _inner.EndPoint;

        /// <summary>The next connection, once one is admitted; its admission is released when it ends.</summary>
        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
            try
            {
                await _admissions.WaitAsync(either.Token);
            }
            catch (OperationCanceledException) when (_unbound.IsCancellationRequested)
            {
                return null; // stopped while full
            }
            var connection = await _inner.AcceptAsync(cancellationToken);
            if (connection is null)
            {
                _admissions.Release();
            }
            return connection;
        }

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await _unbound.CancelAsync();
            await _inner.UnbindAsync(cancellationToken);
        }

        public async ValueTask DisposeAsync()
        {
            _unbound.Dispose();
            await _inner.DisposeAsync();
        }
    }
}
