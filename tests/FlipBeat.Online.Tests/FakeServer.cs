using System.Net;
using System.Text;
using System.Text.Json;

namespace FlipBeat.Online.Tests;

/// <summary>A leaderboard server in the test process: keeps best per name, can be switched off.</summary>
public sealed class FakeServer : HttpMessageHandler
{
    private readonly object _gate = new();

    public bool Up { get; set; } = true;

    public HttpStatusCode? ForcedAnswer { get; set; }

    public List<(string Name, int Score)> Received { get; } = new();

    public Dictionary<string, int> Best { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (!Up)
        {
            throw new HttpRequestException("connection refused");
        }
        if (ForcedAnswer is { } forced)
        {
            return new HttpResponseMessage(forced) { Content = new StringContent("{\"error\":\"no\"}") };
        }
        if (request.Method == HttpMethod.Post)
        {
            using var doc = JsonDocument.Parse(await request.Content!.ReadAsStringAsync(cancellationToken));
            var name = doc.RootElement.GetProperty("playerName").GetString()!;
            var score = doc.RootElement.GetProperty("score").GetInt32();
            lock (_gate)
            {
                Received.Add((name, score));
                Best[name] = Math.Max(score, Best.GetValueOrDefault(name, int.MinValue));
            }
            return new HttpResponseMessage(HttpStatusCode.Created);
        }
        string body;
        lock (_gate)
        {
            body = JsonSerializer.Serialize(Best.OrderByDescending(p => p.Value).Select(p => new { playerName = p.Key, score = p.Value }));
        }
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }
}
