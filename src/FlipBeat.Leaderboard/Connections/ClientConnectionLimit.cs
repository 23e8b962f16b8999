using System.Net;
using FlipBeat.Leaderboard.Api;
using Microsoft.AspNetCore.Connections;

namespace FlipBeat.Leaderboard.Connections;

/// <summary>
/// At most so many open connections from one client address (IPv6 by its /64, as the rate limit
/// counts); one more is closed at once, before a byte of it is read. Known proxies carry many clients
/// and are not counted: the proxy keeps its own limit per client.
/// </summary>
public sealed class ClientConnectionLimit(int perClient, IReadOnlyList<IPAddress> proxies)
{
    private readonly Dictionary<string, int> _open = [];
    private readonly Lock _gate = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is not null && IsProxy(address))
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        var key = ClientRateLimiting.ClientKey(address);
        if (!TryOpen(key))
        {
            connection.Abort(new ConnectionAbortedException("too many connections from one client"));
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Close(key);
        }
    };

    private bool IsProxy(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        foreach (var proxy in proxies)
        {
            if (proxy.Equals(address))
            {
                return true;
            }
        }
        return false;
    }

    private bool TryOpen(string key)
    {
        lock (_gate)
        {
            _open.TryGetValue(key, out var open);
            if (open >= perClient)
            {
                return false;
            }
            _open[key] = open + 1;
            return true;
        }
    }

    private void Close(string key)
    {
        lock (_gate)
        {
            var open = _open[key] - 1;
            if (open == 0)
            {
                _open.Remove(key);
            }
            else
            {
                _open[key] = open;
            }
        }
    }
}
