using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Fathom.Cloud.Limits;

/// <summary>
/// The first step of every accepted connection: gives its slot back to <see cref="GatedListenerFactory"/> when
/// it ends, and closes it at once while its address already holds <paramref name="perAddress"/> connections.
/// </summary>
internal sealed class ConnectionSlots(SemaphoreSlim slots, int? perAddress)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = perAddress is null ? null : (connection.RemoteEndPoint as IPEndPoint)?.Address;
        try
        {
            if (address is null)
            {
                await next(connection).ConfigureAwait(false);
                return;
            }
            try
            {
                if (_open.AddOrUpdate(address, 1, (_, n) => n + 1) > perAddress)
                    connection.Abort(new ConnectionAbortedException("Too many connections from one address."));
                else
                    await next(connection).ConfigureAwait(false);
            }
            finally
            {
                if (_open.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
                    _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
            }
        }
        finally
        {
            slots.Release();
        }
    };
}
