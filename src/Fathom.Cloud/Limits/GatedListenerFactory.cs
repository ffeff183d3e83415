using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Fathom.Cloud.Limits;

/// <summary>
/// Hands a connection on only while fewer than the cap are open, and closes any other in the accepting loop
/// itself. A limit further in turns connections away on other threads, so a flood can open descriptors faster
/// than they are closed, and running out of them is fatal to the process.
/// </summary>
internal sealed class GatedListenerFactory(IConnectionListenerFactory inner, SemaphoreSlim slots) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new GatedListener(await inner.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), slots);

    private sealed class GatedListener(IConnectionListener inner, SemaphoreSlim slots) : IConnectionListener
    {
        private readonly CancellationTokenSource _unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (!_unbound.IsCancellationRequested)
            {
                var connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
                if (connection is null)
                    return null;
                if (slots.Wait(0))
                    return connection;
                // Every slot is taken: closed here and now, so the flood never holds more descriptors than the cap.
                connection.Abort(new ConnectionAbortedException("The server holds as many connections as it may."));
                await connection.DisposeAsync().ConfigureAwait(false);
            }
            return null;
        }

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await _unbound.CancelAsync().ConfigureAwait(false);
            await inner.UnbindAsync(cancellationToken).ConfigureAwait(false);
        }

        public async ValueTask DisposeAsync()
        {
            await inner.DisposeAsync().ConfigureAwait(false);
            _unbound.Dispose();
        }
    }
}
