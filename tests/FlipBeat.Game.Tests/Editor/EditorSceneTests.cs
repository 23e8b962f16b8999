/*
 * Drives the open editor with clicks, drags and keys, then checks the entries, the level record
 * and what the timeline shows. Most tests scroll first, because a pointer position is worked out
 * from the current view and goes stale when the view moves. Entries keep their identity while they
 * are moved, so a test can hold one and read its new time. Tests that leave the scene step extra
 * frames for the switch.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>The editor scene through the pointer and the keys: what a player does on the timeline and what the chart becomes.</summary>
public class EditorSceneTests
{
    [Fact]
    public void A_click_on_an_empty_lane_places_on_the_grid_and_delete_undo_and_redo_follow_it()
    {
        using var f = new EditorDeskFixture();
        f.View.ScrollTo(20f);
        var before = f.On(EditorLane.Smashers).Count;
        var step = f.Editor.Grid.Step;
        // Aims 0.3 of a step past a grid line, less than half, so the nearest line is still the
        // one at Snap(30).
        var aimed = f.Editor.Grid.Snap(30f) + step * 0.3f;

        f.Click(f.At(EditorLane.Smashers, aimed));

        var placed = Assert.Single(f.On(EditorLane.Smashers), e => MathF.Abs(e.Time - f.Editor.Grid.Snap(30f)) < 1e-3f);
        Assert.Equal(before + 1, f.On(EditorLane.Smashers).Count);
        Assert.Contains(f.Editor.Level.spawnPipes, b => MathF.Abs(b.time - placed.Time) < 1e-3f);
        Assert.True(f.Editor.IsSelected(placed));

        // Delete acts on the selection, which is why the new entry had to be selected by its
        // placing.
        f.Key(Key.Delete);
        Assert.Equal(before, f.On(EditorLane.Smashers).Count);
        f.Key(Key.Z, Key.LeftControl);
        Assert.Equal(before + 1, f.On(EditorLane.Smashers).Count);
        f.Key(Key.Y, Key.LeftControl);
        Assert.Equal(before, f.On(EditorLane.Smashers).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_an_entry_moves_it_to_the_grid_or_with_shift_held_exactly_where_it_is_let_go(bool free)
    {
        using var f = new EditorDeskFixture();
        var wall = f.On(EditorLane.LowerWalls)[2];
        f.View.ScrollTo(wall.Time - 2f);
        var from = wall.Time;
        // 1.37 beats on from the wall lies between grid lines, so the snapped and the free result
        // differ.
        var target = from + f.Editor.Grid.SecondsPerBeat * 1.37f;
        if (free)
        {
            // Held around the whole drag, since DragTo neither presses nor lets go of keys.
            f.H.HoldKeys(Key.LeftShift);
        }

        f.DragTo(f.At(EditorLane.LowerWalls, from), f.At(EditorLane.LowerWalls, target));
        f.H.LetGoKeys();

        var expected = free ? target : f.Editor.Grid.Snap(target);
        // Pointer positions are turned back into time, so a small tolerance is allowed.
        Assert.Equal(expected, wall.Time, 0.02f);
        Assert.Equal(EditorLane.LowerWalls, wall.Lane);
    }

    [Fact]
    public void The_arrows_move_the_selection_by_grid_steps_and_change_a_speed_ups_speed()
    {
        using var f = new EditorDeskFixture();
        var wall = f.On(EditorLane.UpperWalls)[4];
        var speedUp = f.On(EditorLane.SpeedUps)[1];
        f.View.ScrollTo(wall.Time - 2f);
        // Copied now, because the entries themselves change when the keys are pressed.
        var (from, speed) = (wall.Time, speedUp.I1);

        f.Click(f.At(EditorLane.UpperWalls, wall.Time));
        // Three steps right and one left make two steps right, so both directions are covered.
        f.Key(Key.Right);
        f.Key(Key.Right);
        f.Key(Key.Left);
        f.Key(Key.Right);
        Assert.Equal(from + 2f * f.Editor.Grid.Step, wall.Time, 0.001f);

        f.View.ScrollTo(speedUp.Time - 2f);
        f.Click(f.At(EditorLane.SpeedUps, speedUp.Time));
        // Two up and one down leave a single press, worth 0.5.
        f.Key(Key.Up);
        f.Key(Key.Up);
        f.Key(Key.Down);
        Assert.Equal(speed + 0.5f, speedUp.I1, 0.001f);
    }

    [Fact]
    public void A_box_over_two_lanes_selects_what_it_covers_and_paste_copies_it_to_the_playhead()
    {
        using var f = new EditorDeskFixture();
        f.View.ScrollTo(10f);
        var (t0, t1) = (f.View.TimeAt(TimelineView.Left + 300f), f.View.TimeAt(TimelineView.Left + 1200f));
        // The expected set comes from the same pixel edges that the drag uses, and is fixed before
        // the drag begins.
        var inBox = f.Editor.Entries.Where(e => e.Time >= t0 && e.Time <= t1 && e.Lane is EditorLane.UpperWalls or EditorLane.LowerWalls).ToHashSet();
        Assert.NotEmpty(inBox);

        f.DragTo(new Vector2(TimelineView.Left + 300f, TimelineView.LaneY(0) + 5f), new Vector2(TimelineView.Left + 1200f, TimelineView.LaneY(1) + 60f));

        Assert.Equal(inBox, f.Editor.Selection.ToHashSet());
        var count = f.Editor.Entries.Count;
        f.Key(Key.C, Key.LeftControl);
        // Moved between copy and paste, so the paste has to use the playhead and not the old
        // times.
        f.Desk.SeekTo(90f);
        f.Key(Key.V, Key.LeftControl);

        Assert.Equal(count + inBox.Count, f.Editor.Entries.Count);
        var first = inBox.Min(e => e.Time);
        // Compares lane and distance from the first entry, rounded to a thousandth and sorted
        // because a selection has no set order. An entry 1.2 s after the first must land 1.2 s
        // after Snap(90).
        Assert.Equal(inBox.Select(e => (e.Lane, MathF.Round(e.Time - first, 3))).OrderBy(x => x).ToList(),
            f.Editor.Selection.Select(e => (e.Lane, MathF.Round(e.Time - f.Editor.Grid.Snap(90f), 3))).OrderBy(x => x).ToList());
    }

    [Fact]
    public void Walls_placed_too_close_are_marked_on_the_timeline_and_the_mark_says_why()
    {
        using var f = new EditorDeskFixture();
        var wall = f.On(EditorLane.UpperWalls)[3];
        f.View.ScrollTo(wall.Time - 2f);
        // The untouched copy has no findings, so the one found later comes from the wall placed
        // here.
        Assert.Empty(f.Editor.Findings);
        f.H.Step();
        Assert.Equal(0, f.Shown(f.Desk.findingMarks));

        // A lower wall a step after an upper one leaves no time to flip.
        f.Click(f.At(EditorLane.LowerWalls, wall.Time + f.Editor.Grid.Step));

        var finding = Assert.Single(f.Editor.Findings);
        Assert.True(f.Shown(f.Desk.findingMarks) >= 1);
        // Hovering over the marked time must bring the finding's own message into the status line.
        f.H.MovePointer(f.At(finding.Lane, finding.Time));
        f.H.Step();
        Assert.Equal(finding.Message, f.Desk.statusText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_waveform_is_drawn_from_the_song_with_its_loud_second_where_the_song_has_it(bool streamed)
    {
        using var f = new EditorDeskFixture();
        var clip = f.Desk.preview.Clip!;
        var samples = new float[clip.SampleRate * clip.Channels * 30];
        // Of thirty seconds only the eleventh has sound, so each column drawn has a known place.
        for (var i = clip.SampleRate * clip.Channels * 10; i < clip.SampleRate * clip.Channels * 11; i++)
        {
            // Dividing by the channel count gives the frame, so all channels of a frame share a
            // value and the sign flips from frame to frame. In stereo, samples 0 and 1 are 0.8,
            // and samples 2 and 3 are -0.8.
            samples[i] = (i / clip.Channels & 1) == 0 ? 0.8f : -0.8f;
        }
        if (streamed)
        {
            clip.SetSource(new HeldSource(samples, clip.Channels));
        }
        else
        {
            clip.SetSamples(samples);
        }
        // The peaks are worked out on a worker, so the wait is in real time: a loaded machine may take a while.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            f.H.Step();
            return f.Desk.Peaks is not null;
        }, TimeSpan.FromSeconds(30)), "the waveform's peaks never came");
        // The song starts waitSongTime into the chart, so its second 10 lies at waitSongTime + 10.
        // Scrolling to five seconds before that brings it into view.
        f.View.ScrollTo(f.Record.waitSongTime + 5f);
        f.H.Step();

        var shown = f.Desk.waveColumns.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<UIRect>()!).ToList();
        Assert.NotEmpty(shown);
        var loud = (f.View.X(f.Record.waitSongTime + 10f), f.View.X(f.Record.waitSongTime + 11f));
        // Ten pixels of slack on each side allow for the width of a column.
        Assert.All(shown, r => Assert.InRange(r.AnchoredPosition.X, loud.Item1 - 10f, loud.Item2 + 10f));
        Assert.All(shown, r => Assert.True(r.Size.Y > TimelineView.WaveHeight * 0.8f));
    }

    [Fact]
    public void Leaving_with_changes_asks_and_a_kept_draft_reopens_with_them()
    {
        var drafts = new MemoryDraftStore();
        using var f = new EditorDeskFixture(drafts: drafts);
        f.View.ScrollTo(20f);
        f.Click(f.At(EditorLane.Smashers, 30f));
        // Counted with the new smasher in, so the reopened draft has to contain it.
        var count = f.Editor.Entries.Count;

        f.Key(Key.Escape);
        Assert.True(f.Desk.quitPanel!.ActiveSelf);
        // Escape again stays, as STAY does; the changes are still there to be asked about.
        f.Key(Key.Escape);
        Assert.False(f.Desk.quitPanel.ActiveSelf);
        Assert.Equal(EditorScene.SceneName, f.H.World.ActiveSceneName);
        f.Key(Key.Escape);
        Assert.True(f.Desk.quitPanel.ActiveSelf);
        f.H.Click(EditorScene.Buttons["QuitDraft"].GameObject);
        f.H.Step(2);
        Assert.Equal(MenuScene.SceneName, f.H.World.ActiveSceneName);
        Assert.NotNull(drafts.Find());

        // Nothing is handed to the scene here; it has to find the draft in the store by itself.
        f.H.World.LoadScene(EditorScene.SceneName);
        f.H.Step(2);
        Assert.Equal(count, f.Desk.Editor.Entries.Count);
        Assert.EndsWith("(draft)", f.Desk.titleText!.Value);
    }

    [Fact]
    public void Editors_side_by_side_each_keep_their_own_buttons()
    {
        using var first = new EditorDeskFixture();
        using var second = new EditorDeskFixture();

        // Stepping a harness makes its world the current one, so the same static lookup then gives
        // that editor's buttons.
        first.H.Step();
        var mine = EditorScene.Buttons["QuitDraft"];
        second.H.Step();
        var theirs = EditorScene.Buttons["QuitDraft"];
        first.H.Step();

        Assert.NotSame(mine, theirs);
        Assert.Same(mine, EditorScene.Buttons["QuitDraft"]);
    }

    [Fact]
    public void Escape_with_nothing_unsaved_leaves_for_the_menu_at_once_and_keeps_no_draft()
    {
        var drafts = new MemoryDraftStore();
        using var f = new EditorDeskFixture(drafts: drafts);

        f.Key(Key.Escape);
        f.H.Step(2);

        Assert.Equal(MenuScene.SceneName, f.H.World.ActiveSceneName);
        Assert.Null(drafts.Find());
    }

    [Fact]
    public void A_playtest_starts_at_the_playhead_and_escape_comes_back_to_the_same_place()
    {
        using var f = new EditorDeskFixture();
        // Zoom and scroll are both moved from where the editor opened, so coming back to the
        // defaults would fail.
        f.View.ZoomAt(TimelineView.Left, 0.5f);
        f.View.ScrollTo(40f);
        f.Desk.SeekTo(45f);
        var (start, zoom) = (f.View.Start, f.View.SecondsPerPixel);

        f.Key(Key.P);
        f.H.Step(3);
        Assert.Equal(EditorScene.PlaytestSceneName, f.H.World.ActiveSceneName);
        // The playtest has run a few frames by now, so the time may be slightly past 45 but not
        // back at the start.
        Assert.InRange(GameManager.instance!.ChartTime, 45f, 46f);

        f.Key(Key.Escape);
        f.H.Step(2);
        Assert.Equal(EditorScene.SceneName, f.H.World.ActiveSceneName);
        // Compared exactly: the place is to be restored as stored, not worked out again.
        Assert.Equal((45f, start, zoom), (f.Desk.opening.Playhead, f.View.Start, f.View.SecondsPerPixel));
    }

    // A song kept outside the clip, as a host streams one from its file.
    private sealed class HeldSource(float[] samples, int channels) : ISampleSource
    {
        public int FrameCount => samples.Length / channels;

        public bool Read(long frame, Span<float> into)
        {
            // Frames become sample offsets by the channel count: frame 100 in stereo starts at
            // sample 200. The span's length is in samples, and a read past the end throws instead
            // of returning false.
            samples.AsSpan((int)frame * channels, into.Length).CopyTo(into);
            return true;
        }
    }
}
