/*
 * Takes songs through the import screen from picking or dropping a file to keeping or refusing it,
 * with a real desk, a temporary shelf and a world stepped by the harness. Open wires these
 * together, StepUntil runs frames while the host's worker is busy, and Change presses a correction
 * button and waits for its new result. The tests read the desk's phase and findings beside what
 * the page shows, and the clicks that the harness saw scheduled. A last theory covers how the
 * music folder is read from lines of text.
 */
using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Content;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

public class ImportScreenTests(SongFiles files) : IClassFixture<SongFiles>
{
    private static MenuScene.Parts Parts => MenuScene.Last!;

    private sealed record Desk(Harness H, HostSongDesk Songs, SceneCatalog Catalog, string Shelf) : IDisposable
    {
        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The menu's music is off unless a test asks for it; only the listening test needs it, to see
    /// it pause.
    /// </summary>
    private static Desk Open(string? music = null, bool menuMusic = false)
    {
        var shelf = TestDirectory.Make("shelf");
        var catalog = SceneCatalog.Create();
        var desk = new HostSongDesk(shelf, catalog, new PlayerNotice(), new RecordingLog(), music);
        var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Store.SetString("SavedName", "Player One");
        h.Store.SetString(SaveKeys.Music, menuMusic ? SaveKeys.On : SaveKeys.Off);
        // The desk is set before the scene opens, so the menu is built with it already there.
        h.Services.Get<SongDesk>().Desk = desk;
        h.Open(0);
        h.Step();
        return new Desk(h, desk, catalog, shelf);
    }

    // The frames go on while the host works, as in the game: the world takes what the desk hands it before each.
    private static void StepUntil(Desk d, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is real time, as the worker does not run on the world's clock; the message
            // tells where it got stuck.
            Assert.True(clock.Elapsed.TotalSeconds < 300, $"the import is still {d.Songs.Phase} ({d.Songs.Stage}, {d.Songs.Message})");
            d.Songs.Apply();
            d.H.Step();
            // Without the sleep the frames would spin and take processor time from the worker.
            Thread.Sleep(5);
        }
        // The condition can turn true before the screen has followed, so one more pass brings the
        // world up to date before the caller asserts.
        d.Songs.Apply();
        d.H.Step();
    }

    private static void Click(Harness h, string button) => h.Click(Parts.Buttons[button].GameObject);

    /// <summary>
    /// The mean gap from first to last beat: 0, 0.5 and 1.0 give 1.0 / 2 = 0.5. It takes at least
    /// two beats, as a single one would give NaN.
    /// </summary>
    private static float Spacing(IReadOnlyList<float> beats) => (beats[^1] - beats[0]) / (beats.Count - 1);

    [Fact]
    public void The_browser_lists_the_music_folder_and_a_picked_file_is_heard_changed_and_kept_while_the_menu_goes_on()
    {
        var music = TestDirectory.Make("music");
        Directory.CreateDirectory(Path.Combine(music, "Albums"));
        // The hidden folder and the text file below must not be listed, which leaves two entries
        // of the four.
        Directory.CreateDirectory(Path.Combine(music, ".hidden"));
        File.Copy(files.Wav, Path.Combine(music, "b song.wav"));
        File.WriteAllText(Path.Combine(music, "a note.txt"), "not a song");
        using var d = Open(music);
        var h = d.H;

        Click(h, "PlayButton");
        Click(h, "MySongsButton");
        Click(h, "ImportSongButton");
        // Entry 1 is the last row expected, so once it exists both rows can be read.
        StepUntil(d, () => Parts.Buttons.ContainsKey("Entry 1"));

        Assert.True(Parts.BrowserPage.ActiveSelf);
        // Folders come before files and carry a slash at the end.
        Assert.Equal(["Albums/", "b song.wav"], new[] { "Entry 0", "Entry 1" }.Select(n => Caption(Parts.Buttons[n])));
        Assert.DoesNotContain("Entry 2", Parts.Buttons.Keys);

        Click(h, "Entry 1");
        Assert.True(Parts.ImportPage.ActiveSelf);
        var progress = new List<float>();
        // The condition also samples: it notes the progress on each pass before it looks at the
        // phase.
        StepUntil(d, () =>
        {
            progress.Add(d.Songs.Progress);
            return d.Songs.Phase is ImportPhase.Review or ImportPhase.Failed;
        });
        Assert.Equal(ImportPhase.Review, d.Songs.Phase);
        // Each reading is paired with the next: 0.2, 0.5, 0.5 passes, and 0.5, 0.4 fails.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), "the progress bar went back");
        // A reading well between the ends shows that the bar moves during the work and does not
        // jump from empty to full.
        Assert.Contains(progress, p => p is > 0.05f and < 0.95f);
        var heard = d.Songs.Found!;
        // The title is the picked file's name without its extension.
        Assert.Equal("b song", heard.Title);
        var bpm = files.Song.Tempos[0].Bpm;
        // One percent either way: a song made at 120 may be heard from 118.8 to 121.2.
        Assert.InRange(heard.Bpm, bpm * 0.99f, bpm * 1.01f);
        Assert.Equal(heard.Title, Parts.ImportPage.GetComponent<ImportScreen>()!.SongTitle!.Value);
        // Reaching the review keeps nothing yet; the song enters the catalog only with the keep
        // button below.
        Assert.Empty(d.Catalog.MySongs);
        var beats = d.Songs.Levels[0].beats.Select(b => b.time).ToList();

        // Each change is charted and proven again: the tempo doubled, then the beats 10 ms later, then the bars a beat later.
        Change(d, "ImportDouble");
        Assert.Equal(heard.Bpm * 2f, d.Songs.Found!.Bpm, 0.01f);
        var doubled = d.Songs.Levels[0].beats.Select(b => b.time).ToList();
        // Twice the tempo halves the gap, say from 0.5 s to 0.25 s. This checks the charted level
        // itself, not just the number shown.
        Assert.Equal(Spacing(beats) / 2f, Spacing(doubled), 0.005f);

        Change(d, "ImportLater");
        var later = d.Songs.Levels[0].beats.Select(b => b.time).ToList();
        Assert.Equal(doubled.Count, later.Count);
        Assert.All(doubled.Zip(later), p => Assert.Equal(p.First + 0.01f, p.Second, 0.0005f));

        var firstBeat = d.Songs.Found!.FirstBeat;
        Change(d, "ImportBeatLater");
        // The beat moved by is one of the doubled tempo, so the gap is measured on the beats
        // charted last.
        Assert.Equal(firstBeat + Spacing(later), d.Songs.Found!.FirstBeat, 0.01f);

        // Two halvings undo the doubling and go one step below what was heard: 120, 240, 120, 60.
        Change(d, "ImportHalve");
        Change(d, "ImportHalve");
        Assert.Equal(heard.Bpm / 2f, d.Songs.Found!.Bpm, 0.01f);

        Click(h, "ImportKeep");
        // Failed ends the wait too, so a keep that goes wrong shows at once in the assertion below
        // and not after the time limit.
        StepUntil(d, () => d.Songs.Phase is ImportPhase.Kept or ImportPhase.Failed);
        var kept = Assert.Single(d.Catalog.MySongs);
        Assert.Equal(heard.Bpm / 2f, kept.Bpm, 0.01f);
        Assert.True(d.Catalog.Scenes.IndexOf("b song (easy)") >= 0);
        Assert.Single(SongShelf.List(d.Shelf));
        // Kept, the screen's last button only closes it, and says so.
        h.Step();
        Assert.Equal("DONE", Caption(Parts.Buttons["ImportDiscard"]));
        Click(h, "ImportDiscard");
        h.Step();
        Assert.False(Parts.ImportPage.ActiveSelf);
        // The button that discards a song under review must not take away one already kept.
        Assert.Single(d.Catalog.MySongs);
        // The My songs page has built its rows again with the new song.
        Assert.Contains("Play b song hard", Parts.Buttons.Keys);
    }

    [Fact]
    public void A_dropped_file_opens_the_import_screen_where_listen_clicks_on_each_beat_heard_and_follows_a_nudge_and_a_doubling_without_doubled_clicks()
    {
        using var d = Open(menuMusic: true);
        var h = d.H;
        // If the music were not playing here, the later check that it is paused would not show
        // that listening paused it.
        Assert.True(Parts.Menu.menuMusic!.IsPlaying);
        // As a file dropped on the window: the import screen opens for it, and after BACK the strip shows it.
        d.Songs.Start(files.Wav);
        h.Step();
        Assert.True(Parts.ImportPage.ActiveSelf);
        Click(h, "ImportBackButton");
        h.Step(2);
        Assert.False(Parts.ImportPage.ActiveSelf);
        var strip = h.World.Find("ImportStrip")!;
        Assert.True(strip.ActiveSelf);
        h.Click(strip);
        Assert.True(Parts.ImportPage.ActiveSelf, "a click on the strip did not open the import screen");
        StepUntil(d, () => d.Songs.Phase is ImportPhase.Review or ImportPhase.Failed);
        Assert.Equal(ImportPhase.Review, d.Songs.Phase);
        var screen = Parts.ImportPage.GetComponent<ImportScreen>()!;
        var song = screen.Song!;
        var music = Parts.Menu.menuMusic!;
        var bpm = d.Songs.Found!.Bpm;

        Click(h, "ImportListen");
        h.RunSeconds(6f);
        Assert.True(song.IsPlaying);
        Assert.Equal(d.Songs.Found!.Clip, song.Clip!.Name);
        Assert.True(music.IsPaused, "the menu's music plays over the song");
        Assert.Equal("STOP THE SONG", Caption(Parts.Buttons["ImportListen"]));
        // The world's time at which the song stood at its start; the song runs with the world's unscaled clock.
        var origin = h.World.Time.UnscaledTime - song.Time;
        // With the world at 12 s and the song at 6 s the origin is 6, so a click scheduled for
        // 12.5 s falls at 6.5 s of the song.
        double SongTime(double at) => at - origin;
        // Reads the harness's schedule afresh on each call and sorts it, as the checks pair clicks
        // with beats and with their neighbours by order.
        List<double> Clicks() => h.Scheduled.Where(s => s.Clip == SoundEffects.Click).Select(s => SongTime(s.At)).Order().ToList();
        AssertClicksOn(Clicks(), d.Songs.Found!.Beats, 0.05, song.Time);

        // Each change is heard from a moment after it, as the clicks already handed to the device play on.
        foreach (var button in new[] { "ImportLater", "ImportDouble" })
        {
            var before = d.Songs.Found;
            Click(h, button);
            // Right after the click the phase may still be the old Review, so a different result
            // object is what proves the change went through.
            StepUntil(d, () => d.Songs.Phase == ImportPhase.Review && !ReferenceEquals(d.Songs.Found, before));
            var changedAt = song.Time;
            h.RunSeconds(4f);
            Assert.True(song.IsPlaying);
            // Clicks up to the lookahead were scheduled on the old beats, so the comparison starts
            // after it, with 10 ms to spare.
            AssertClicksOn(Clicks(), d.Songs.Found!.Beats, changedAt + ImportScreen.Lookahead + 0.01, song.Time);
            var clicks = Clicks();
            // This takes in the clicks around the change as well, where one from the old beats and
            // one from the new could fall almost together.
            Assert.All(clicks.Zip(clicks.Skip(1)), p => Assert.True(p.Second - p.First > 0.1, $"two clicks {p.Second - p.First:0.000} s apart at {p.First:0.000} s"));
        }
        Assert.Equal(bpm * 2f, d.Songs.Found!.Bpm, 0.01f);

        Click(h, "ImportListen");
        // Counted right after the stop; the same count two seconds later shows that nothing more
        // was scheduled.
        var heard = Clicks().Count;
        h.RunSeconds(2f);
        Assert.False(song.IsPlaying);
        Assert.False(music.IsPaused);
        Assert.Equal(heard, Clicks().Count);
        Assert.Equal("LISTEN WITH THE CLICK", Caption(Parts.Buttons["ImportListen"]));
    }

    /// <summary>Between two song times, a click on every beat and on nothing else (to a millisecond).</summary>
    private static void AssertClicksOn(List<double> clicks, IReadOnlyList<float> beats, double from, double to)
    {
        // Both lists use the same half-open window, so a beat exactly at its end is left out of
        // both.
        var heard = clicks.Where(c => c >= from && c < to).ToList();
        var expected = beats.Where(b => b >= from && b < to).Select(b => (double)b).ToList();
        // Too few beats would let the check pass on next to nothing.
        Assert.True(expected.Count >= 6, $"only {expected.Count} beats between {from:0.00} and {to:0.00} s");
        Assert.Equal(expected.Count, heard.Count);
        Assert.All(expected.Zip(heard), p => Assert.Equal(p.First, p.Second, 0.001));
    }

    /// <summary>
    /// Waits for another result object as well as for the phase, which may still be Review from
    /// before the click. Ends with the song back in review, so calls can follow one another.
    /// </summary>
    private static void Change(Desk d, string button)
    {
        var before = d.Songs.Found;
        Click(d.H, button);
        StepUntil(d, () => d.Songs.Phase is ImportPhase.Review or ImportPhase.Failed && !ReferenceEquals(d.Songs.Found, before));
        Assert.Equal(ImportPhase.Review, d.Songs.Phase);
    }

    private static string Caption(Button b) => b.GameObject.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void A_bad_file_picked_in_the_browser_gives_its_message_on_the_import_screen_and_keeps_nothing()
    {
        var music = TestDirectory.Make("music");
        var bad = Path.Combine(music, "noise.mp3");
        var bytes = new byte[64 * 1024];
        // The seed is fixed, so the noise is the same on each run.
        new Random(3).NextBytes(bytes);
        // With a zero first, the noise cannot begin with an ID3 tag or an MPEG frame's sync,
        // whatever the generator gives.
        bytes[0] = 0;
        File.WriteAllBytes(bad, bytes);
        using var d = Open(music);

        // The file goes straight to the desk, without the clicks through the browser.
        d.Songs.Start(bad);
        StepUntil(d, () => d.Songs.Phase is ImportPhase.Failed or ImportPhase.Review);

        Assert.Equal(ImportPhase.Failed, d.Songs.Phase);
        Assert.Contains("not a song FlipBeat can read", d.Songs.Message);
        // The shelf's folder may not exist at all; if it does, it must be empty, with no
        // half-written song left in it.
        Assert.False(Directory.Exists(d.Shelf) && Directory.EnumerateFileSystemEntries(d.Shelf).Any());
    }

    /// <summary>
    /// $HOME is replaced by the home folder, comments are passed over and a slash at the end is
    /// dropped; another key or a relative path gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/p/Music")]
    [InlineData("# a comment\nXDG_MUSIC_DIR=\"/srv/songs\"", "/srv/songs")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/\"", "/home/p")]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"relative/path\"", null)]
    public void The_music_folder_is_read_from_the_user_dirs_file(string text, string? folder) =>
        Assert.Equal(folder, MusicFolder.Read(text.Split('\n'), "/home/p"));
}
