/*
 * Checks that editing loses nothing: a level opened and saved unchanged gives the same text and
 * plays the same obstacles, and a draft reopens to the same chart. Sessions write to a draft store
 * in memory, which also counts what it is given. Broken draft texts must be refused with an error.
 */
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Content;

namespace FlipBeat.Game.Tests.Editor;

public class EditorRoundTripTests
{
    private const float FrameTime = 1f / 60f;

    [Theory]
    [MemberData(nameof(LevelWriterTests.BuiltInLevels), MemberType = typeof(LevelWriterTests))]
    public void A_built_in_level_copied_into_the_editor_and_saved_unchanged_plays_the_obstacles_of_its_record(string scene)
    {
        var record = LevelLoader.LoadEmbedded().Find(scene)!;
        var song = SongLibrary.Find(record.song)!;
        var session = EditorSession.Open(record, new BeatGrid(song), scene, new MemoryDraftStore());
        // Moved a beat and back, so the undo path writes back the same record too.
        session.Editor.SelectBox(0f, LevelEditor.MaxTime, EditorLane.UpperWalls, EditorLane.SpeedUps);
        session.Editor.MoveSelection(session.Editor.Grid.SecondsPerBeat);
        session.Editor.Undo();

        var saved = session.Save();

        // The texts must match exactly, so the detour through move and undo may leave no rounding
        // behind.
        Assert.Equal(LevelWriter.Write(record), saved);
        var set = LevelLoader.Load([("levels/saved.json", saved)]);
        Assert.Empty(set.Errors);
        var game = GameScenes.Create(set);
        // The expected obstacles come from the original record, while the game plays the saved
        // text. Comparing the two catches a loss in writing as well as in loading.
        var expected = ChartChecker.Check(record, song, new ChartRules { FrameTime = FrameTime }).Obstacles;
        var met = ChartPlayTests.Play(game.Registry, game.Assets, scene, out var endedAt);
        ChartPlayTests.AssertMeets(expected, met, endedAt);
    }

    [Fact]
    public void Every_change_keeps_a_draft_that_reopens_to_the_same_chart_and_grid_and_a_save_clears_it()
    {
        var record = LevelLoader.LoadEmbedded().Levels[0];
        var timing = new BeatGrid(SongLibrary.Find(record.song)!);
        var store = new MemoryDraftStore();
        var session = EditorSession.Open(record, timing, "built-in " + record.sceneName, store);
        // Taken after opening, so a draft kept by the opening itself isn't counted among the
        // changes.
        var opened = store.Kept;

        session.Editor.Place(EditorLane.Smashers, 30f);
        session.Editor.Grid = session.Editor.Grid with { Subdivision = 4 };
        session.Editor.SelectBox(20f, 40f, EditorLane.UpperWalls, EditorLane.Smashers);
        session.Editor.MoveSelection(0.4f);
        session.Editor.Undo();
        session.Editor.Redo();
        // Placing, changing the grid, moving, undoing and redoing each keep one draft, which makes
        // five. Selecting changes nothing in the chart and keeps none.
        Assert.Equal(opened + 5, store.Kept);

        // The editor is dropped here without a save.
        var errors = new List<string>();
        var draft = EditorSession.FindDraft(store, errors);
        Assert.Empty(errors);
        // Resumes from what the store gives back, not from the first session's objects, so
        // anything the draft text left out would show in the comparisons below.
        var again = EditorSession.Resume(draft!, timing, store);
        Assert.Equal(LevelWriter.Write(session.Editor.Level), LevelWriter.Write(again.Editor.Level));
        Assert.Equal(session.Editor.Grid, again.Editor.Grid);
        Assert.Equal(session.Origin, again.Origin);
        Assert.Equal(EditorScript.Chart(session.Editor.Level), EditorScript.Chart(again.Editor.Level));

        again.Save();
        // Saving makes the draft obsolete; left in the store, it would be found again.
        Assert.Null(EditorSession.FindDraft(store, errors));
    }

    /// <summary>
    /// The rows go from no text, through an object without fields, to full drafts with a
    /// subdivision of 3 or a number as the scene name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"origin\": \"x\", \"bpm\": 120, \"firstBeat\": 2, \"subdivision\": 3, \"level\": {}}")]
    [InlineData("{\"origin\": \"x\", \"bpm\": 120, \"firstBeat\": 2, \"subdivision\": 2, \"level\": {\"sceneName\": 5}}")]
    public void A_broken_draft_is_reported_not_opened(string text)
    {
        var errors = new List<string>();

        Assert.Null(EditorDraft.Read(text, errors));
        // A null alone isn't enough: the reason must be reported too.
        Assert.NotEmpty(errors);
    }
}
