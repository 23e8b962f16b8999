/*
 * Drives the whole path of watching a top run: a level board service gets the board and the
 * replay, the menu's WATCH button starts it, and the driver plays it back frame by frame. The
 * Content fixture supplies the game and one recorded crash, which the server test posts as another
 * player's run. WatchTopRunAsync does the clicking and returns both the row shown and the distance
 * the playback reached, so the tests can compare the two. Fetches finish off the frame, so waiting
 * is done by polling through Eventually.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Online;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Online.Tests;

/// <summary>
/// A level's board and its top run as the game reaches them: from the real server over a loopback socket, or
/// from the player's own runs without one; the run is fetched off the frame and played through the theatre.
/// </summary>
public sealed class TopRunTests : IClassFixture<TopRunTests.Content>
{
    private const string Pilot = "Bot Pilot";
    private readonly Content _content;

    public TopRunTests(Content content) => _content = content;

    /// <summary>The game, and one honest run of a level ended by a crash, made once.</summary>
    public sealed class Content
    {
        public Content()
        {
            Level = Game.Levels.Levels[1].sceneName;
            // The crash at 30 keeps the run short. PlayUntilScored has to finish before the board
            // is read, and Single throws unless exactly one score was added.
            using var run = new RecordedRun(Game, dieAt: 30f);
            run.World.OpenSceneNow(Level);
            Replay = run.PlayUntilScored();
            Score = run.Board.Added.Single().Score;
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so Game is ready when the
        /// constructor uses it.
        /// </summary>
        public GameScenes Game { get; } = GameScenes.Create();

        public string Level { get; }

        public Replay Replay { get; }

        public int Score { get; }
    }

    [Fact]
    public async Task A_top_run_fetched_from_the_server_plays_in_the_game_to_the_distance_its_board_shows()
    {
        await using var server = new LoopbackServer();
        await server.StartAsync();
        // The run is posted before the watcher exists, so the board it asks for already holds the
        // row.
        using (var http = new HttpClient { BaseAddress = server.Address })
        {
            using var posted = await http.PostAsJsonAsync("runs", new { playerName = Pilot, score = _content.Score, replay = Convert.ToBase64String(ReplayCodec.Write(_content.Replay)) });
            Assert.True(posted.IsSuccessStatusCode, await posted.Content.ReadAsStringAsync());
        }
        // Declared before the watcher so that it is disposed after it; the watcher's board service
        // still uses it until then.
        using var source = new HttpLevelBoardSource(server.Address);
        using var watcher = new RecordedRun(_content.Game, seed: 9, levelBoards: t => new LevelBoardService(source, t, () => RecordedRun.Player, new LockedLog()));
        var (row, reached) = await WatchTopRunAsync(watcher, _content.Level);
        Assert.Equal((Pilot, _content.Score.ToString()), row);
        Assert.Equal(_content.Score, reached);
        Assert.Equal(MenuScene.SceneName, watcher.World.ActiveSceneName);
        // Watching sent nothing and saved nothing as the watcher's own.
        Assert.Empty(watcher.Board.Added);
        Assert.Null(watcher.Best.Distance(Convert.ToHexStringLower(_content.Replay.LevelHash)));
    }

    [Fact]
    public async Task Without_a_server_a_level_board_is_the_players_own_best_run_and_that_run_plays()
    {
        using var run = new RecordedRun(_content.Game, dieAt: 30f);
        run.World.OpenSceneNow(_content.Level);
        run.PlayUntilScored();
        run.PlayToResults();
        var distance = run.Distance;
        // The watcher's local source reads this same Best object, so the run is flushed first and
        // stays undisposed until the watcher is done.
        run.Best.Flush();
        using var watcher = new RecordedRun(_content.Game, seed: 9, levelBoards: t => new LevelBoardService(new LocalLevelBoardSource(run.Best), t, () => RecordedRun.Player, new LockedLog()));
        var (row, reached) = await WatchTopRunAsync(watcher, _content.Level);
        // A row of the player's own carries the suffix, unlike the bot's row in the server test.
        Assert.Equal((RecordedRun.Player + LeaderboardGetter.YouSuffix, distance.ToString()), row);
        Assert.Equal(distance, reached);
    }

    public enum Trouble
    {
        ServerDown,
        PlaceWithoutARun,
    }

    [Theory]
    [InlineData(Trouble.ServerDown, TopRunState.Offline)]
    [InlineData(Trouble.PlaceWithoutARun, TopRunState.Gone)]
    public async Task A_run_that_cannot_be_fetched_says_why_and_nothing_plays(Trouble trouble, TopRunState expected)
    {
        // For ServerDown the server is created but not started, which gives the source an address
        // where nothing answers.
        await using var server = new LoopbackServer();
        if (trouble != Trouble.ServerDown)
        {
            await server.StartAsync();
        }
        using var source = new HttpLevelBoardSource(server.Address);
        // Filled in by the factory below, which RecordedRun must call before its constructor
        // returns, because the next statement uses the service.
        LevelBoardService? service = null;
        // A saved name the server would refuse (it starts with a space) still gets the board, without a place on it.
        using var watcher = new RecordedRun(_content.Game, seed: 9, levelBoards: t => service = new LevelBoardService(source, t, () => " Spaced", new LockedLog()));
        // Nothing was posted to this server, so a started one has no run at this place and the
        // answer is Gone, not Offline.
        service!.FetchTopRun(_content.Level, 3);
        await Eventually(() => service.TopRun != TopRunState.Fetching, "the fetch to end");
        Assert.Equal(expected, service.TopRun);
        Assert.False(service.WatchFetched());
        Assert.Null(watcher.Driver.Playback);
        // The board has its own state apart from the run's, so it is waited for separately. It
        // must also be settled before allocations are counted.
        await Eventually(() => service.Board(_content.Level).State != BoardState.Loading, "the board");
        Assert.Equal(trouble == Trouble.ServerDown ? BoardState.Offline : BoardState.Ready, service.Board(_content.Level).State);
        // The view asks every frame; once the board is held, asking makes nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000; i++)
        {
            service.Board(_content.Level);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Through the menu as the player goes: the leaderboard page, the arrows to the level's board, WATCH on the top row.
    private static async Task<((string Name, string Score) Row, int Reached)> WatchTopRunAsync(RecordedRun watcher, string level)
    {
        watcher.World.OpenSceneNow(MenuScene.SceneName);
        Frames(watcher, 3);
        var parts = MenuScene.Last!;
        parts.Buttons["LeaderboardButton"].Click();
        // The level must be one that the arrow reaches, as only a match ends this loop.
        while (parts.Leaderboard.BoardScene != level)
        {
            parts.Buttons["BoardNext"].Click();
        }
        // Frames run inside the condition because the page changes only as the game steps. Index 0
        // here and WatchRow1 below are the same top row.
        await Eventually(() => { Frames(watcher, 1); return parts.Leaderboard.watchButtons[0].ActiveSelf; }, "the level's board");
        var row = (parts.Leaderboard.nameText[0].Value, parts.Leaderboard.scoreText[0].Value);
        parts.Buttons["WatchRow1"].Click();
        await Eventually(() => { Frames(watcher, 1); return watcher.Driver.Playback is not null; }, "the run to be fetched");
        var reached = 0;
        // The playback clears itself when it is over; the frame limit keeps a stuck one from
        // hanging the test.
        for (var i = 0; i < 20_000 && watcher.Driver.Playback is not null; i++)
        {
            watcher.Driver.Frame(watcher.World, default);
            // The distance is taken while an outcome is showing and the last reading is kept,
            // since the outcome may be reset once the game leaves the run. It stays 0 if the run
            // never ends.
            if (RunOutcome.Current() is { } now && now != RunOutcome.None)
            {
                reached = RunOutcome.Distance();
            }
        }
        Frames(watcher, 3);
        return (row, reached);
    }

    private static void Frames(RecordedRun run, int n)
    {
        for (var i = 0; i < n; i++)
        {
            run.Driver.Frame(run.World, default);
        }
    }

    private static async Task Eventually(Func<bool> condition, string what)
    {
        // The condition is tried before the clock, so one that already holds returns without a
        // delay.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
            await Task.Delay(10);
        }
    }
}
