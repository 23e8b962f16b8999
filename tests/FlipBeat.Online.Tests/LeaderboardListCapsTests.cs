using System.Net;
using System.Text;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

/// <summary>What the client takes from a server's list is bounded: it is outside input.</summary>
public class LeaderboardListCapsTests
{
    private sealed class ListServer(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }

    private static IReadOnlyList<FlipBeat.Engine.LeaderboardRecord> ListFrom(string body, out HttpLeaderboardClient client)
    {
        var dir = Directory.CreateTempSubdirectory("flipbeat-caps-").FullName;
        var outbox = new ScoreOutbox(Path.Combine(dir, "save.db"));
        client = new HttpLeaderboardClient(new Uri("http://127.0.0.1:9/"), outbox, new RecordingLog(), new ListServer(body));
        for (var i = 0; i < 200 && client.ListsFetched == 0; i++)
        {
            Thread.Sleep(25);
        }
        return client.List();
    }

    [Fact]
    public void A_long_list_is_cut_to_a_hundred_entries_with_names_of_twenty_characters()
    {
        var rows = Enumerable.Range(0, 500).Select(i => $"{{\"playerName\":\"{new string('n', 50)}{i}\",\"score\":{1000 - i}}}");
        var list = ListFrom("[" + string.Join(",", rows) + "]", out var client);
        using (client)
        {
            Assert.Equal(1, client.ListsFetched);
            Assert.Equal(100, list.Count);
            Assert.All(list, r => Assert.Equal(new string('n', 20), r.PlayerName));
            Assert.Equal(1000, list[0].Score);
        }
    }

    [Fact]
    public void An_answer_over_64_KB_is_not_taken()
    {
        var huge = "[{\"playerName\":\"" + new string('x', 200_000) + "\",\"score\":1}]";
        var list = ListFrom(huge, out var client);
        using (client)
        {
            Assert.Equal(0, client.ListsFetched);
            Assert.Empty(list);
        }
    }
}
