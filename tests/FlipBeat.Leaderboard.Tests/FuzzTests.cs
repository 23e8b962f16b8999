using System.Text.Json;
using FlipBeat.Bench;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// Thousands of good, bad and damaged requests: only 2xx and 4xx come back, the server stays up, and
/// the list is exactly what the accepted adds imply. The 10,000-request run is the leaderboard-fuzz benchmark.
/// </summary>
public sealed class FuzzTests
{
    private const int Requests = 2_000;

    public static TheoryData<string> Stores => TestStores.All();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Random_and_malformed_requests_get_only_2xx_or_4xx_and_leave_the_store_consistent(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store);
        var cases = new LeaderboardFuzzCases(seed: 20261223);
        var model = new Dictionary<string, (int Score, int Reached)>();
        var reached = 0;
        var kinds = new HashSet<string>();
        for (var i = 0; i < Requests; i++)
        {
            var request = cases.Next();
            kinds.Add(request.Kind);
            var answer = await request.SendAsync(host.Client, host.BaseAddress);
            // A store slowed past its timeout by a loaded machine answers busy (503, come back later), as it must;
            // the request goes again as a client's would. A request that makes a 5xx each time still fails below.
            for (var again = 0; again < 3 && answer.Status == 503; again++)
            {
                await Task.Delay(200);
                answer = await request.SendAsync(host.Client, host.BaseAddress);
            }
            var status = answer.Status;
            var what = $"request {i} ({request.Kind}) got {status}";
            // Broken HTTP may be answered by closing the connection; anything else gets a status.
            Assert.True(status is >= 200 and < 300 or >= 400 and < 500 || (status == 0 && request.Raw), what);
            Assert.False(request.Expect == FuzzExpectation.Accepted && status >= 400, what);
            Assert.False(request.Expect == FuzzExpectation.Refused && status is > 0 and < 400, what);
            Assert.DoesNotContain("Exception", answer.Body, StringComparison.Ordinal);
            // Another spelling of a kept name is taken; a body that does not say it is JSON is not read.
            Assert.True(request.Kind != "lookalike" || status == 409, what);
            Assert.True(request.Kind != "wrong-type" || status == 415, what);
            if (status < 300 && status > 0 && request.Method == HttpMethod.Post)
            {
                // Damaged bodies can still be valid; the answer says what was kept.
                var kept = JsonSerializer.Deserialize<ScoreEntry>(answer.Body, JsonSerializerOptions.Web)!;
                if (!model.TryGetValue(kept.PlayerName, out var before) || kept.Score > before.Score)
                {
                    model[kept.PlayerName] = (kept.Score, ++reached);
                }
                Assert.True(kept.Score >= before.Score, $"{what}: best of {kept.PlayerName} went down");
            }
        }

        // Signed adds and forged signatures are among them.
        Assert.Superset(new HashSet<string> { "signed-add", "bad-signature", "lookalike", "raw-http" }, kinds);
        using var health = await host.Client.GetAsync("/health");
        Assert.True(health.IsSuccessStatusCode, "server still healthy");
        var expected = model.OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.Reached)
            .Take(100).Select(e => new ScoreEntry(e.Key, e.Value.Score));
        Assert.Equal(expected, await host.ListAsync());
    }
}
