/*
 * Opens TCP connections to a test server from a chosen local address, so that one machine can act
 * as several clients. ClientFrom does this underneath an HttpClient by replacing the handler's
 * connect step, while OpenIdleAsync hands back bare sockets that the caller has to dispose. Both
 * bind the socket before connecting, because the source address must be settled by then.
 */
using System.Net;
using System.Net.Sockets;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>Clients from a chosen loopback address (127.0.0.2 is another client than 127.0.0.1).</summary>
public static class LoopbackClients
{
    public static HttpClient ClientFrom(IPAddress local, Uri server)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Port 0 lets the system pick a free local port, so only the address is fixed.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>
    /// Opens <paramref name="count"/> connections that never send a byte. Those the server resets before
    /// the connect completes are not in the list.
    /// </summary>
    public static async Task<List<Socket>> OpenIdleAsync(IPAddress local, Uri server, int count)
    {
        var sockets = new List<Socket>(count);
        var endPoint = new IPEndPoint(IPAddress.Parse(server.Host), server.Port);
        // Connects in rounds of at most 100, each finished before the next begins: a count of 250
        // gives 100, 100 and 50.
        for (var opened = 0; opened < count; opened += 100)
        {
            var batch = Enumerable.Range(0, Math.Min(100, count - opened)).Select(async _ =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(local, 0));
                try
                {
                    await socket.ConnectAsync(endPoint);
                    return socket;
                }
                catch (SocketException)
                {
                    socket.Dispose();
                    return null;
                }
            });
            // OfType passes over nulls, which is how failed connects drop out.
            sockets.AddRange((await Task.WhenAll(batch)).OfType<Socket>());
        }
        return sockets;
    }
}
