using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace FlipBeat.Bench;

/// <summary>The status of a fuzz answer (0: the server closed the connection without one) and its body.</summary>
public readonly record struct FuzzAnswer(int Status, string Body);

/// <summary>
/// One generated request. The body is raw bytes so it can be anything, including invalid UTF-8;
/// when <see cref="Raw"/> is set, the body is the whole HTTP request, written straight to a socket.
/// </summary>
public sealed record FuzzRequest(string Kind, HttpMethod Method, string PathAndQuery, byte[]? Body, FuzzExpectation Expect,
    bool Raw = false, string? ContentType = "application/json")
{
    public async Task<FuzzAnswer> SendAsync(HttpClient http, Uri server)
    {
        if (Raw)
        {
            return await SendRawAsync(server);
        }
        using var message = new HttpRequestMessage(Method, new Uri(server, PathAndQuery));
        if (Body is not null)
        {
            message.Content = new ByteArrayContent(Body);
            if (ContentType is not null)
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
            }
        }
        using var response = await http.SendAsync(message);
        return new FuzzAnswer((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private async Task<FuzzAnswer> SendRawAsync(Uri server)
    {
        using var tcp = new TcpClient();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await tcp.ConnectAsync(server.Host, server.Port, timeout.Token);
        var stream = tcp.GetStream();
        try
        {
            await stream.WriteAsync(Body, timeout.Token);
            tcp.Client.Shutdown(SocketShutdown.Send);
        }
        catch (IOException)
        {
            // The server may refuse and close before it has read everything.
        }
        var buffer = new byte[4096];
        var length = 0;
        try
        {
            int read;
            while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), timeout.Token)) > 0)
            {
                length += read;
            }
        }
        catch (IOException)
        {
        }
        var text = Encoding.ASCII.GetString(buffer, 0, length);
        // "HTTP/1.1 400 ..." - the status is the second word of the first line.
        return text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && text.Length >= 12
            && int.TryParse(text.AsSpan(9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status)
            ? new FuzzAnswer(status, text)
            : new FuzzAnswer(0, text);
    }
}
