/*
 * Runs a small state machine held in _drag, driven by ReadPointer from Update. Press chooses the
 * state from what lies under the pointer, Hold updates the pending shift, lane or marker time, and
 * Release clears the state and hands the result to the editing model in a single call. Until then
 * the drawing code previews the drag from the same fields. Scrubbing differs: it moves the
 * playhead at once, on the press and on each held frame.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

// The pointer on the timeline: a click places or selects, a drag moves the selection or a marker, a drag from
// empty space draws a selection box, and a click on the ruler or the waveform puts the playhead there.
public sealed partial class EditorDesk
{
    private const float HitSlack = 9f;
    /// <summary>
    /// A press on an empty spot that travels no further than this stays a click and places an
    /// entry; beyond it, it becomes a box.
    /// </summary>
    private const float DragStart = 6f;

    /// <summary>
    /// Pending is a press on an empty spot of a lane, not yet known to be a click or a box.
    /// </summary>
    private enum Drag
    {
        None,
        Pending,
        Move,
        Box,
        Marker,
        Scrub,
    }

    private Drag _drag;
    private Vector2 _pressPoint;
    private EditorLane _pressLane;
    private float _moveShift;
    /// <summary>
    /// Null while the drag has no new lane to offer, so the entries keep their own.
    /// </summary>
    private EditorLane? _moveLane;
    private EditorEntry? _grabbed;
    private EditorMarker _marker;
    private float _markerTime;

    /// <summary>Free placement: held, nothing snaps to the grid.</summary>
    private bool Free => (Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift));

    private bool Adding => (Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl));

    private void ReadPointer()
    {
        var p = Input.PointerPosition;
        if (Input.Scroll != 0f && TimelineView.InStrip(p.X) && p.Y >= TimelineView.RulerTop && p.Y < TimelineView.Bottom)
        {
            if (Adding)
            {
                // The two factors are inverses (0.8 × 1.25 = 1), so one notch in and one out
                // restore the zoom.
                View.ZoomAt(p.X, Input.Scroll > 0f ? 0.8f : 1.25f);
            }
            else
            {
                View.ScrollBy(-Input.Scroll * View.Span * 0.1f);
            }
        }
        // Only the wheel is read in this case; presses, drags and the hover text are skipped.
        if (Input.PointerFromKeyboard)
        {
            return;
        }
        if (Input.PointerPressed)
        {
            Press(p);
        }
        else if (Input.PointerHeld && _drag != Drag.None)
        {
            Hold(p);
        }
        // Not part of the chain above, so a press and release seen in the same frame still
        // completes as a click.
        if (Input.PointerReleased && _drag != Drag.None)
        {
            Release(p);
        }
        ShowHovered(p);
    }

    private void Press(Vector2 p)
    {
        // Drops any drag left open, so the early returns below leave nothing for Release to act
        // on.
        _drag = Drag.None;
        if (!TimelineView.InStrip(p.X) || World.UI.HitTest(p) is not null)
        {
            return;
        }
        _pressPoint = p;
        if (TimelineView.OverWave(p.Y))
        {
            _drag = Drag.Scrub;
            MovePlayhead(p.X);
            return;
        }
        if (TimelineView.LaneAt(p.Y) is not { } lane)
        {
            return;
        }
        _pressLane = lane;
        switch (lane)
        {
            case EditorLane.Markers:
                if (MarkerAt(p.X) is { } m)
                {
                    (_drag, _marker, _markerTime) = (Drag.Marker, m, Editor.MarkerTime(m));
                }
                return;
            case EditorLane.ColourChanges:
                NextColourAt(p.X);
                return;
        }
        _grabbed = EntryAt(lane, p.X);
        if (_grabbed is null)
        {
            _drag = Drag.Pending;
            return;
        }
        // Control on a selected entry takes it out of the selection, and _drag stays None so that
        // no move begins.
        if (Adding && Editor.IsSelected(_grabbed))
        {
            Editor.Deselect(_grabbed);
            _grabbed = null;
            return;
        }
        // An entry already selected leaves the selection alone, so the whole group can be dragged
        // by any of its members.
        if (!Editor.IsSelected(_grabbed))
        {
            Editor.Select(_grabbed, Adding);
        }
        (_drag, _moveShift, _moveLane) = (Drag.Move, 0f, null);
    }

    private void Hold(Vector2 p)
    {
        switch (_drag)
        {
            case Drag.Pending when Vector2.Distance(p, _pressPoint) > DragStart:
                _drag = Drag.Box;
                break;
            case Drag.Move:
                var first = EarliestSelected();
                var raw = first + (p.X - _pressPoint.X) * View.SecondsPerPixel;
                // Only the earliest entry is snapped and the rest share its shift, which keeps
                // their spacing. On a 0.25 grid, an earliest entry at 1.1 dragged by 0.2 gives
                // 1.3, snaps to 1.25, and everything moves by 0.15.
                _moveShift = (Free ? raw : Editor.Grid.Snap(raw)) - first;
                // Lanes after Smashers are refused as targets, and so is the lane the press began
                // in.
                _moveLane = TimelineView.LaneAt(p.Y) is { } to && to != _pressLane && to <= EditorLane.Smashers ? to : null;
                break;
            case Drag.Marker:
                var t = View.TimeAt(p.X);
                _markerTime = Free ? t : Editor.Grid.Snap(t);
                break;
            case Drag.Scrub:
                MovePlayhead(p.X);
                break;
        }
    }

    private void Release(Vector2 p)
    {
        var drag = _drag;
        _drag = Drag.None;
        switch (drag)
        {
            case Drag.Pending when _pressLane <= EditorLane.SpeedUps:
                // The time comes from the press, so a slight slip of the pointer before the
                // release doesn't shift the new entry.
                var placed = Editor.Place(_pressLane, View.TimeAt(_pressPoint.X), Free);
                Editor.Select(placed);
                break;
            case Drag.Box:
                var lanes = (TimelineView.LaneAt(_pressPoint.Y) ?? EditorLane.UpperWalls, TimelineView.LaneAt(p.Y) ?? EditorLane.Markers);
                Editor.SelectBox(View.TimeAt(_pressPoint.X), View.TimeAt(p.X), lanes.Item1, lanes.Item2, Adding);
                break;
            // A plain click on an entry has no shift and no new lane, so it selects without making
            // an edit.
            case Drag.Move when _moveShift != 0f || _moveLane is not null:
                // Hold has already snapped the shift unless Shift was held, so it is applied
                // exactly as previewed.
                Editor.MoveSelection(_moveShift, _moveLane, free: true);
                break;
            case Drag.Marker:
                Editor.MoveMarker(_marker, _markerTime, free: true);
                break;
        }
        _moveShift = 0f;
        _moveLane = null;
    }

    private float EarliestSelected() => Editor.SelectionStart;

    /// <summary>
    /// Finds the nearest entry of the lane within HitSlack pixels, or null. On a tie the later one
    /// in the list wins, since an equal gap also replaces the best.
    /// </summary>
    private EditorEntry? EntryAt(EditorLane lane, float x)
    {
        EditorEntry? best = null;
        var bestGap = HitSlack;
        var entries = Editor.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var gap = MathF.Abs(View.X(entries[i].Time) - x);
            if (entries[i].Lane == lane && gap <= bestGap)
            {
                (best, bestGap) = (entries[i], gap);
            }
        }
        return best;
    }

    /// <summary>
    /// Returns the first marker within reach in enum order, not the nearest.
    /// </summary>
    private EditorMarker? MarkerAt(float x)
    {
        for (var m = 0; m < 3; m++)
        {
            if (MathF.Abs(View.X(Editor.MarkerTime((EditorMarker)m)) - x) <= HitSlack)
            {
                return (EditorMarker)m;
            }
        }
        return null;
    }

    // A click on a colour change gives that colour of the cycle the next one of the palette.
    private void NextColourAt(float x)
    {
        for (var i = 0; i < _colourChanges.Count; i++)
        {
            var (t, index) = _colourChanges[i];
            // The reach of 16 covers the mark's half width of 14 and a little more. An index with
            // no colour in the level is passed over, since there is nothing to replace.
            if (MathF.Abs(View.X(t) - x) <= 16f && index < Editor.Level.colors.Count)
            {
                Editor.SetColour(index, EditorColours.After(Editor.Level.colors[index]));
                // OnChanged refills the list being walked, so the loop must not go on after an
                // edit.
                return;
            }
        }
    }

    private void MovePlayhead(float x)
    {
        var t = View.TimeAt(x);
        SeekTo(Free ? t : Editor.Grid.Snap(t));
    }

    // The finding under the pointer says what it is in the status line.
    private void ShowHovered(Vector2 p)
    {
        if (statusText is null)
        {
            return;
        }
        // The help line stands whenever no finding is near the pointer; where several are, the
        // first in the list is shown.
        var text = HelpLine;
        if (TimelineView.LaneAt(p.Y) is { } lane)
        {
            var findings = Editor.Findings;
            for (var i = 0; i < findings.Count; i++)
            {
                if (findings[i].Lane == lane && MathF.Abs(View.X(findings[i].Time) - p.X) <= HitSlack)
                {
                    text = findings[i].Message;
                    break;
                }
            }
        }
        if (!ReferenceEquals(statusText.Value, text))
        {
            statusText.Value = text;
        }
    }

    public const string HelpLine = "click: place/select · drag: move · drag empty: box · shift: free · ctrl: add · del · ctrl+z/y · ctrl+c/b/v · space: play · P: playtest";
}
