/*
 * Sends the same signed bodies twice and expects the second sending to be refused. The first
 * server accepts a registration and a run; the repeat then goes to that server, to its successor
 * after a stop, or to a second one beside it, as Then says. A freshly signed post at the end shows
 * that the player is not shut out.
 */
using System.Net;
using FlipBeat.Leaderboard.Tests.Runs;

namespace FlipBeat.Leaderboard.Tests.Names;

/// <summary>A signed submission is taken once: sent again it is refused, after a restart and by another server on the same store too.</summary>
public sealed class UsedClaimTests(BotRuns runs) : IClassFixture<BotRuns>
{
    public enum Then
    {
        SameServer,
        AfterARestart,
        AnotherServer,
    }

    /// <summary>
    /// Cross pairs each case with the stores, which supplies the test's first argument.
    /// </summary>
    public static IEnumerable<object[]> Cases => TestStores.Cross([[Then.SameServer], [Then.AfterARestart], [Then.AnotherServer]]);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_signed_claim_sent_again_is_refused(string store, Then then)
    {
        if (store == TestStores.Sqlite && then == Then.AnotherServer)
        {
            // One SQLite file has one server.
            return;
        }
        await using var first = await LeaderboardHost.StartAsync(store, ["--allow-unverified", "false"]);
        using var player = new SignedPost();
        var run = runs.Won(0);
        // Both bodies are built once and kept as text, so the repeat carries the same signature
        // and signing time.
        var registration = player.Signed("Once Only", 0);
        var signedRun = player.Signed("Once Only", run.Score, run.Bytes);
        await Expect(HttpStatusCode.OK, first.Client, registration, run: false);
        await Expect(HttpStatusCode.OK, first.Client, signedRun, run: true);

        LeaderboardHost? second = null;
        if (then == Then.AfterARestart)
        {
            // Stopped before its successor starts, so the two never use the store at once.
            await first.StopAsync();
        }
        if (then != Then.SameServer)
        {
            second = await LeaderboardHost.StartAsync(store, ["--allow-unverified", "false"], shareWith: first);
        }
        // With SameServer this is null, which await using accepts and skips.
        await using var _ = second;
        var client = (second ?? first).Client;
        Assert.Contains("already sent", await Expect(HttpStatusCode.Forbidden, client, registration, run: false), StringComparison.Ordinal);
        Assert.Contains("already sent", await Expect(HttpStatusCode.Forbidden, client, signedRun, run: true), StringComparison.Ordinal);
        // The same player signing afresh is taken.
        await Expect(HttpStatusCode.OK, client, player.Signed("Once Only", run.Score, run.Bytes), run: true);
    }

    private static async Task<string> Expect(HttpStatusCode status, HttpClient client, string body, bool run)
    {
        using var response = await SignedPost.SendAsync(client, body, run);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(status == response.StatusCode, $"{(int)response.StatusCode} {text}");
        return text;
    }
}
