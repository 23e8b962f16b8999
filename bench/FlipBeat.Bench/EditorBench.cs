/*
 * Measures what a frame of the level editor costs in time and allocated bytes while its timeline
 * is scrolled and zoomed. Run owns the window, and Measure builds the level, waits for the
 * waveform, warms up and then plays a fixed list of keys. Frame does one step and one draw for
 * each key and measures the two apart. Script works out the keys beforehand by following the zoom
 * on a TimelineView of its own. The goals are only printed: the exit code is 1 only when the
 * window or the waveform is missing.
 */
using System.Diagnostics;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Platform;
using Raylib_cs;

namespace FlipBeat.Bench;

/// <summary>
/// The level editor in a window on a 3-minute level with 500 entries and its waveform, scrolled with the arrow
/// keys across the whole timeline at ten zooms, out and in again with the zoom keys: the time and the bytes of
/// the editor's own work each frame (input, the desk, the layout) and of the drawing. Needs a display (xvfb-run).
/// </summary>
public static class EditorBench
{
    private const int Entries = 500;
    private const float Minutes = 3f;
    private const int Warmup = 120;

    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "FlipBeat editor bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("editor: no window (run it under xvfb-run -a)");
            return 1;
        }
        // Zero lifts raylib's frame limit, so EndDrawing does not wait to hold a frame rate.
        Raylib.SetTargetFPS(0);
        try
        {
            // Measure disposes its renderer before it returns, and so before the window is closed.
            return Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure()
    {
        var game = GameScenes.Create();
        var level = LongLevel(game.Levels.Find("Neon Drive")!);
        var clip = game.Assets.LoadClip(level.song)!;
        // Four seconds longer than the level, with the level's own song clip overwritten by
        // generated samples.
        clip.SetSamples(Noise(clip.SampleRate, clip.Channels, Minutes * 60f + 4f));
        using var h = new Harness(game.Registry, game.Assets);
        h.Services.Get<EditorShelf>().Use(game.Shelf);
        h.Build(w => EditorOpener.OpenCopy(w, level, load: false));
        h.Open(EditorScene.SceneName);
        var desk = EditorScene.Last!;
        using var renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, "Fonts"), new ConsoleLog());
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The peaks are not there at once, so frames are run until they appear, for up to 600
        // tries with a 5 ms pause after each. Measuring earlier would time an editor without its
        // waveform.
        for (var i = 0; i < 600 && desk.Peaks is null; i++)
        {
            Frame(h, renderer, viewport, Key.None, out _, out _);
            Thread.Sleep(5);
        }
        if (desk.Peaks is null)
        {
            Console.Error.WriteLine("editor: the waveform never came");
            return 1;
        }

        var script = Script(desk);
        // Plays the first keys of the same script with the figures thrown away, so that first-use
        // costs such as JIT compilation stay largely out of the results.
        for (var i = 0; i < Warmup; i++)
        {
            Frame(h, renderer, viewport, script[i % script.Count], out _, out _);
        }
        h.PressKey(Key.Home);
        var work = new List<double>(script.Count);
        var draw = new List<double>(script.Count);
        long workBytes = 0, drawBytes = 0;
        var allocating = 0;
        var lastKey = Key.None;
        var most = 0;
        foreach (var key in script)
        {
            var (w, d) = Frame(h, renderer, viewport, key, out var wb, out var db);
            work.Add(w);
            draw.Add(d);
            workBytes += wb;
            drawBytes += db;
            // Counted on every 25th frame, between measurements, so the figure printed is the
            // highest seen in those samples and may miss a higher peak.
            if (work.Count % 25 == 0)
            {
                most = Math.Max(most, desk.entryMarks.Count(m => m.GameObject.ActiveSelf));
            }
            // Keeps the last key whose frame allocated, as a hint to which action to look into.
            if (wb > 0)
            {
                allocating++;
                lastKey = key;
            }
        }
        Console.WriteLine($"editor: {Entries} entries over {Minutes:0} minutes, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {script.Count} frames of scrolling and zooming");
        Console.WriteLine($"  editor's own work: median {Pct(work, 0.5):0.000} ms, p99 {Pct(work, 0.99):0.000} ms, max {work.Max():0.000} ms  (goal p99 <= 4 ms)");
        Console.WriteLine($"  drawing          : median {Pct(draw, 0.5):0.000} ms, p99 {Pct(draw, 0.99):0.000} ms");
        Console.WriteLine($"  allocated: editor's work {workBytes / (double)script.Count:0.0} B per frame (goal 0), drawing {drawBytes / (double)script.Count:0.0} B per frame");
        Console.WriteLine($"  frames whose work allocated: {allocating} (the last on {lastKey}); most entries drawn at once: {most}");
        return 0;
    }

    private static (double Work, double Draw) Frame(Harness h, Renderer renderer, Viewport viewport, Key key, out long workBytes, out long drawBytes)
    {
        if (key != Key.None)
        {
            // Pressed before the first readings, so the press itself is not charged to the editor.
            h.PressKey(key);
        }
        // Counts this thread only; allocations on other threads do not show up in either figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        h.Step();
        var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var middle = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(h.World, viewport);
        Raylib.EndDrawing();
        var draw = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        workBytes = middle - before;
        drawBytes = GC.GetAllocatedBytesForCurrentThread() - middle;
        return (work, draw);
    }

    // From the whole level in view, zoomed in step by step; at each zoom the arrows walk the view from the start to
    // the end of the level, then Home goes back.
    private static List<Key> Script(EditorDesk desk)
    {
        var keys = new List<Key>();
        for (var i = 0; i < 12; i++)
        {
            keys.Add(Key.Minus);
        }
        var view = new TimelineView();
        view.SetLength(desk.View.Length);
        // Zooms the local view far out, to match the twelve Minus presses queued above.
        view.ZoomAt(TimelineView.Left, 100f);
        for (var zoom = 0; zoom < 10; zoom++)
        {
            keys.Add(Key.Home);
            // Each Right is taken to move the view by an eighth of its span. For a length of 180
            // and a span of 90 that is 184 / 11.25 = 16.4, so 17 presses.
            var steps = (int)MathF.Ceiling((view.Length + 4f) / (view.Span * 0.125f));
            for (var s = 0; s < steps; s++)
            {
                keys.Add(Key.Right);
            }
            keys.Add(Key.Equals);
            keys.Add(Key.Equals);
            // Mirrors the two Equals presses just queued, 0.8 for each. If the editor's zoom or
            // scroll steps change, these factors must follow, or the arrows stop short of the end
            // or run past it.
            view.ZoomAt(TimelineView.Left, 0.64f);
        }
        return keys;
    }

    /// <summary>A level of the song's length with 500 entries: walls on both edges, smashers and speed-ups, a half beat apart at least.</summary>
    private static LevelData LongLevel(LevelData from)
    {
        var level = LevelCopy.Of(from);
        level.end = (int)(Minutes * 60f);
        var grid = new BeatGrid(SongLibrary.Find(level.song)!);
        // The fixed seed gives the same level on each run, so results can be compared.
        var random = new Random(5);
        var editor = new LevelEditor(level, grid);
        // ToList takes a copy, so deleting does not disturb the collection being read.
        editor.Delete(editor.Entries.ToList());
        // With an end of 180 this is 176 / 500 = 0.352 between entries.
        var step = (level.end - 4f) / Entries;
        for (var i = 0; i < Entries; i++)
        {
            // Every 25th entry is a speed-up, 20 of the 500; the others are spread at random over
            // lanes 0 to 2.
            var lane = i % 25 == 0 ? EditorLane.SpeedUps : (EditorLane)random.Next(0, 3);
            editor.Place(lane, level.waitSongTime + 2f + i * step);
        }
        return editor.Level;
    }

    private static float[] Noise(int rate, int channels, float seconds)
    {
        var random = new Random(3);
        var samples = new float[(int)(rate * seconds) * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // The integer division gives the frame number, so all channels of a frame share one
            // loudness. It swings between 0 and 0.6 about every 9 seconds, which gives the
            // waveform a visible shape.
            var t = i / channels / (float)rate;
            samples[i] = (random.NextSingle() * 2f - 1f) * (0.3f + 0.3f * MathF.Sin(t * 0.7f));
        }
        return samples;
    }

    /// <summary>
    /// Picks a measured value without interpolating: for 500 values and p = 0.99 it is index 495 of
    /// the sorted array. The upper index is capped for p = 1, and the list must not be empty.
    /// </summary>
    private static double Pct(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
