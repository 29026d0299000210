using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Closes a new connection at once when its client address already holds the allowed number of open ones.</summary>
internal sealed class ConnectionCap(int perAddress)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        if (connection.RemoteEndPoint is not IPEndPoint { Address: var address })
        {
            await next(connection).ConfigureAwait(false);
            return;
        }

        if (_open.AddOrUpdate(address, 1, (_, count) => count + 1) > perAddress)
        {
            Release(address);
            connection.Abort(new ConnectionAbortedException("Too many connections from one address."));
            return;
        }

        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Release(address);
        }
    };

    private void Release(IPAddress address)
    {
        // Removing only at zero keeps the map as small as the set of addresses with open connections.
        while (true)
        {
            int count = _open.GetValueOrDefault(address);
            if (count <= 1)
            {
                if (_open.TryRemove(new KeyValuePair<IPAddress, int>(address, count)) || count == 0)
                {
                    return;
                }
            }
            else if (_open.TryUpdate(address, count - 1, count))
            {
                return;
            }
        }
    }
}
