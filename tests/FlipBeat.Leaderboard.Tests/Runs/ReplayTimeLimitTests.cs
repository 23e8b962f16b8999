using FlipBeat.Leaderboard.Verification;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>A run that plays past the server's limit is refused instead of holding a copy of the game.</summary>
public sealed class ReplayTimeLimitTests(BotRuns runs) : IClassFixture<BotRuns>
{
    [Fact]
    public async Task An_honest_run_is_refused_past_the_limit_and_kept_within_it()
    {
        var run = runs.Won(1);
        using var strict = new ReplayVerifier(1, TimeSpan.Zero);
        var refused = await strict.VerifyAsync(run.Bytes, "Slow Player", CancellationToken.None);
        Assert.False(refused.Accepted);
        Assert.Contains("longer than", refused.Refusal, StringComparison.Ordinal);
        // Only a loaded server plays a bounded replay that long: the run is not at fault, and may come again.
        Assert.True(refused.Busy);

        using var roomy = new ReplayVerifier(1, TimeSpan.FromMinutes(5));
        var kept = await roomy.VerifyAsync(run.Bytes, "Slow Player", CancellationToken.None);
        Assert.True(kept.Accepted, kept.Refusal);
        Assert.Equal(run.Distance, kept.Distance);
    }

    [Fact]
    public async Task A_run_that_finds_too_many_waiting_comes_back_busy_without_being_played()
    {
        using var full = new ReplayVerifier(1, TimeSpan.FromMinutes(5), mostWaiting: 0);
        var verdict = await full.VerifyAsync(runs.Won(0).Bytes, "Late Player", CancellationToken.None);
        Assert.True(verdict.Busy);
        Assert.Contains("waiting", verdict.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_run_its_header_refuses_is_refused_for_that_before_it_would_wait()
    {
        using var full = new ReplayVerifier(1, TimeSpan.FromMinutes(5), mostWaiting: 0);
        var old = VerifiedRunTests.Copy(runs.Won(0).Replay, version: "0.0.1-old");
        var verdict = await full.VerifyAsync(FlipBeat.Host.Replays.ReplayCodec.Write(old), "Old Player", CancellationToken.None);
        Assert.False(verdict.Busy);
        Assert.Contains("game version 0.0.1-old", verdict.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_run_that_would_wait_past_the_longest_wait_comes_back_busy_at_once()
    {
        var run = runs.Won(0);
        using var verifier = new ReplayVerifier(1, TimeSpan.FromMinutes(5), longestWait: TimeSpan.Zero);
        // A run that finds none waiting is played, however long runs waited before.
        Assert.True((await verifier.VerifyAsync(run.Bytes, "Quick Player", CancellationToken.None)).Accepted);

        // A worker plays one at a time, so of these at least one finds another waiting (which worker got to which first aside).
        var sent = Enumerable.Range(0, 4).Select(_ => verifier.VerifyAsync(run.Bytes, "Quick Player", CancellationToken.None)).ToList();
        var answeredAtOnce = sent.Where(t => t.IsCompleted).ToList();
        Assert.NotEmpty(answeredAtOnce);
        foreach (var answer in answeredAtOnce)
        {
            Assert.True((await answer).Busy);
            Assert.Contains("waiting", (await answer).Refusal, StringComparison.Ordinal);
        }
        Assert.True((await sent[0]).Accepted, "the run that found no one waiting is played");
    }
}
