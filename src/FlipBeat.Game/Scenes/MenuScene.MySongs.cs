using System.Globalization;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Menu;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The level select's list of the player's own songs: title, BPM, a play button per difficulty with its best distance.
public static partial class MenuScene
{
    private const int MySongsShown = 5;

    private static void BuildMySongs(World w, Transform ui, MenuManager menu, Parts parts, IReadOnlyList<MySong> songs)
    {
        var page = Page(w, "MySongs", ui);
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 110f), new Vector2(1000f, 100f), "MY SONGS", 72f, Cyan, bold: true);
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
        if (songs.Count == 0)
        {
            Label(w, "Empty", t, Centre, Vector2.Zero, new Vector2(1400f, 120f), "Drop a song file (OGG, MP3, FLAC or WAV) on the window to make it a level.", 40f, Soft);
        }
        for (var i = 0; i < songs.Count && i < MySongsShown; i++)
        {
            BuildMySongRow(w, t, menu, parts, songs[i], i);
        }
        page.SetActive(false);
    }

    private static void BuildMySongRow(World w, Transform page, MenuManager menu, Parts parts, MySong song, int row)
    {
        var entry = Panel(w, "Song " + song.Title, page, Top, new Vector2(0f, 240f + row * 150f), new Vector2(1700f, 130f), TileFill);
        var e = entry.Transform;
        Label(w, "SongTitle", e, TopLeft, new Vector2(30f, 10f), new Vector2(700f, 60f), song.Title, 44f, bold: true, align: TextAlign.Left);
        var about = song.Missing ? "MISSING: the song file is gone" : string.Create(CultureInfo.InvariantCulture, $"{song.Bpm:0.#} BPM");
        Label(w, "About", e, BottomLeft, new Vector2(30f, -50f), new Vector2(700f, 40f), about, 30f, song.Missing ? Magenta : Soft, TextAlign.Left);
        for (var d = 0; d < song.Levels.Count && !song.Missing; d++)
        {
            var level = song.Levels[d];
            var best = w.Services.Store.GetInt(level.HighscoreKey);
            var caption = $"{level.Difficulty.ToUpperInvariant()} {best}m";
            var sceneName = level.SceneName;
            Remember(parts, Button(w, $"Play {song.Title} {level.Difficulty}", e, Left, new Vector2(760f + d * 260f, 0f), new Vector2(240f, 90f), caption,
                () => menu.PlayLevel(sceneName), Cyan, 30f));
        }
        if (song.Remove is { } remove)
        {
            Remember(parts, Button(w, "Remove " + song.Title, e, Right, new Vector2(-30f, 0f), new Vector2(150f, 90f), "REMOVE", () =>
            {
                remove();
                entry.SetActive(false);
            }, Dim, 28f));
        }
    }
}
