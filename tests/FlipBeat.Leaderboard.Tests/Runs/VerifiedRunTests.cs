/*
 * Posts honest and forged replays to servers that refuse unproved scores, and checks both the
 * answer and what the board holds afterwards. Forge starts from a winning bot run and changes the
 * claim, the encoded bytes, or a decoded field that is copied and written again by ReplayCodec.
 * Changing a field this way leaves a well-formed replay, so the refusal has to come from the check
 * under test and not from broken encoding. The bot runs are shared by the class, so helpers build
 * new arrays rather than edit them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using FlipBeat.Host.Replays;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>Scores proved by their runs: the server plays each replay and keeps only what the run itself sent.</summary>
public sealed class VerifiedRunTests(BotRuns runs) : IClassFixture<BotRuns>, IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. A new instance is made for
    /// each test case, so each has a server of its own.
    /// </summary>
    private LeaderboardHost _host = null!;

    public async Task InitializeAsync() => _host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);

    public async Task DisposeAsync() => await _host.DisposeAsync();

    private Task<HttpResponseMessage> PostRun(string name, int score, byte[] replay) =>
        _host.Client.PostAsJsonAsync("/runs", new { playerName = name, score, replay = Convert.ToBase64String(replay) });

    public static TheoryData<string> Stores => TestStores.All();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task An_honest_bot_run_of_each_level_is_kept_with_the_distance_the_game_showed(string store)
    {
        await using var host = await LeaderboardHost.StartAsync(store, ["--allow-unverified", "false"]);
        var names = new List<string>();
        foreach (var run in runs.All)
        {
            // "Bot 0 " is 6 characters, so a short level name fits whole, while an 18-character
            // one is cut to make 20, the longest name the tests send. The index comes before the
            // level, so names stay distinct when levels are cut alike.
            var name = $"Bot {names.Count} {run.Level}"[..Math.Min(20, 6 + run.Level.Length)];
            names.Add(name);
            using var response = await host.Client.PostAsJsonAsync("/runs", new { playerName = name, score = run.Score, replay = Convert.ToBase64String(run.Bytes) });
            Assert.True(response.IsSuccessStatusCode, $"{run.Level}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            // Ties the claimed score to the distance shown by the game, so the checks below may
            // use either.
            Assert.Equal(run.Distance, run.Score);
        }
        var list = await host.ListAsync();
        foreach (var (run, name) in runs.All.Zip(names))
        {
            Assert.Contains(list, e => e.PlayerName == name && e.Score == run.Distance);
            // The level's own board has the run too, and keeps the very replay that proved it.
            var level = Convert.ToHexStringLower(run.Replay.LevelHash);
            var board = await host.Client.GetFromJsonAsync<FlipBeat.Leaderboard.Storage.LevelBoard>($"/levels/{level}/scores?playerName={Uri.EscapeDataString(name)}");
            Assert.Equal(run.Distance, board!.Own!.Score);
            Assert.Equal(run.Bytes, await host.Client.GetByteArrayAsync($"/levels/{level}/replay?playerName={Uri.EscapeDataString(name)}"));
        }
    }

    public enum Forgery
    {
        ScoreRaised,
        ScoreLowered,
        OneInputMoved,
        AnotherLevelsHash,
        OtherVersion,
        Truncated,
        LastFramesCut,
        FramesAddedAfterTheEnd,
        NotAReplay,
    }

    /// <summary>
    /// Pairs each forgery with a piece of the refusal it must meet, so a run refused for the wrong
    /// reason fails the test. A new Forgery member needs a row here and a case in Forge.
    /// </summary>
    public static TheoryData<Forgery, string> Forgeries => new()
    {
        { Forgery.ScoreRaised, "not the" },
        { Forgery.ScoreLowered, "not the" },
        { Forgery.OneInputMoved, "" },
        { Forgery.AnotherLevelsHash, "its hash is of" },
        { Forgery.OtherVersion, "game version" },
        { Forgery.Truncated, "cut short" },
        { Forgery.LastFramesCut, "ends before its run does" },
        { Forgery.FramesAddedAfterTheEnd, "goes on after its run ended" },
        { Forgery.NotAReplay, "not a replay" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_run_is_refused_and_nothing_is_kept(Forgery forgery, string why)
    {
        // Must be a run of another level than Won(0), whose hash AnotherLevelsHash borrows.
        var run = runs.Won(1);
        var (score, bytes) = Forge(forgery, run);
        using var response = await PostRun("Forger", score, bytes);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode is >= 400 and < 500, $"{forgery}: {(int)response.StatusCode} {body}");
        Assert.Contains(why, body, StringComparison.Ordinal);
        Assert.DoesNotContain(await _host.ListAsync(), e => e.PlayerName == "Forger");
    }

    private (int Score, byte[] Bytes) Forge(Forgery forgery, BotRuns.Run run)
    {
        var r = run.Replay;
        switch (forgery)
        {
            case Forgery.ScoreRaised:
                return (run.Score + 1, run.Bytes);
            case Forgery.ScoreLowered:
                return (run.Score - 1, run.Bytes);
            case Forgery.OneInputMoved:
                return (run.Score, ReplayCodec.Write(OneInputMoved(r)));
            case Forgery.AnotherLevelsHash:
                return (run.Score, ReplayCodec.Write(Copy(r, hash: runs.Won(0).Replay.LevelHash)));
            case Forgery.OtherVersion:
                return (run.Score, ReplayCodec.Write(Copy(r, version: "0.0.1-old")));
            case Forgery.Truncated:
                // Cuts the encoded bytes, 900 to 600 for example, so reading the replay fails part
                // way. LastFramesCut instead writes a complete replay with 60 fewer frames, which
                // only shows as short when checked against its run.
                return (run.Score, run.Bytes[..(run.Bytes.Length * 2 / 3)]);
            case Forgery.LastFramesCut:
                return (run.Score, ReplayCodec.Write(Copy(r, ticks: r.FrameTicks[..^60])));
            case Forgery.FramesAddedAfterTheEnd:
                // Repeats the last tick value 60 times, so the recorded run itself is untouched
                // and only the tail is extra.
                return (run.Score, ReplayCodec.Write(Copy(r, ticks: [.. r.FrameTicks, .. Enumerable.Repeat(r.FrameTicks[^1], 60)])));
            // Serves NotAReplay, and also any member added without a case of its own.
            default:
                return (run.Score, Encoding.UTF8.GetBytes("{\"frames\": 12}"));
        }
    }

    /// <summary>
    /// The two counts meet different bounds: the first is too long for any level, the second only
    /// for the level named in the header.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000L, "more than any level can last")]
    [InlineData(900_000L, "lasts at most")]
    public async Task A_replay_claiming_more_frames_than_the_level_can_last_is_refused_without_playing(long frames, string why)
    {
        var r = runs.Won(0).Replay;
        var header = Header(r, frames);
        var clock = Stopwatch.StartNew();
        using var response = await PostRun("Long Claim", 100, header);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        Assert.Contains(why, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Played, even the longest level's frames would take seconds; refused from the header it takes next to none.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
    }

    [Fact]
    public async Task A_bare_score_is_refused_but_the_first_run_registration_is_taken()
    {
        // A score above zero on the plain route claims a result without a run, so it is forbidden
        // and the answer points to /runs. Zero claims nothing and only registers the name.
        using var bare = await _host.AddAsync("Bare Claim", 176);
        Assert.Equal(HttpStatusCode.Forbidden, bare.StatusCode);
        Assert.Contains("/runs", await bare.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var registration = await _host.AddAsync("New Player", 0);
        Assert.Equal(HttpStatusCode.OK, registration.StatusCode);
        var list = await _host.ListAsync();
        Assert.Contains(list, e => e.PlayerName == "New Player" && e.Score == 0);
        Assert.DoesNotContain(list, e => e.PlayerName == "Bare Claim");
    }

    // A tap from the middle of the run on (the press and the release after it), made a third of a second later, that
    // changes the run the game plays from it (a move that changes nothing makes the same run, which is no forgery).
    private Replay OneInputMoved(Replay r)
    {
        // Keeps the index with each press, and only presses with two inputs after them, since the
        // loop reads at + 1 and at + 2.
        var presses = r.Inputs.Select((e, i) => (e, i)).Where(p => p.e.Input.PointerPressed && p.i + 2 < r.Inputs.Length).ToList();
        foreach (var (press, at) in presses.Skip(presses.Count / 2))
        {
            // Works on a copy, because the fixture's replay is used by other tests too.
            var inputs = r.Inputs.ToArray();
            // Keeps the release before the input that follows it. With the release at step 100 and
            // the next input at 110, the shift is 9 and the release lands on 109. If the next
            // input is at 101 the shift is 0, and the check below passes over that unchanged
            // candidate.
            var shift = Math.Min(20, inputs[at + 2].Step - inputs[at + 1].Step - 1);
            inputs[at] = press with { Step = press.Step + shift };
            inputs[at + 1] = inputs[at + 1] with { Step = inputs[at + 1].Step + shift };
            var moved = Copy(r, inputs: inputs);
            var played = runs.Simulator.Run(moved, "Forger");
            // A candidate counts as forged when the simulator refuses it or reaches another score.
            // The comparison is with Won(1), so the replay passed in must be that run's.
            if (!played.Accepted || played.Score != runs.Won(1).Score)
            {
                return moved;
            }
        }
        throw new InvalidOperationException("no single moved press changes the run");
    }

    /// <summary>
    /// Builds a replay with the given parts replaced; null keeps the part of r. Kept arrays are
    /// handed on without cloning here, so a caller that wants to change one must pass a new array,
    /// as OneInputMoved does.
    /// </summary>
    internal static Replay Copy(Replay r, ReplayInput[]? inputs = null, byte[]? hash = null, string? version = null, long[]? ticks = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        LevelName = r.LevelName,
        LevelHash = hash ?? r.LevelHash,
        LevelRecord = r.LevelRecord,
        Seed = r.Seed,
        Clocks = r.Clocks,
        FirstFrameSkip = r.FirstFrameSkip,
        GridBase = r.GridBase,
        FrameTicks = ticks ?? r.FrameTicks,
        Inputs = inputs ?? r.Inputs,
    };

    // The replay's header with a frame count of its own, and nothing after it.
    private static byte[] Header(Replay r, long frames)
    {
        var whole = ReplayCodec.Write(Copy(r, ticks: []));
        // Measures the strings in UTF-8 bytes, not characters, and counts one byte for each length
        // prefix. The slice ends right after the 32-byte hash, where the frame count begins.
        var head = new List<byte>(whole[..(4 + 1 + 1 + Encoding.UTF8.GetByteCount(r.GameVersion) + 1 + Encoding.UTF8.GetByteCount(r.LevelName) + 32)]);
        var n = (ulong)frames;
        // Writes seven bits at a time, lowest first, setting the high bit while more follow: 300
        // becomes 0xAC, 0x02.
        while (n >= 0x80)
        {
            head.Add((byte)(n | 0x80));
            n >>= 7;
        }
        head.Add((byte)n);
        return [.. head];
    }
}
