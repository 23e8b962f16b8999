/*
 * Builds the page of the player's songs and the dialog that confirms a removal. BuildMySongs gives
 * a MySongsList component its songs, a function that makes one row and the dialog, then has it
 * fill the list. In a row, play buttons go to MenuManager.PlayLevel, while REMOVE goes to the
 * list's Ask, and RemoveAsked runs only from the dialog. The level select must be built first,
 * because the button that opens this page is placed on it.
 */
using System.Globalization;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Menu;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The level select's list of the player's own songs: title, BPM, a play button per difficulty with its best
// distance, remove (asked first); a scrolling list built again whenever an import is kept.
public static partial class MenuScene
{
    /// <summary>
    /// With the list's spacing of 20 a row takes 150, so five rows fit in the 800-high view and the
    /// sixth is cut.
    /// </summary>
    public const float MySongRowHeight = 130f;

    private static void BuildMySongs(World w, Transform ui, MenuManager menu, Parts parts, IReadOnlyList<MySong> songs)
    {
        var page = Page(w, "MySongs", ui);
        parts.MySongsPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 110f), new Vector2(800f, 100f), "MY SONGS", 72f, Cyan, bold: true);
        // This page and the level select trade places: each button hides one and shows the other.
        Remember(parts, Button(w, "MySongsBackButton", t, TopLeft, new Vector2(40f, 110f), new Vector2(200f, 80f), "BACK", () =>
        {
            page.SetActive(false);
            parts.LevelSelect.SetActive(true);
        }, Dim, 34f));
        Remember(parts, Button(w, "MySongsButton", parts.LevelSelect.Transform, TopLeft, new Vector2(270f, 110f), new Vector2(300f, 80f), "MY SONGS", () =>
        {
            parts.LevelSelect.SetActive(false);
            page.SetActive(true);
        }, Magenta, 34f));
        // The browser opens over this page, which stays active, so leaving the browser comes back
        // here.
        Remember(parts, Button(w, "ImportSongButton", t, TopRight, new Vector2(-40f, 110f), new Vector2(340f, 80f), "IMPORT A SONG", () => OpenBrowser(w, parts), Magenta, 34f));
        var empty = Label(w, "Empty", t, Centre, Vector2.Zero, new Vector2(1600f, 120f),
            "Drop a song file (OGG, MP3, FLAC or WAV) on the window, or IMPORT A SONG, to make it a level.", 38f, Soft);
        var view = Rect(w, "List", t, Top, new Vector2(0f, 230f), new Vector2(1700f, 800f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        var contentRect = content.AddComponent<UIRect>().Place(Top, Vector2.Zero, new Vector2(1700f, 0f));
        content.AddComponent<VerticalList>().Spacing = 20f;
        scroll.Content = contentRect;
        var list = page.AddComponent<MySongsList>();
        list.Songs = songs;
        // The hint is handed to the list, which knows whether there are songs to show.
        list.Empty = empty.GameObject;
        list.Scroll = scroll;
        list.Build = song => BuildMySongRow(w, content.Transform, menu, parts, song, list);
        list.Confirm = BuildRemoveConfirm(w, t, parts, list);
        // Must come after the assignments above, since filling the list relies on the songs and on
        // Build.
        list.Refill();
        page.SetActive(false);
    }

    /// <summary>
    /// Makes one row as it stands now; a changed best distance or a song gone missing shows when
    /// the row is built again.
    /// </summary>
    private static void BuildMySongRow(World w, Transform content, MenuManager menu, Parts parts, MySong song, MySongsList list)
    {
        var entry = Panel(w, "Song " + song.Title, content, Top, Vector2.Zero, new Vector2(1700f, MySongRowHeight), TileFill);
        var e = entry.Transform;
        Label(w, "SongTitle", e, TopLeft, new Vector2(30f, 12f), new Vector2(700f, 60f), Clip(song.Title, 28), 44f, bold: true, align: TextAlign.Left);
        // The invariant culture keeps a point as the decimal mark on each system: 127.5 gives
        // "127.5 BPM" and 128 gives "128 BPM".
        var about = song.Missing ? "MISSING: the song file is gone" : string.Create(CultureInfo.InvariantCulture, $"{song.Bpm:0.#} BPM");
        Label(w, "About", e, BottomLeft, new Vector2(30f, -14f), new Vector2(700f, 40f), about, 30f, song.Missing ? Magenta : Soft, TextAlign.Left);
        // For a missing song the condition fails at once, so the row has no play buttons.
        for (var d = 0; d < song.Levels.Count && !song.Missing; d++)
        {
            var level = song.Levels[d];
            var best = w.Services.Store.GetInt(level.HighscoreKey);
            var caption = $"{level.Difficulty.ToUpperInvariant()} {best}m";
            var sceneName = level.SceneName;
            // Buttons start at 740, 990 and 1240; the third ends at 1470, clear of REMOVE, which
            // starts at 1500. A fourth would overlap it.
            Remember(parts, Button(w, $"Play {song.Title} {level.Difficulty}", e, Left, new Vector2(740f + d * 250f, 0f), new Vector2(230f, 90f), caption,
                () => menu.PlayLevel(sceneName), Cyan, 30f));
        }
        // A song without a Remove action gets no button, so it cannot be asked about from here.
        if (song.Remove is not null)
        {
            Remember(parts, Button(w, "Remove " + song.Title, e, Right, new Vector2(-30f, 0f), new Vector2(170f, 90f), "REMOVE", () => list.Ask(song), Dim, 28f));
        }
    }

    /// <summary>
    /// Sets the list's Question as well as returning the dialog, which the caller stores as
    /// Confirm.
    /// </summary>
    private static GameObject BuildRemoveConfirm(World w, Transform page, Parts parts, MySongsList list)
    {
        var shade = Stretch(w, "RemoveConfirm", page);
        var back = shade.AddComponent<Image>();
        back.Color = Shade.WithAlpha(0.9f);
        // The shade covers the page and takes the pointer, so the rows beneath cannot be clicked
        // while the question is open.
        back.BlocksPointer = true;
        var panel = Panel(w, "Panel", shade.Transform, Centre, Vector2.Zero, new Vector2(1100f, 360f), PageFill);
        list.Question = Label(w, "Question", panel.Transform, Top, new Vector2(0f, 40f), new Vector2(1000f, 140f), "", 40f, Color.White);
        // Wrapped, because the question may be longer than its line of 1000.
        list.Question.Wrap = true;
        Remember(parts, Button(w, "RemoveYes", panel.Transform, Bottom, new Vector2(-170f, -40f), new Vector2(300f, 90f), "REMOVE", list.RemoveAsked, Magenta, 34f));
        // Refusing only hides the dialog; the list is not told.
        Remember(parts, Button(w, "RemoveNo", panel.Transform, Bottom, new Vector2(170f, -40f), new Vector2(300f, 90f), "KEEP IT", () => shade.SetActive(false), Cyan, 34f));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>A title cut to fit its line, with an ellipsis.</summary>
    internal static string Clip(string text, int most) => MenuText.Clip(text, most);
}
