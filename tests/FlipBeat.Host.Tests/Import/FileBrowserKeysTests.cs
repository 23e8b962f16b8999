/*
 * Drives the menu's file browser by key presses over temporary folders that hold more rows than
 * its list shows. Open builds a song desk and a harness, clicks through the menu to the browser
 * and waits for the folder's listing; the tests then press keys and compare the name of the
 * focused control. The listing comes from the host's worker, so the helper's frames apply the desk
 * before they step the world. The page's controls are reached through the static MenuScene.Last,
 * which a scene must have filled before they are read.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

/// <summary>The file browser by keys alone in folders longer than its list: the focus never walks off what is shown.</summary>
public class FileBrowserKeysTests
{
    private static MenuScene.Parts Parts => MenuScene.Last!;

    private sealed record Browser(Harness H, HostSongDesk Desk) : IDisposable
    {
        public void Dispose() => H.Dispose();

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The desk goes first, so a listing that is ready reaches the world in this same
                // frame.
                Desk.Apply();
                H.Step();
            }
        }

        /// <summary>
        /// Steps one frame before it reads the focus, so the result is where the key led and not
        /// where it was pressed.
        /// </summary>
        public string Press(Key key)
        {
            H.PressKey(key);
            Step();
            return Focus;
        }

        /// <summary>
        /// With nothing focused the name is "none", so a lost focus fails as a plain mismatch of
        /// names.
        /// </summary>
        public string Focus => H.World.UI.FocusedControl?.GameObject.Name ?? "none";

        public string Path => Parts.BrowserPage.GetComponent<FileBrowser>()!.PathText!.Value;

        // Waits for the host's worker to list the folder the browser asked for, and the frame after it is shown.
        public void WaitFor(string folder)
        {
            // The sleeps add up to at least 4 s of real time for the worker before the assertion
            // below fails.
            for (var i = 0; i < 2000 && !Path.EndsWith(folder, StringComparison.Ordinal); i++)
            {
                Step();
                Thread.Sleep(2);
            }
            Assert.EndsWith(folder, Path);
            Step();
        }

        public bool Shown(string control)
        {
            // The value is dropped: the draw list is asked for only so that the rectangles below
            // are measured after it.
            _ = H.World.UI.DrawList;
            var row = Parts.Buttons[control].GetComponent<UIRect>()!.ScreenRect;
            var list = Parts.BrowserPage.Transform.Children.Single(c => c.GameObject.Name == "List").GameObject.GetComponent<UIRect>()!.ScreenRect;
            // The whole row must lie in the list, with half a unit of slack: in a list from 100 to
            // 400, a row ending at 400.4 passes and one ending at 401 fails.
            return row.Y >= list.Y - 0.5f && row.Bottom <= list.Bottom + 0.5f;
        }
    }

    private static Browser Open(string music)
    {
        var catalog = SceneCatalog.Create();
        var desk = new HostSongDesk(TestDirectory.Make("shelf"), catalog, new PlayerNotice(), new RecordingLog(), music);
        var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Store.SetString(SaveKeys.SavedName, "Player One");
        h.Store.SetString(SaveKeys.Music, SaveKeys.Off);
        // The desk is put in place before the scene opens, so the menu never runs a frame without
        // it.
        h.Services.Get<SongDesk>().Desk = desk;
        h.Open(0);
        var b = new Browser(h, desk);
        b.Step();
        foreach (var button in new[] { "PlayButton", "MySongsButton", "ImportSongButton" })
        {
            h.Click(Parts.Buttons[button].GameObject);
            b.Step();
        }
        b.WaitFor(System.IO.Path.GetFileName(music));
        return b;
    }

    /// <summary>
    /// Two-digit numbers make the order by name the order by number (02 before 10), so row "Entry
    /// 15" is "Folder 15".
    /// </summary>
    private static string Folders(string name, int count)
    {
        var music = TestDirectory.Make(name);
        for (var i = 0; i < count; i++)
        {
            Directory.CreateDirectory(System.IO.Path.Combine(music, $"Folder {i:00}"));
        }
        return music;
    }

    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.Tab)]
    public void Stepping_down_a_long_folder_scrolls_each_focused_row_into_view(Key key)
    {
        using var b = Open(Folders("long", 24));
        // The first Down lands on the back button above the rows; the rows begin with the next
        // press.
        b.Press(Key.Down);
        Assert.Equal("BrowserBackButton", b.Focus);
        var reached = new List<string>();
        // Thirty presses leave some to spare for 24 rows, and a focus that gets stuck ends the
        // loop instead of hanging it.
        for (var i = 0; i < 30 && reached.LastOrDefault() != "Entry 23"; i++)
        {
            var focus = b.Press(key);
            if (focus.StartsWith("Entry", StringComparison.Ordinal))
            {
                Assert.True(b.Shown(focus), $"{focus} has the focus but lies outside the list");
                reached.Add(focus);
            }
        }
        // Comparing the whole sequence catches a row skipped or focused twice, not only a last row
        // never reached.
        Assert.Equal(Enumerable.Range(0, 24).Select(i => $"Entry {i}"), reached);
    }

    [Fact]
    public void Going_in_and_back_out_by_keys_keeps_the_focus_in_the_list_on_the_folder_left_and_the_keys_go_on()
    {
        var music = Folders("parent", 20);
        // The inner folder needs at least two rows: one for the focus to land on and one to step
        // to.
        for (var i = 0; i < 3; i++)
        {
            Directory.CreateDirectory(System.IO.Path.Combine(music, "Folder 15", $"Disc {i}"));
        }
        using var b = Open(music);
        b.Press(Key.Down);
        while (b.Focus != "Entry 15")
        {
            b.Press(Key.Down);
        }
        b.Press(Key.Enter);
        b.WaitFor("Folder 15");
        Assert.Equal("Entry 0", b.Focus);
        Assert.Equal("Entry 1", b.Press(Key.Down));

        b.Press(Key.Backspace);
        b.WaitFor(System.IO.Path.GetFileName(music));
        Assert.Equal("Entry 15", b.Focus);
        Assert.True(b.Shown("Entry 15"));
        // The keys are pressed one by one as the assertion walks the sequence: from row 15 to 16,
        // 17, back to 16 and to 17 again.
        Assert.Equal(["Entry 16", "Entry 17", "Entry 16", "Entry 17"], new[] { Key.Down, Key.Tab, Key.Up, Key.Down }.Select(b.Press));
        // From row 17 two presses reach the last row, 19; the other three must leave the focus
        // there.
        for (var i = 0; i < 5; i++)
        {
            b.Press(Key.Down);
        }
        Assert.Equal("Entry 19", b.Focus);
        Assert.True(b.Shown("Entry 19"));
    }
}
