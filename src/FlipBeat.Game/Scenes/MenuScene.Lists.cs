/*
 * Builds the menu's challenge list and leaderboard. BuildChallengePage returns an empty list and a
 * row template as ChallengeListParts, which BuildChallengeManager passes on to
 * ChallengeManagerBuilder. BuildLeaderboardPage fills a LeaderboardGetter with the texts and
 * buttons of its rows, then BuildBoardSwitch gives it the boards to step through. The getter's
 * lists are matched by index, so entries must be added in step. The My songs page has to exist
 * before the leaderboard, which subscribes to its list's removals.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// The layout depends on this count: rows start at 220 and step by 76, so the tenth is at 904
    /// and the player's own row lands at 994, just below it.
    /// </summary>
    public const int LeaderboardRows = 10;
    public const float ChallengeCheckSeconds = 2f;

    /// <summary>
    /// Used by the template, its cover and the step given to the manager, so the three change
    /// together.
    /// </summary>
    private const float RowHeight = 130f;
    private const float RowSpacing = 16f;

    /// <summary>The list's row parent, its growing content and the row template, for the manager built last.</summary>
    private sealed record ChallengeListParts(Transform Parent, UIRect Content, GameObject Row);

    /// <summary>
    /// The page's list is left empty: the rows come from the template returned here, once the
    /// manager has been built with it.
    /// </summary>
    private static ChallengeListParts BuildChallengePage(World w, Transform ui, Parts parts, IReadOnlyList<MenuLevel> levels)
    {
        var page = Page(w, "ChallengePage", ui);
        parts.ChallengePage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "CHALLENGES", 72f, Magenta, bold: true);
        Remember(parts, Button(w, "ChallengeBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));
        var view = Rect(w, "List", t, Top, new Vector2(0f, 210f), new Vector2(1500f, 820f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        // Width is fixed and height starts at zero, as no row exists yet; the rect is returned so
        // the manager can size it.
        var contentRect = content.AddComponent<UIRect>().Place(Top, Vector2.Zero, new Vector2(1500f, 0f));
        content.AddComponent<VerticalList>().Spacing = RowSpacing;
        scroll.Content = contentRect;
        page.SetActive(false);
        return new ChallengeListParts(content.Transform, contentRect, RowTemplate(w, levels));
    }

    /// <summary>
    /// Makes one hidden-from-the-list model row and ties its texts and picture to a Challenge
    /// component, so that whoever fills a row needs only that component.
    /// </summary>
    private static GameObject RowTemplate(World w, IReadOnlyList<MenuLevel> levels)
    {
        var row = w.CreateTemplate("ChallengeRow");
        row.AddComponent<UIRect>().Place(Top, Vector2.Zero, new Vector2(1500f, RowHeight));
        var back = row.AddComponent<Image>();
        back.Color = TileFill;
        back.Roundness = 0.12f;
        var t = row.Transform;
        var c = row.AddComponent<Challenge>();
        c.rewardImage = Picture(w, "Reward", t, Left, new Vector2(30f, 0f), new Vector2(100f, 100f), null);
        c.titleText = Label(w, "Title", t, TopLeft, new Vector2(160f, 16f), new Vector2(900f, 50f), "", 42f, Color.White, TextAlign.Left, true);
        c.rewardText = Label(w, "Description", t, BottomLeft, new Vector2(160f, -16f), new Vector2(1100f, 46f), "", 34f, Soft, TextAlign.Left);
        c.done = Label(w, "Done", t, Right, new Vector2(-40f, 0f), new Vector2(300f, 50f), "COMPLETED", 34f, Lime, TextAlign.Right, true).GameObject;
        // The cover spans the whole row and is the parent of the LOCKED label and the progress
        // text, so showing or hiding this one object takes both with it.
        var cover = Rect(w, "Cover", t, Centre, Vector2.Zero, new Vector2(1500f, RowHeight));
        var shade = cover.AddComponent<Image>();
        shade.Color = Shade;
        shade.Roundness = 0.12f;
        Label(w, "Locked", cover.Transform, TopRight, new Vector2(-40f, 20f), new Vector2(300f, 44f), "LOCKED", 30f, Dim, TextAlign.Right, true);
        c.progressText = Label(w, "Progress", cover.Transform, BottomRight, new Vector2(-40f, -20f), new Vector2(360f, 44f), "", 30f, Gold, TextAlign.Right, true);
        c.cover = cover;
        foreach (var level in levels)
        {
            // The row carries the highscore key of every level passed in, in the order of the
            // levels.
            c.distanceKeys.Add(level.HighscoreKey);
        }
        return row;
    }

    /// <summary>
    /// The step from one row to the next is 130 + 16 = 146. The cast drops any fraction, so the
    /// height and spacing should add up to a whole number.
    /// </summary>
    private static void BuildChallengeManager(World w, Parts parts, ChallengeListParts list) =>
        parts.Challenges = ChallengeManagerBuilder.Ensure(w, new ChallengeManagerBuilder.List(list.Row, list.Parent, list.Content, (int)(RowHeight + RowSpacing)));

    /// <summary>
    /// Needs parts.MySongsPage already built with its MySongsList, because BuildBoardSwitch looks
    /// that component up without a null check.
    /// </summary>
    private static void BuildLeaderboardPage(World w, Transform ui, Parts parts, IReadOnlyList<MenuLevel> levels, IReadOnlyList<Menu.MySong> mySongs)
    {
        var page = Page(w, "LeaderboardPage", ui);
        parts.LeaderboardPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "LEADERBOARD", 72f, Cyan, bold: true);
        Remember(parts, Button(w, "LeaderboardBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));
        var getter = page.AddComponent<LeaderboardGetter>();
        // Row k's name, score and WATCH button are each added once per turn, so index k means the
        // same row in all three lists.
        for (var k = 0; k < LeaderboardRows; k++)
        {
            var y = 220f + k * 76f;
            var row = Panel(w, "Row" + (k + 1), t, Top, new Vector2(0f, y), new Vector2(1100f, 66f), k % 2 == 0 ? TileFill : PanelFill);
            var r = row.Transform;
            // The first three places are gold and the rest dim; k counts from zero, so the label
            // adds one.
            Label(w, "Place", r, Left, new Vector2(30f, 0f), new Vector2(90f, 50f), (k + 1) + ".", 38f, k < 3 ? Gold : Dim, TextAlign.Left, true);
            getter.nameText.Add(Label(w, "Name", r, Left, new Vector2(140f, 0f), new Vector2(700f, 50f), "—", 38f, Soft, TextAlign.Left));
            getter.scoreText.Add(Label(w, "Score", r, Right, new Vector2(-30f, 0f), new Vector2(220f, 50f), "—", 38f, Cyan, TextAlign.Right, true));
            // The lambda needs a copy: k is shared by the whole loop and would be 10 for each
            // button by the time one is clicked.
            var place = k;
            // A child of the page and not of the row. The row reaches 550 right of the centre and
            // the button starts at 645 - 75 = 570, leaving a gap of 20; the 5 centres a height of
            // 56 in the row's 66.
            var watch = Button(w, "WatchRow" + (k + 1), t, Top, new Vector2(645f, y + 5f), new Vector2(150f, 56f), "WATCH", () => getter.WatchRow(place), Gold, 28f);
            Remember(parts, watch);
            getter.watchButtons.Add(watch.GameObject);
            // Hidden until the getter, which holds the object, has a reason to show it.
            watch.GameObject.SetActive(false);
        }
        BuildBoardSwitch(w, t, parts, getter, levels, mySongs);
        // The player's own place, when it is below the top ten.
        var own = Panel(w, "OwnRow", t, Top, new Vector2(0f, 220f + LeaderboardRows * 76f + 14f), new Vector2(1100f, 66f), Magenta.WithAlpha(0.35f));
        var o = own.Transform;
        // Left blank, unlike the numbered rows above, because this place is known only when scores
        // arrive.
        getter.ownPlaceText = Label(w, "Place", o, Left, new Vector2(30f, 0f), new Vector2(100f, 50f), "", 38f, Color.White, TextAlign.Left, true);
        getter.ownNameText = Label(w, "Name", o, Left, new Vector2(140f, 0f), new Vector2(700f, 50f), "", 38f, Color.White, TextAlign.Left);
        getter.ownScoreText = Label(w, "Score", o, Right, new Vector2(-30f, 0f), new Vector2(220f, 50f), "", 38f, Cyan, TextAlign.Right, true);
        getter.ownRow = own;
        parts.Leaderboard = getter;
        page.SetActive(false);
    }

    // The arrows step from the board of every score through each level's board, the levels of My songs after the
    // built-in ones; the line under the title says what a level's board is doing (fetching, offline, empty) and
    // what became of a run asked for.
    private static void BuildBoardSwitch(World w, Transform t, Parts parts, LeaderboardGetter getter, IReadOnlyList<MenuLevel> levels,
        IReadOnlyList<Menu.MySong> mySongs)
    {
        // Scene and title go in together, so one index finds both.
        foreach (var level in levels)
        {
            getter.levelScenes.Add(level.SceneName);
            getter.levelTitles.Add(level.Title.ToUpperInvariant());
        }
        foreach (var song in mySongs)
        {
            // A missing song adds no boards, since its levels cannot be played.
            foreach (var level in song.Missing ? [] : song.Levels)
            {
                getter.levelScenes.Add(level.SceneName);
                // Only the song's title is clipped, before the difficulty is joined on, so the
                // difficulty stays whole: a short title "Dawn" at "Hard" gives "DAWN HARD".
                getter.levelTitles.Add($"{Clip(song.Title, LeaderboardGetter.SongTitleLength).ToUpperInvariant()} {level.Difficulty.ToUpperInvariant()}");
            }
        }
        // A removal can leave other lines missing (the levels saved on a removed song): their boards go too.
        parts.MySongsPage.GetComponent<Menu.MySongsList>()!.Removed += song =>
        {
            // The boards of the removed song itself go first, whether or not it was missing.
            foreach (var level in song.Levels)
            {
                getter.Forget(level.SceneName);
            }
            foreach (var other in mySongs)
            {
                // Missing is read when the removal happens, not when the page is built. A song
                // already missing at building had no boards added, so Forget may be asked for
                // scenes the getter does not have.
                if (!other.Missing)
                {
                    continue;
                }
                foreach (var level in other.Levels)
                {
                    getter.Forget(level.SceneName);
                }
            }
        };
        // The three parts sit side by side from the right edge: next at 40 to 120, the name at 130
        // to 430, previous at 440 to 520.
        Remember(parts, Button(w, "BoardPrevious", t, TopRight, new Vector2(-440f, 100f), new Vector2(80f, 80f), "<", getter.PreviousBoard, Dim, 44f));
        // Opens on the board of all levels, which gets no entry in the scene and title lists here.
        getter.boardText = Label(w, "Board", t, TopRight, new Vector2(-130f, 100f), new Vector2(300f, 80f), LeaderboardGetter.AllLevelsTitle, 32f, Color.White, bold: true);
        Remember(parts, Button(w, "BoardNext", t, TopRight, new Vector2(-40f, 100f), new Vector2(80f, 80f), ">", getter.NextBoard, Dim, 44f));
        // Ends at 184 + 34 = 218, just above the first row at 220.
        getter.messageText = Label(w, "BoardMessage", t, Top, new Vector2(0f, 184f), new Vector2(1100f, 34f), "", 28f, Soft);
    }
}
