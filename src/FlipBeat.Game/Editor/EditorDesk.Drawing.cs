/*
 * Turns the state of the editing model into positions, sizes and colours of pooled quads and
 * labels. OnChanged runs when the model reports a change and caches what is costly to derive:
 * colour changes, speed-up texts and the status lines. Draw runs at the end of the desk's Update
 * and reads those caches. Most drawing methods walk their data, take marks from the front of a
 * pool and hide the rest, so the pool's length caps what can be seen. A drag in progress is
 * previewed from the pointer's fields, while the model keeps its old values until the release.
 */
using System.Globalization;
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

// Drawing: every mark is a quad of a pool placed again each frame; what did not move is left as it is.
public sealed partial class EditorDesk
{
    private const float EntryWidth = 10f;
    private const float MarkSize = 16f;

    /// <summary>
    /// Made once, so a bar's label gets the same string instance each time and can be compared by
    /// reference in DrawGrid.
    /// </summary>
    private static readonly string[] s_barNumbers = MakeNumbers(4000);

    /// <summary>
    /// Refilled by OnChanged and also read by the pointer code to find the colour change under a
    /// click.
    /// </summary>
    private readonly List<(float Time, int Colour)> _colourChanges = new();
    /// <summary>
    /// The strings stay the same instances between two changes of the model, which is what
    /// DrawEntries' reference check relies on.
    /// </summary>
    private readonly Dictionary<EditorEntry, string> _valueTexts = new();
    /// <summary>
    /// NaN is unequal to every number, so the first Draw that has peaks draws the wave. TakePeaks
    /// sets it back to NaN for the same effect.
    /// </summary>
    private float _viewDrawn = float.NaN;
    private float _sppDrawn = float.NaN;
    /// <summary>
    /// The value 1 means not measured yet; DrawWave then scans the peaks for the loudest one.
    /// </summary>
    private float _wavePeak = 1f;

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return numbers;
    }

    /// <summary>
    /// Subscribed to the model's Changed event, and also called once from Awake so that the caches
    /// are filled before the first Draw.
    /// </summary>
    private void OnChanged()
    {
        _colourChanges.Clear();
        _colourChanges.AddRange(Editor.ColourChanges());
        _valueTexts.Clear();
        foreach (var e in Editor.Entries)
        {
            if (e.Lane == EditorLane.SpeedUps)
            {
                // A speed of 2.5 with 0.15 s off reads "2.5 -0.15s"; with nothing off it reads
                // "2.5".
                _valueTexts[e] = string.Create(CultureInfo.InvariantCulture, $"{e.I1:0.##}") + (e.I2 > 0f ? string.Create(CultureInfo.InvariantCulture, $" -{e.I2:0.##}s") : "");
            }
        }
        var g = Editor.Grid;
        if (gridText is not null)
        {
            gridText.Value = string.Create(CultureInfo.InvariantCulture, $"{g.Bpm:0.##} BPM   FIRST BEAT {g.FirstBeat:0.000} s   GRID 1/{g.Subdivision}");
        }
        if (checkText is not null)
        {
            var n = Editor.Findings.Count;
            checkText.Value = n == 0 ? "CHECKER: ALL CLEAR" : string.Create(CultureInfo.InvariantCulture, $"CHECKER: {n} FINDING{(n == 1 ? "" : "S")}");
            checkText.Color = n == 0 ? Content.Palette.Lime : Content.Palette.Red;
        }
        // SeekTo clamps the playhead to the view's length, so this has to follow every edit that
        // moves the end.
        View.SetLength(Editor.Level.waitSongTime + Editor.Level.end);
    }

    private void Draw()
    {
        // The wave is the one part skipped while the view stands still, since each column needs a
        // lookup over a range of peaks.
        if (_peaks is not null && (View.Start != _viewDrawn || View.SecondsPerPixel != _sppDrawn))
        {
            DrawWave();
            _viewDrawn = View.Start;
            _sppDrawn = View.SecondsPerPixel;
        }
        DrawGrid();
        DrawEntries();
        DrawColours();
        DrawMarkers();
        DrawFindings();
        DrawDeaths();
        var x = View.X(opening.Playhead);
        Show(playhead, TimelineView.InStrip(x), x - 1.5f, TimelineView.RulerTop, 3f, TimelineView.Bottom - TimelineView.RulerTop);
        DrawBox();
    }

    private void DrawWave()
    {
        if (_wavePeak == 1f)
        {
            // The floor keeps a silent song from causing a division by zero when the scale is
            // worked out below.
            _wavePeak = 1e-3f;
            for (var i = 0; i < _peaks!.Count; i++)
            {
                _wavePeak = MathF.Max(_wavePeak, MathF.Max(-_peaks.Low[i], _peaks.High[i]));
            }
        }
        var columnWidth = TimelineView.Width / waveColumns.Length;
        // Pixels per unit of amplitude on each side of the middle: the loudest peak reaches 0.48
        // of the strip's height, leaving a small margin.
        var half = TimelineView.WaveHeight * 0.48f / _wavePeak;
        var mid = TimelineView.WaveTop + TimelineView.WaveHeight * 0.5f;
        var songStart = Editor.Level.waitSongTime;
        for (var c = 0; c < waveColumns.Length; c++)
        {
            var x = TimelineView.Left + c * columnWidth;
            // The view counts on the level's clock and the peaks on the song's, so the wait before
            // the song is taken off.
            var t0 = View.TimeAt(x) - songStart;
            var (lo, hi) = _peaks!.Range(t0, t0 + columnWidth * View.SecondsPerPixel);
            var top = mid - hi * half;
            // Y grows downwards, so the high value gives the top edge. With a peak of 1, a range
            // of -0.25 to 0.5 starts 0.24 of the strip's height above the middle and is 0.36 of it
            // tall. A column with no range is hidden, and a very quiet one still gets a pixel.
            Show(waveColumns[c], hi > lo, x, top, columnWidth - 1f, MathF.Max(1f, (hi - lo) * half));
        }
    }

    private void DrawGrid()
    {
        var g = Editor.Grid;
        // The finest of step, beat, bar or a run of bars whose lines fit the pool.
        var step = g.Step;
        var most = gridLines.Length;
        // With a step of 0.125 s, beats of 0.5 s and bars of 2 s, the spacing goes 0.125, 0.5, 2,
        // 4, 8 until the lines fit.
        while (View.Span / step > most)
        {
            step = step < g.SecondsPerBeat ? g.SecondsPerBeat : step < g.SecondsPerBar ? g.SecondsPerBar : step * 2f;
        }
        // Counted in beats, so a grid of heard beats draws its lines where they were heard.
        var stepBeats = step / g.SecondsPerBeat;
        // Index of the first line at or after the view's left edge. With the first beat at 0.3, a
        // step of 0.5 and a view from 1.0, 1.4 rounds up to 2, a line at 1.3 s. The small
        // tolerance keeps a heard beat lying right on the edge.
        var first = g.Beats is null ? (int)MathF.Ceiling((View.Start - g.FirstBeat) / step) : (int)MathF.Ceiling(g.BeatAt(View.Start) / stepBeats - 1e-4f);
        var used = 0;
        var labels = 0;
        // A view of 20 bars with 8 labels gives 2.5, rounded up to 3, so bars 1, 4, 7 and so on
        // are numbered.
        var barsPerLabel = Math.Max(1, (int)MathF.Ceiling(View.Span / g.SecondsPerBar / barLabels.Length));
        for (var k = first; used < most; k++)
        {
            // Each time is worked out from the index, not added to the last one, so rounding
            // errors don't pile up along the view.
            var t = g.Beats is null ? g.FirstBeat + k * step : g.TimeOf(k * stepBeats);
            if (t > View.End)
            {
                break;
            }
            var beats = g.Beats is null ? (t - g.FirstBeat) / g.SecondsPerBeat : k * stepBeats;
            // Float times rarely land on whole numbers, hence the tolerance. Beat 8 is on a bar,
            // beat 6 only on a beat, and 6.25 on neither.
            var onBar = MathF.Abs(beats / 4f - MathF.Round(beats / 4f)) < 1e-3f;
            var onBeat = MathF.Abs(beats - MathF.Round(beats)) < 1e-3f;
            var x = View.X(t);
            var line = gridLines[used++];
            line.Color = onBar ? Content.Palette.Soft.WithAlpha(0.5f) : onBeat ? Content.Palette.Soft.WithAlpha(0.22f) : Content.Palette.Soft.WithAlpha(0.1f);
            Show(line, true, x - (onBar ? 1f : 0.5f), TimelineView.RulerTop, onBar ? 2f : 1f, TimelineView.Bottom - TimelineView.RulerTop);
            var bar = (int)MathF.Round(beats / 4f);
            // Bars before the first beat get a line but no number. Bars count from 0 here and from
            // 1 on the label.
            if (onBar && bar >= 0 && bar % barsPerLabel == 0 && labels < barLabels.Length && bar + 1 < s_barNumbers.Length)
            {
                var label = barLabels[labels++];
                if (!ReferenceEquals(label.Value, s_barNumbers[bar + 1]))
                {
                    label.Value = s_barNumbers[bar + 1];
                }
                Place(label.GameObject, x + 4f, TimelineView.RulerTop + 2f);
            }
        }
        Hide(gridLines, used);
        for (var i = labels; i < barLabels.Length; i++)
        {
            SetShown(barLabels[i].GameObject, false);
        }
    }

    private void DrawEntries()
    {
        var entries = Editor.Entries;
        var used = 0;
        var values = 0;
        for (var i = 0; i < entries.Count && used < entryMarks.Length; i++)
        {
            var e = entries[i];
            var selected = Editor.IsSelected(e);
            // While a move is being dragged, selected entries are drawn where they would land;
            // Release is what writes the shift to the model.
            var t = selected && _drag == Drag.Move ? e.Time + _moveShift : e.Time;
            // Only obstacles preview the new lane; other selected entries shift in time and keep
            // their own.
            var lane = selected && _drag == Drag.Move && _moveLane is { } to && e.IsObstacle ? to : e.Lane;
            var x = View.X(t);
            // The margin lets a mark slide out past the edge instead of vanishing while part of it
            // is still in view.
            if (x < TimelineView.Left - EntryWidth || x > TimelineView.Left + TimelineView.Width + EntryWidth)
            {
                continue;
            }
            var mark = entryMarks[used++];
            mark.Color = selected ? Color.White : Scenes.EditorScene.LaneColour(lane);
            var y = TimelineView.LaneY((int)lane);
            Show(mark, true, x - EntryWidth * 0.5f, y + 8f, EntryWidth, TimelineView.LaneHeight - 16f);
            if (lane == EditorLane.SpeedUps && values < valueLabels.Length && _valueTexts.TryGetValue(e, out var text))
            {
                var label = valueLabels[values++];
                if (!ReferenceEquals(label.Value, text))
                {
                    label.Value = text;
                }
                Place(label.GameObject, x + EntryWidth, y + 4f);
            }
        }
        Hide(entryMarks, used);
        for (var i = values; i < valueLabels.Length; i++)
        {
            SetShown(valueLabels[i].GameObject, false);
        }
    }

    private void DrawColours()
    {
        var colours = Editor.Level.colors;
        var used = 0;
        var y = TimelineView.LaneY((int)EditorLane.ColourChanges);
        for (var i = 0; i < _colourChanges.Count && used < colourMarks.Length; i++)
        {
            var (t, index) = _colourChanges[i];
            var x = View.X(t);
            if (!TimelineView.InStrip(x))
            {
                continue;
            }
            var mark = colourMarks[used++];
            // An index past the end of the level's colours is drawn white instead of failing.
            mark.Color = index < colours.Count ? colours[index] : Color.White;
            Show(mark, true, x - 14f, y + 18f, 28f, TimelineView.LaneHeight - 36f);
        }
        Hide(colourMarks, used);
    }

    private void DrawMarkers()
    {
        var y = TimelineView.LaneY((int)EditorLane.Markers);
        // Marks and labels are indexed by the marker itself, not packed from the front, so both
        // arrays need three elements.
        for (var m = 0; m < 3; m++)
        {
            var marker = (EditorMarker)m;
            var t = _drag == Drag.Marker && _marker == marker ? _markerTime : Editor.MarkerTime(marker);
            var x = View.X(t);
            var shown = TimelineView.InStrip(x);
            Show(markerMarks[m], shown, x - 3f, y + 4f, 6f, TimelineView.LaneHeight - 8f);
            SetShown(markerLabels[m].GameObject, shown);
            if (shown)
            {
                // Each label sits 28 lower than the one before, so markers close in time keep
                // readable names.
                Place(markerLabels[m].GameObject, x + 6f, y + 4f + m * 28f);
            }
        }
    }

    private void DrawFindings()
    {
        var findings = Editor.Findings;
        var used = 0;
        for (var i = 0; i < findings.Count && used < findingMarks.Length; i++)
        {
            var f = findings[i];
            var x = View.X(f.Time);
            if (!TimelineView.InStrip(x))
            {
                continue;
            }
            var y = TimelineView.LaneY((int)f.Lane);
            // Placed 3 above the lane's top edge, so it overlaps the lane's marks only at their
            // upper end.
            Show(findingMarks[used++], true, x - MarkSize * 0.5f, y - 3f, MarkSize, MarkSize * 0.6f);
        }
        Hide(findingMarks, used);
    }

    private void DrawDeaths()
    {
        var proof = opening.Proof;
        var used = 0;
        if (proof is { Done: true })
        {
            // Once the level has been edited since the proof was run, its deaths are drawn faint,
            // as they may no longer hold.
            var fresh = proof.Revision == Editor.Revision;
            for (var i = 0; i < proof.Lost && i < deathMarks.Length; i++)
            {
                var x = View.X(proof.SpotAt(i));
                if (!TimelineView.InStrip(x))
                {
                    continue;
                }
                deathMarks[used].Color = Content.Palette.Red.WithAlpha(fresh ? 0.8f : 0.3f);
                Show(deathMarks[used], true, x - 1.5f, TimelineView.WaveTop, 3f, TimelineView.Bottom - TimelineView.WaveTop);
                // Line and head share one index, so deathHeads must be at least as long as
                // deathMarks.
                Show(deathHeads[used], true, x - 9f, TimelineView.WaveTop, 18f, 18f);
                used++;
            }
        }
        Hide(deathMarks, used);
        Hide(deathHeads, used);
    }

    private void DrawBox()
    {
        if (_drag != Drag.Box)
        {
            SetShown(selectionBox.GameObject, false);
            return;
        }
        var p = Input.PointerPosition;
        // The drag may go in any direction, so the corners are sorted to keep width and height
        // from going negative.
        var (x0, x1) = (MathF.Min(_pressPoint.X, p.X), MathF.Max(_pressPoint.X, p.X));
        var (y0, y1) = (MathF.Min(_pressPoint.Y, p.Y), MathF.Max(_pressPoint.Y, p.Y));
        Show(selectionBox, true, x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A hidden quad keeps its old place and size; both are set again when it is next shown.
    /// </summary>
    private static void Show(Image quad, bool shown, float x, float y, float width, float height)
    {
        SetShown(quad.GameObject, shown);
        if (!shown)
        {
            return;
        }
        var rect = quad.GameObject.GetComponent<UIRect>()!;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
    }

    private static void Place(GameObject o, float x, float y)
    {
        SetShown(o, true);
        o.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// Switches off marks left over from an earlier frame; callers pass the count they used, which
    /// is the first free index.
    /// </summary>
    private static void Hide(Image[] quads, int from)
    {
        for (var i = from; i < quads.Length; i++)
        {
            SetShown(quads[i].GameObject, false);
        }
    }

    /// <summary>
    /// The pools are walked every frame, so SetActive is called only when the state really changes.
    /// </summary>
    private static void SetShown(GameObject o, bool shown)
    {
        if (o.ActiveSelf != shown)
        {
            o.SetActive(shown);
        }
    }
}
