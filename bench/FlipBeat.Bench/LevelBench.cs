using System.Diagnostics;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// Plays the test level headless from its start to the victory and the menu, steered by the autopilot,
/// and prints frames per second and bytes allocated per frame: over the whole run, over the frames that
/// copy no object (nor open a scene), and over those that also start no sequence. Every run is played in
/// one world, as the game plays every level of its run in one: menu, level, menu, level...
/// </summary>
public static class LevelBench
{
    private const float MaxSeconds = 60f;

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        using var h = new Harness(TestLevel.Registry(), seed: 3);
        h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        h.Store.SetString(SaveKeys.Music, SaveKeys.On);
        h.Store.SetString(SaveKeys.SavedName, "Bench");
        var pilot = new RunnerAutopilot();
        InputWriter drive = pilot.Drive;
        // Warm up so the figures are of optimised code, not of the first compilation, and the world's lists
        // and pools have grown to what a run needs.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            PlayOnce(h, drive, out _);
        }

        var total = new Figures();
        var won = 0;
        for (var i = 0; i < runs; i++)
        {
            total.Add(PlayOnce(h, drive, out var victory));
            won += victory ? 1 : 0;
        }

        var seconds = total.Ticks / (double)Stopwatch.Frequency;
        Console.WriteLine($"level: {runs} runs of the test level, {total.All.Frames} frames in {seconds * 1000:F1} ms, {won} of {runs} won");
        Console.WriteLine($"frames per second: {total.All.Frames / seconds:F0} (goal >= 20000)");
        Console.WriteLine($"bytes allocated per frame: {total.All.PerFrame:F1} over the whole run");
        Console.WriteLine($"bytes allocated per frame: {total.NoCopy.PerFrame:F1} in the {total.NoCopy.Frames} frames that copy no object nor open a scene ({total.NoCopy.Allocating} of them allocate)");
        Console.WriteLine($"bytes allocated per frame: {total.Steady.PerFrame:F1} in the {total.Steady.Frames} frames that also start no sequence ({total.Steady.Allocating} of them allocate)");
        return won == runs ? 0 : 1;
    }

    private struct Tally
    {
        public long Frames;
        public long Bytes;
        public long Allocating;

        public readonly double PerFrame => Bytes / (double)Math.Max(1, Frames);

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            Allocating += bytes > 0 ? 1 : 0;
        }

        public void Add(in Tally t)
        {
            Frames += t.Frames;
            Bytes += t.Bytes;
            Allocating += t.Allocating;
        }
    }

    private sealed class Figures
    {
        public Tally All;
        public Tally NoCopy;
        public Tally Steady;
        public long Ticks;

        public void Add(Figures f)
        {
            All.Add(f.All);
            NoCopy.Add(f.NoCopy);
            Steady.Add(f.Steady);
            Ticks += f.Ticks;
        }
    }

    private static Figures PlayOnce(Harness h, InputWriter drive, out bool victory)
    {
        h.Open(TestLevel.Name);
        var world = h.World;
        var figures = new Figures();
        var won = false;
        var begun = world.Time.TimeSinceStart;
        while (world.ActiveSceneName == TestLevel.Name && world.Time.TimeSinceStart - begun < MaxSeconds)
        {
            var copies = world.CopiesMade;
            var sequences = world.Sequences.StartedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            h.Step(drive);
            // The harness keeps every sound played and score sent; keep its records from growing.
            h.OneShots.Clear();
            h.Leaderboard.Added.Clear();
            figures.Ticks += Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            figures.All.Add(allocated);
            if (world.CopiesMade == copies && world.ActiveSceneName == TestLevel.Name)
            {
                figures.NoCopy.Add(allocated);
                if (world.Sequences.StartedCount == sequences)
                {
                    figures.Steady.Add(allocated);
                }
            }
            won |= GameManager.instance is { } gm && gm.victoryGO is { ActiveSelf: true };
        }
        victory = won && world.ActiveSceneName == TestLevel.MenuName;
        return figures;
    }
}
