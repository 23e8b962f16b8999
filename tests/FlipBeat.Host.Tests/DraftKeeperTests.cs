/*
 * Checks that an editor draft survives a crash on disk. The session hands its drafts to the
 * keeper, Flush waits until they are written, and a second keeper on the same folder plays the
 * part of the restarted program. Only what is on disk can link the two, so a draft found by the
 * second keeper was really saved.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Host.Editor;

namespace FlipBeat.Host.Tests;

public class DraftKeeperTests
{
    [Fact]
    public void After_a_crash_the_data_folder_holds_the_draft_that_reopens_to_the_same_chart()
    {
        var folder = TestDirectory.Make("draft");
        var record = LevelLoader.LoadEmbedded().Levels[0];
        // Kept to show at the end that editing works on a copy: a fresh load of the embedded level
        // must still write the same text.
        var untouched = LevelWriter.Write(record);
        var timing = new BeatGrid(SongLibrary.Find(record.song)!);
        string chart;
        EditorGrid grid;
        {
            var keeper = new DraftKeeper(folder);
            var session = EditorSession.Open(record, timing, record.sceneName, keeper);
            session.Editor.Place(EditorLane.Smashers, 30f);
            session.Editor.Place(EditorLane.SpeedUps, 31f);
            // The speed-up was placed last and at the later time, and the test relies on it being
            // the final entry.
            session.Editor.SetSpeedUp(session.Editor.Entries[^1], 9f, 0.05f);
            // The grid is not part of the chart text, so it is changed and compared separately to
            // show that the draft carries it too.
            session.Editor.Grid = session.Editor.Grid with { Subdivision = 1 };
            chart = LevelWriter.Write(session.Editor.Level);
            grid = session.Editor.Grid;
            // What was handed over is on disk before the world goes; nothing else is done for the crash.
            keeper.Flush();
        }

        var found = new DraftKeeper(folder);
        var errors = new List<string>();
        var draft = EditorSession.FindDraft(found, errors);

        Assert.Empty(errors);
        var again = EditorSession.Resume(draft!, timing, found);
        Assert.Equal(chart, LevelWriter.Write(again.Editor.Level));
        Assert.Equal(grid, again.Editor.Grid);
        Assert.Equal(record.sceneName, again.Origin);
        Assert.Equal(untouched, LevelWriter.Write(LevelLoader.LoadEmbedded().Levels[0]));
        // The draft must be the only file in the folder, so a temporary file left behind by a
        // write would fail here.
        Assert.Equal([DraftKeeper.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Many_quick_drafts_end_with_the_last_one_on_disk_and_a_discard_removes_it()
    {
        var folder = TestDirectory.Make("drafts");
        var keeper = new DraftKeeper(folder);

        for (var i = 0; i < 200; i++)
        {
            keeper.Keep("draft " + i);
        }

        // There is no Flush before this, so Find itself must answer with the newest draft even if
        // earlier writes are still under way.
        Assert.Equal("draft 199", keeper.Find());
        Assert.Null(keeper.LastError);
        keeper.Discard();
        Assert.Null(keeper.Find());
        // A new keeper has no memory of the drafts, so its null shows that the file is gone too.
        Assert.Null(new DraftKeeper(folder).Find());
    }

    [Fact]
    public void A_write_cut_off_by_a_crash_leaves_the_last_whole_draft()
    {
        var folder = TestDirectory.Make("torn");
        var keeper = new DraftKeeper(folder);
        keeper.Keep("whole");
        keeper.Flush();
        // Imitates a write that stopped halfway: the broken text sits in a temporary file beside
        // the draft, and Find must pass over it.
        File.WriteAllText(keeper.PathOf + ".0123.tmp", "{\"origin\": \"half");

        Assert.Equal("whole", new DraftKeeper(folder).Find());
    }
}
