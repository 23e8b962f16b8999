/*
 * Posts runs to two servers, one started with the timing switch and one without, and reads the
 * Server-Timing header of the answers. Timings turns that header into durations by metric name,
 * which the test compares with each other instead of with fixed limits, so a slow machine does not
 * fail it. An accepted run, a false claim and a non-replay cover the different depths a submission
 * reaches.
 */
using System.Globalization;
using System.Net.Http.Json;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>A server started with --server-timing tells where each run's time went; by default it tells nothing.</summary>
public sealed class ServerTimingTests(BotRuns runs) : IClassFixture<BotRuns>
{
    [Fact]
    public async Task Kept_and_refused_runs_tell_their_times_only_when_asked()
    {
        await using var timed = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false", "--server-timing", "--replay-workers", "2"]);
        var run = runs.Won(0);
        using var kept = await Post(timed, "Timed Runner", run.Score, run.Bytes);
        Assert.True(kept.IsSuccessStatusCode, await kept.Content.ReadAsStringAsync());
        var parts = Timings(kept);
        Assert.True(parts["play"] > 0, "the replay was played");
        // The wait and the play are disjoint parts of the total, so their sum may not exceed it.
        Assert.True(parts["total"] >= parts["play"] + parts["wait"], "the whole answer holds the wait and the play");
        Assert.InRange(parts["store"], 0, parts["total"]);

        // A run refused by its play still says how long it played; one refused by its header never waited.
        using var forged = await Post(timed, "Timed Forger", run.Score + 1, run.Bytes);
        Assert.Equal(422, (int)forged.StatusCode);
        Assert.True(Timings(forged)["play"] > 0);
        using var garbage = await Post(timed, "Timed Forger", 0, [1, 2, 3]);
        Assert.Equal(422, (int)garbage.StatusCode);
        Assert.Equal(0, Timings(garbage)["play"]);

        await using var plain = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);
        using var quiet = await Post(plain, "Plain Runner", run.Score, run.Bytes);
        Assert.True(quiet.IsSuccessStatusCode);
        Assert.False(quiet.Headers.Contains("Server-Timing"));
    }

    private static Task<HttpResponseMessage> Post(LeaderboardHost host, string name, int score, byte[] replay) =>
        host.Client.PostAsJsonAsync("/runs", new { playerName = name, score, replay = Convert.ToBase64String(replay) });

    /// <summary>
    /// Reads "play;dur=12.5" as play = 12.5, and needs dur to be the first parameter. GetValues
    /// throws when the header is absent, so calling this also proves that the header was sent.
    /// </summary>
    private static Dictionary<string, double> Timings(HttpResponseMessage response) =>
        string.Join(",", response.Headers.GetValues("Server-Timing")).Split(',', StringSplitOptions.TrimEntries)
            .Select(metric => metric.Split(';'))
            .ToDictionary(f => f[0], f => double.Parse(f[1]["dur=".Length..], CultureInfo.InvariantCulture));
}
