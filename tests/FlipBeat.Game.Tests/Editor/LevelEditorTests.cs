/*
 * Tests the level editor through the chart record it leaves behind. Most cases run a short script
 * through EditorScript on an emptied level and compare the resulting chart text, which covers
 * placing, moving, copying, speed-ups and undo. The others call the editor directly for findings,
 * markers, colours and grid settings. The scripted grid starts at 2 s with half-beat steps of 0.25
 * s, and the expected times follow from that. Each test makes its own editor, so no history
 * carries over.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;

namespace FlipBeat.Game.Tests.Editor;

public class LevelEditorTests
{
    /// <summary>
    /// A move snaps the earliest selected entry and shifts the rest by the same amount: U3 moved by
    /// 0.6 aims at 3.6, lands on 3.5, and L4.1 follows by 0.5 to 4.6. A move before zero stops at
    /// 0. Bar 1 runs from 4 s to 6 s, so S4.5 is copied as 0.5 s into the bar and pasted at 8 it
    /// becomes S8.5. A new speed-up takes the starting speed 5 when none comes before it, and a
    /// speed of -3 with ease -1 is held at 0.1 and 0. Undo or redo with nothing left changes
    /// nothing.
    /// </summary>
    [Theory]
    // Placing: on the grid (a step of 0.25 s from 2 s) unless free; the record is kept in time order.
    [InlineData("place U 3.1", "U3")]
    [InlineData("place U 3.1 free", "U3.1")]
    [InlineData("place U 4; place L 3; place S 5.13", "L3 U4 S5.25")]
    [InlineData("place L 3; place U 3; place S 3", "L3 U3 S3")]
    // Moving: the earliest selected lands on the grid and the others keep their distance; a lane turns a wall into another obstacle.
    [InlineData("place U 3; place L 4; select 0 10 U S; move 0.6", "U3.5 L4.5")]
    [InlineData("place U 3; place L 4.1 free; select 0 10 U S; move 0.6", "U3.5 L4.6")]
    [InlineData("place U 3; place L 4; select 0 10 U S; move 0.3 free", "U3.3 L4.3")]
    [InlineData("place U 3; place L 4; select 3.5 4.5 U S; move 0 U", "U3 U4")]
    [InlineData("place U 3; place L 4; select 3.5 4.5 U S; move 0 S", "U3 S4")]
    [InlineData("place U 3; place L 4; select 0 10 U S; move 2", "U5 L6")]
    [InlineData("place U 3; place L 4; select 3.5 10 U S; move -2", "L2 U3")]
    [InlineData("place U 1; select 0 9 U S; move -5", "U0")]
    // Deleting and a box limited in time and lanes.
    [InlineData("place U 3; place L 4; place S 5; select 3.5 5 U S; delete", "U3")]
    [InlineData("place U 3; place L 3; place S 3; select 0 9 L L; delete", "U3 S3")]
    [InlineData("place U 3; place V 3; select 0 9 U S; delete", " | V3:5/0")]
    // Undo and redo: every step back and forth, and a new change drops what was undone.
    [InlineData("place U 3; place L 4; place S 5; select 3.5 5 U S; delete; undo", "U3 L4 S5")]
    [InlineData("place U 3; place L 3; place S 3; select 0 9 L L; delete; undo", "U3 L3 S3")]
    [InlineData("place U 3; place L 4; undo; undo; redo", "U3")]
    [InlineData("place U 3; place L 4; undo; place S 5; redo", "U3 S5")]
    [InlineData("place U 3; select 0 9 U S; move 1; move 1; undo; undo; redo", "U4")]
    [InlineData("place U 3; select 0 9 U S; move 0 L; undo", "U3")]
    [InlineData("undo; redo; place U 3; undo; undo; redo; redo", "U3")]
    [InlineData("place U 3; place L 4; select 0 9 U S; delete; undo; undo; redo; redo", "")]
    [InlineData("place U 3; place L 4; select 0 9 U S; delete; undo; undo; redo", "U3 L4")]
    // Copy and paste: a selection from its earliest entry, a bar (2 s from 2 s) from the bar's start; one undo takes a paste back.
    [InlineData("place U 3; place L 3.5; select 0 4 U S; copy; paste 6.1", "U3 L3.5 U6 L6.5")]
    [InlineData("place U 3; place L 3.5; select 0 4 U S; copy; paste 6.1 free", "U3 L3.5 U6.1 L6.6")]
    [InlineData("place U 2.5; place L 3.5; place S 4.5; copybar 0; paste 6", "U2.5 L3.5 S4.5 U6.5 L7.5")]
    [InlineData("place U 2.5; place L 3.5; place S 4.5; copybar 1; paste 8; paste 10", "U2.5 L3.5 S4.5 S8.5 S10.5")]
    [InlineData("place U 3; place L 3.5; select 0 4 U S; copy; paste 6; undo", "U3 L3.5")]
    [InlineData("place U 3; place L 3.5; select 0 4 U S; copy; paste 6; move 2", "U3 L3.5 U8 L8.5")]
    [InlineData("place U 3; select 0 4 U S; copy; delete; paste 5", "U5")]
    // Speed-ups carry their speed and ease with them, start from the one before, and undo to it.
    [InlineData("place V 3; speed 0 7 0.1", " | V3:7/0.1")]
    [InlineData("place V 3; speed 0 7 0.1; undo", " | V3:5/0")]
    [InlineData("place V 3; speed 0 7 0.1; place V 5", " | V3:7/0.1 V5:7/0.1")]
    [InlineData("place V 3; place V 5; speed 0 7 0.1; select 0 4 V V; move 3", " | V5:5/0 V6:7/0.1")]
    [InlineData("place V 3; speed 0 -3 -1", " | V3:0.1/0")]
    public void An_operation_script_leaves_the_chart_it_must(string script, string chart)
    {
        var editor = EditorScript.Fresh();

        EditorScript.Run(editor, script);

        // Read from the level record and not from the editor's entries, so an edit that never
        // reaches the record fails here.
        Assert.Equal(chart, EditorScript.Chart(editor.Level));
    }

    [Fact]
    public void Undoing_everything_gives_back_the_record_as_it_was_and_redoing_it_the_edited_one()
    {
        var editor = EditorScript.Fresh();
        // The script mixes placing, retuning a speed-up, pasting, changing lane and deleting, so
        // the walk back and forth crosses each of these kinds of step.
        EditorScript.Run(editor, "place U 3; place L 4; place V 3; speed 0 6 0.2; select 0 5 U S; copy; paste 8; select 8 9 U S; move 0 S; delete");
        var start = EditorScript.Fresh();
        // Taken as text before the undoing starts, because undo changes what editor.Level holds.
        var edited = LevelWriter.Write(editor.Level);

        // Undo returns false once the history is empty, which ends the loop; the call in the
        // condition does all the work.
        while (editor.Undo())
        {
        }
        Assert.Equal(LevelWriter.Write(start.Level), LevelWriter.Write(editor.Level));
        while (editor.Redo())
        {
        }
        Assert.Equal(edited, LevelWriter.Write(editor.Level));
    }

    [Fact]
    public void An_imported_songs_grid_starts_on_its_first_beat_heard_so_what_is_placed_on_it_is_on_the_beat()
    {
        // A song whose first beat comes an eighth of a second in: a quarter beat at 120 BPM, half a step of the grid.
        var level = LevelCopy.Of(LevelLoader.LoadEmbedded().Levels.First(l => l.song == "Neon Drive"));
        // Emptied so that the only upper wall the checks below can find is the one placed here.
        level.spawnPipes = [];
        var song = new EditableSong("Offbeat", new string('a', 64), 120f, 0.125f, 150f, [level]);
        var editor = new LevelEditor(level, SongTiming.For(song, level));
        Assert.Equal(level.waitSongTime + 0.125f, editor.Grid.FirstBeat, 4);

        // Counted from the song's start, the steps are 0.125 + n * 0.25. The nearest to 4.1 is n =
        // 16, which gives 4.125; a grid starting at zero would give 4.0.
        editor.Place(EditorLane.UpperWalls, level.waitSongTime + 4.1f, free: false);
        Assert.Equal(level.waitSongTime + 4.125f, Assert.Single(editor.Entries, e => e.Lane == EditorLane.UpperWalls).Time, 4);
        // The copied level's beat lists are on Neon Drive's own grid; only the walls are looked at.
        Assert.DoesNotContain(editor.Findings, f => f.Lane == EditorLane.UpperWalls && f.Message.Contains("not on a"));

        // 8 s into the song is 7.875 s after the first beat, or 15.75 beats. That is three full
        // bars and 3.75 beats, which the message counts from one as bar 4, beat 4.75.
        editor.Place(EditorLane.LowerWalls, level.waitSongTime + 8f, free: true);
        Assert.Contains(editor.Findings, f => f.Lane == EditorLane.LowerWalls && f.Message.Contains("bar 4, beat 4.75") && f.Message.Contains("not on a half beat"));
    }

    [Fact]
    public void The_checker_findings_follow_every_change_and_sit_on_the_cue_they_are_about()
    {
        var editor = EditorScript.Fresh();
        // Seventeen seconds between the two walls leave ample time to flip, so no such finding
        // exists before the tight wall goes in.
        EditorScript.Run(editor, "place U 3; place L 20");
        Assert.DoesNotContain(editor.Findings, f => f.Message.Contains("needed"));

        // A lower wall right after an upper one leaves no time to flip; a cue off the grid is not on a half beat.
        editor.Place(EditorLane.LowerWalls, 3.1f, free: true);
        var tight = Assert.Single(editor.Findings, f => f.Message.Contains("needed"));
        // The finding sits on the later wall, the one that comes too soon, and not on the upper
        // wall at 3 s.
        Assert.Equal((3.1f, EditorLane.LowerWalls), (tight.Time, tight.Lane));
        var offGrid = Assert.Single(editor.Findings, f => f.Message.Contains("not on a half beat"));
        Assert.Equal((3.1f, EditorLane.LowerWalls), (offGrid.Time, offGrid.Lane));

        // Taking the wall back must clear both findings, which shows that they are worked out
        // again on undo as well.
        editor.Undo();
        Assert.DoesNotContain(editor.Findings, f => f.Message.Contains("needed") || f.Message.Contains("not on a"));

        editor.MoveMarker(EditorMarker.DropStart, 30f);
        var drop = Assert.Single(editor.Findings, f => f.Message.StartsWith("dropTime", StringComparison.Ordinal));
        Assert.Equal((30f, EditorLane.Markers), (drop.Time, drop.Lane));
    }

    [Fact]
    public void Markers_move_on_the_grid_and_stay_in_order_and_undo_back()
    {
        var editor = EditorScript.Fresh();
        // Read before the first move, as the values that three undos have to bring back.
        var (drop, flyEnd, end) = (editor.Level.dropTime, editor.Level.playerFlyEnd, editor.Level.end);

        // 40.1 s is 152.4 steps after 2 s, so it rounds to step 152, which is 40 s.
        editor.MoveMarker(EditorMarker.DropStart, 40.1f);
        // 10 s lies before the drop's start, so the editor has to keep the end behind it. Only the
        // order is checked, not the exact time.
        editor.MoveMarker(EditorMarker.DropEnd, 10f);
        editor.MoveMarker(EditorMarker.LevelEnd, 150.4f);

        Assert.Equal(40f, editor.Level.dropTime);
        Assert.True(editor.Level.playerFlyEnd > editor.Level.dropTime, "the drop cannot end before it starts");
        // The end does not land on 150.5, the nearest half beat. The record holds 148, counted
        // from the song's start, and the marker reads 2 s more on the level's clock.
        Assert.Equal(148, editor.Level.end);
        Assert.Equal(150f, editor.MarkerTime(EditorMarker.LevelEnd));
        // One undo for each of the three marker moves.
        editor.Undo();
        editor.Undo();
        editor.Undo();
        Assert.Equal((drop, flyEnd, end), (editor.Level.dropTime, editor.Level.playerFlyEnd, editor.Level.end));
    }

    [Fact]
    public void The_level_given_is_never_written_and_colours_change_only_in_the_copy()
    {
        var original = LevelLoader.LoadEmbedded().Levels[0];
        var before = LevelWriter.Write(original);
        var editor = new LevelEditor(original, new BeatGrid(SongLibrary.Find(original.song)!));

        // The box spans the lanes from upper walls to speed-ups and a full hour, so the move
        // touches the whole chart and would show up in the original if entries were shared with
        // it.
        editor.SelectBox(0f, 3600f, EditorLane.UpperWalls, EditorLane.SpeedUps);
        editor.MoveSelection(1f);
        editor.SetColour(0, new Color(1f, 0f, 0f, 1f));
        editor.Place(EditorLane.Smashers, 30f);

        Assert.Equal(before, LevelWriter.Write(original));
        Assert.NotEqual(before, LevelWriter.Write(editor.Level));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), editor.Level.colors[0]);
        // The first undo takes back the smasher and the second the colour; the move of the chart
        // stays in place.
        editor.Undo();
        editor.Undo();
        Assert.Equal(original.colors[0], editor.Level.colors[0]);
    }

    [Fact]
    public void Every_fired_speed_up_moves_the_colour_cycle_one_on()
    {
        var editor = EditorScript.Fresh();
        EditorScript.Run(editor, "place V 3; place V 5; place V 7");
        var count = editor.Level.colors.Count;

        var changes = editor.ColourChanges();

        // The cycle starts at colour 0, so the first speed-up gives 1, and the index wraps at the
        // number of colours: with three of them the result would be 1, 2, 0.
        Assert.Equal([(3f, 1 % count), (5f, 2 % count), (7f, 3 % count)], changes);
    }

    /// <summary>
    /// The first three rows have a tempo out of range with a valid subdivision; the last two have a
    /// valid tempo with a subdivision that is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(19.9f, 2)]
    [InlineData(500f, 2)]
    [InlineData(120f, 3)]
    [InlineData(120f, 8)]
    public void A_grid_that_cannot_be_is_refused(float bpm, int subdivision)
    {
        var editor = EditorScript.Fresh();
        var grid = editor.Grid;

        Assert.Throws<ArgumentException>(() => editor.Grid = new EditorGrid { Bpm = bpm, Subdivision = subdivision });
        // The setter has to throw before it replaces anything, so the earlier grid is still in
        // use.
        Assert.Equal(grid, editor.Grid);
    }

    /// <summary>
    /// With four steps to a beat a step is 0.125 s: 3.4 is 11.2 steps after 2 s and lands on step
    /// 11, at 3.375. The grid also runs back before its first beat: 1.93 is -0.56 steps, which
    /// rounds to -1, at 1.875.
    /// </summary>
    [Theory]
    // A beat is 0.5 s, counted from 2 s.
    [InlineData(1, 3.4f, 3.5f)]
    [InlineData(1, 3.74f, 3.5f)]
    [InlineData(1, 3.76f, 4f)]
    [InlineData(2, 3.4f, 3.5f)]
    [InlineData(2, 3.3f, 3.25f)]
    [InlineData(4, 3.4f, 3.375f)]
    [InlineData(4, 1.93f, 1.875f)]
    public void Placing_snaps_to_the_chosen_subdivision(int subdivision, float at, float lands)
    {
        var editor = EditorScript.Fresh();
        editor.Grid = editor.Grid with { Subdivision = subdivision };

        var entry = editor.Place(EditorLane.UpperWalls, at);

        Assert.Equal(lands, entry.Time, 4);
    }
}
