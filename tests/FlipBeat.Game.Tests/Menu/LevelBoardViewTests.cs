/*
 * Drives the leaderboard page of the real menu scene with button clicks and checks the titles,
 * rows, messages and watch buttons it shows. `Menu` builds the scene around a `FakeBoards`, opens
 * the page and returns both harness and fake. A test then changes the fake's boards or its
 * `TopRun` state and steps the harness, because the view picks up such changes on a later frame.
 * The static helpers read through `MenuScene.Last`, so they are valid only once `Menu` has opened
 * the scene.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The leaderboard page steps from the board of every score to each level's board, and watches a run from one.</summary>
public class LevelBoardViewTests
{
    private const string Me = "Player One";

    /// <summary>Boards as a host hands them over: whatever the test puts there, and every ask written down.</summary>
    private sealed class FakeBoards : ILevelBoards
    {
        public Dictionary<string, LevelBoardView> Boards { get; } = new();

        public List<(string Scene, int Place)> Fetches { get; } = new();

        public int Watched { get; private set; }

        public TopRunState TopRun { get; set; }

        /// <summary>
        /// A scene the test has not filled in reads as loading, so a test can click to a level
        /// first and let its board arrive afterwards.
        /// </summary>
        public LevelBoardView Board(string scene) => Boards.GetValueOrDefault(scene, LevelBoardView.Loading);

        /// <summary>
        /// The state stays at `Fetching` until the test assigns another one, which lets the test
        /// decide on which frame the run arrives or fails.
        /// </summary>
        public void FetchTopRun(string scene, int place)
        {
            Fetches.Add((scene, place));
            TopRun = TopRunState.Fetching;
        }

        /// <summary>
        /// Setting the state back to `None` uses the run up. Were it left at `Ready`, a view that
        /// looks at the state on each frame could start the same run again.
        /// </summary>
        public bool WatchFetched()
        {
            Watched++;
            TopRun = TopRunState.None;
            return true;
        }
    }

    private static (Harness H, FakeBoards Boards) Menu(IReadOnlyList<Menu.MySong>? mySongs = null)
    {
        var boards = new FakeBoards();
        var h = new Harness(new SceneRegistry().Add(MenuScene.SceneName, w => MenuScene.Build(w, MenuScene.DefaultLevels, mySongs)), MenuAssets.Create(), levelBoards: boards);
        // The name and sound settings are stored before the scene opens, so the menu starts with a
        // known player and "(you)" can be matched against `Me`.
        h.Store.SetString("SavedName", Me);
        h.Store.SetString("Music", "On");
        h.Store.SetString("SFX", "On");
        h.Leaderboard.Records.Add(new LeaderboardRecord("Everyone", 500));
        h.Open(0);
        h.Step();
        Click(h, "LeaderboardButton");
        h.Step();
        return (h, boards);
    }

    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static LeaderboardGetter View => Parts.Leaderboard;

    private static void Click(Harness h, string button) => h.Click(Parts.Buttons[button].GameObject);

    /// <summary>
    /// The scene may have more rows than the tests fill, so the first three are compared, with
    /// dashes for the unused ones.
    /// </summary>
    private static string[] Names => View.nameText.Take(3).Select(t => t.Value).ToArray();

    private static bool[] Watches => View.watchButtons.Take(3).Select(b => b.ActiveSelf).ToArray();

    [Fact]
    public void The_arrows_step_through_each_level_board_and_back_to_the_board_of_every_score()
    {
        var (h, boards) = Menu();
        using var _ = h;
        var first = MenuScene.DefaultLevels[0];
        Assert.Equal((LeaderboardGetter.AllLevelsTitle, "Everyone"), (View.boardText!.Value, Names[0]));
        Assert.Equal([false, false, false], Watches);

        Click(h, "BoardNext");
        Assert.Equal(first.Title.ToUpperInvariant(), View.boardText.Value);
        // No board has been given for this level yet. The dashes show that "Everyone" from the
        // previous board was cleared rather than left standing under a new title.
        Assert.Equal(["—", "—", "—"], Names);
        Assert.Equal(LeaderboardGetter.LoadingText, View.messageText!.Value);

        // The board arrives on a later frame; the player's own run is marked, each run can be watched.
        boards.Boards[first.SceneName] = new LevelBoardView(BoardState.Ready, [new("Fastest", 150), new(Me, 120)], 2, 120);
        h.Step();
        Assert.Equal(["Fastest", Me + LeaderboardGetter.YouSuffix, "—"], Names);
        Assert.Equal(Color.White, View.nameText[1].Color);
        Assert.Equal(["150", "120", "—"], View.scoreText.Take(3).Select(t => t.Value));
        Assert.Equal([true, true, false], Watches);
        Assert.Equal("", View.messageText.Value);

        // A level far down the board shows the player's place under the rows.
        var last = MenuScene.DefaultLevels[^1];
        // The board holds one record but puts the player at place 42 with a score of 60, so the
        // player is not among the rows and needs the separate own row.
        boards.Boards[last.SceneName] = new LevelBoardView(BoardState.Ready, [new("Top", 170)], 42, 60);
        // From the first level, one step back is the board of every score and the second wraps
        // round to the last level.
        Click(h, "BoardPrevious");
        Click(h, "BoardPrevious");
        Assert.Equal(last.Title.ToUpperInvariant(), View.boardText.Value);
        Assert.Equal(["Top", "—", "—"], Names);
        Assert.True(View.ownRow!.ActiveSelf);
        Assert.Equal(("42.", "60"), (View.ownPlaceText!.Value, View.ownScoreText!.Value));

        // Round to the board of every score: the rows are its own again, nothing of a level's left in them.
        Click(h, "BoardNext");
        Assert.Equal(LeaderboardGetter.AllLevelsTitle, View.boardText.Value);
        Assert.Equal(["Everyone", "—", "—"], Names);
        Assert.Equal([false, false, false], Watches);
        Assert.False(View.ownRow.ActiveSelf);

        // Leaving the page on a level's board opens it next time on the board of every score.
        Click(h, "BoardNext");
        Click(h, "LeaderboardBackButton");
        Click(h, "LeaderboardButton");
        Assert.Equal((LeaderboardGetter.AllLevelsTitle, "Everyone"), (View.boardText.Value, Names[0]));
    }

    /// <summary>
    /// Each case gives the board state, the number of records and the expected message. A ready
    /// board with one record clears the message, while a ready board with none has its own text,
    /// different from the offline one.
    /// </summary>
    public static TheoryData<BoardState, int, string> BoardMessages => new()
    {
        { BoardState.Offline, 0, LeaderboardGetter.OfflineText },
        { BoardState.Ready, 0, LeaderboardGetter.EmptyText },
        { BoardState.Ready, 1, "" },
    };

    [Theory]
    [MemberData(nameof(BoardMessages))]
    public void A_level_board_says_when_it_is_out_of_reach_or_empty(BoardState state, int records, string message)
    {
        var (h, boards) = Menu();
        using var _ = h;
        boards.Boards[MenuScene.DefaultLevels[0].SceneName] = new LevelBoardView(state, Enumerable.Repeat(new LeaderboardRecord("Someone", 9), records).ToList());
        Click(h, "BoardNext");
        Assert.Equal(message, View.messageText!.Value);
    }

    /// <summary>
    /// Each case gives the state the fetch ends in, the message then shown and how many times the
    /// run is played. A ready run leaves the fetching text standing, since playing it takes over
    /// from there.
    /// </summary>
    public static TheoryData<TopRunState, string, int> RunEnds => new()
    {
        { TopRunState.Ready, LeaderboardGetter.FetchingText, 1 },
        { TopRunState.Offline, LeaderboardGetter.RunOfflineText, 0 },
        { TopRunState.Gone, LeaderboardGetter.RunGoneText, 0 },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void Watch_fetches_that_rows_run_and_plays_it_once_it_has_come_or_says_why_not(TopRunState end, string message, int watched)
    {
        var (h, boards) = Menu();
        using var _ = h;
        var level = MenuScene.DefaultLevels[1];
        boards.Boards[level.SceneName] = new LevelBoardView(BoardState.Ready, [new("Fastest", 150), new("Second", 140)]);
        // The level has index 1 and the page starts on the board of every score, so it takes two
        // steps to reach it.
        Click(h, "BoardNext");
        Click(h, "BoardNext");
        Click(h, "WatchRow2");
        Assert.Equal([(level.SceneName, 2)], boards.Fetches);
        Assert.Equal(LeaderboardGetter.FetchingText, View.messageText!.Value);
        // Three frames pass while the state is still `Fetching`, which proves that the view waits
        // instead of playing at once.
        h.Step(3);
        Assert.Equal(0, boards.Watched);

        boards.TopRun = end;
        // Several frames run after the end state is set, so a run that was played once per frame
        // would give 3 here instead of 1.
        h.Step(3);
        Assert.Equal(watched, boards.Watched);
        Assert.Equal(message, View.messageText.Value);

        // Asking again for a run that is still gone says so again.
        boards.Fetches.Clear();
        Click(h, "WatchRow1");
        // The click sets the fake to `Fetching`, so the end state has to be assigned after it or
        // it would be overwritten.
        boards.TopRun = end;
        h.Step();
        Assert.Equal([(level.SceneName, 1)], boards.Fetches);
        Assert.Equal(message, View.messageText.Value);
    }

    [Fact]
    public void After_the_built_in_levels_the_arrows_reach_the_boards_of_my_songs_levels_and_a_long_title_is_cut_and_set_smaller()
    {
        // The scene name carries the difficulty, as in "Night Bus (hard)", so two difficulties of
        // one song are two separate boards.
        static Menu.MySong Song(string title, bool missing, params string[] difficulties) => new(title, 120f, missing,
            difficulties.Select(d => new MenuLevel($"{title} ({d})", $"{title} ({d})", "Best-" + title + d, 90, d)).ToList(), null);
        var songs = new[] { Song("Night Bus", false, "easy", "hard"), Song("Gone Song", true, "easy"), Song("A Very Long Song Title Indeed", false, "medium") };
        var (h, boards) = Menu(songs);
        using var _ = h;
        boards.Boards["Night Bus (hard)"] = new LevelBoardView(BoardState.Ready, [new("Bus Rider", 77), new(Me, 70)], 2, 70);

        // Past the last built-in level, the easy board of the first song, then its hard one.
        for (var i = 0; i < MenuScene.DefaultLevels.Length + 2; i++)
        {
            Click(h, "BoardNext");
        }
        Assert.Equal(("NIGHT BUS HARD", "Night Bus (hard)"), (View.boardText!.Value, View.BoardScene));
        Assert.Equal(["Bus Rider", Me + LeaderboardGetter.YouSuffix, "—"], Names);
        Assert.Equal([true, true, false], Watches);
        Click(h, "WatchRow1");
        Assert.Equal([("Night Bus (hard)", 1)], boards.Fetches);

        // A song whose file is gone has no board; the long title is cut to fit and set smaller; then round to all.
        Click(h, "BoardNext");
        // Thirteen characters of the song title are kept before the ellipsis, and the difficulty
        // stays whole so that boards of one song can still be told apart.
        Assert.Equal("A VERY LONG S… MEDIUM", View.boardText.Value);
        Assert.True(View.boardText.FontSize < 32f);
        Click(h, "BoardNext");
        // The size is back at 32, so the smaller setting does not stick to the next title.
        Assert.Equal((LeaderboardGetter.AllLevelsTitle, 32f), (View.boardText.Value, View.boardText.FontSize));
        Click(h, "BoardPrevious");
        // `BoardScene` keeps the full name; cutting affects the displayed text alone, and boards
        // are looked up by the uncut name.
        Assert.Equal("A Very Long Song Title Indeed (medium)", View.BoardScene);
    }
}
