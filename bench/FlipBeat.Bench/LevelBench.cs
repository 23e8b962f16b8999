using System.Diagnostics;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// Plays the test level headless from its start to the victory and the menu, steered by the autopilot,
/// and prints frames per second and bytes allocated per frame, overall and over the steady run before the end.
/// </summary>
public static class LevelBench
{
    private const float MaxSeconds = 60f;

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        // Warm up so the figures are of optimised code, not of the first compilation.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            PlayOnce(out _);
        }

        long frames = 0, bytes = 0, steadyFrames = 0, steadyBytes = 0;
        var ticks = 0L;
        var won = 0;
        for (var i = 0; i < runs; i++)
        {
            var r = PlayOnce(out var victory);
            frames += r.Frames;
            bytes += r.Bytes;
            steadyFrames += r.SteadyFrames;
            steadyBytes += r.SteadyBytes;
            ticks += r.Ticks;
            won += victory ? 1 : 0;
        }

        var seconds = ticks / (double)Stopwatch.Frequency;
        Console.WriteLine($"level: {runs} runs of the test level, {frames} frames in {seconds * 1000:F1} ms, {won} of {runs} won");
        Console.WriteLine($"frames per second: {frames / seconds:F0} (goal >= 20000)");
        Console.WriteLine($"bytes allocated per frame: {bytes / (double)frames:F1} over the whole run (copies of obstacles and sequences included)");
        Console.WriteLine($"bytes allocated per frame: {steadyBytes / (double)Math.Max(1, steadyFrames):F1} in frames that copy nothing and start no sequence ({steadyFrames} frames)");
        return won == runs ? 0 : 1;
    }

    private readonly record struct Figures(long Frames, long Bytes, long SteadyFrames, long SteadyBytes, long Ticks);

    private static Figures PlayOnce(out bool victory)
    {
        using var h = new Harness(TestLevel.Registry(), seed: 3);
        h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        h.Store.SetString(SaveKeys.Music, SaveKeys.On);
        h.Store.SetString(SaveKeys.SavedName, "Bench");
        h.Open(TestLevel.Name);
        var pilot = new RunnerAutopilot();
        var world = h.World;
        long frames = 0, bytes = 0, steadyFrames = 0, steadyBytes = 0, ticks = 0;
        var won = false;
        while (world.ActiveSceneName == TestLevel.Name && world.Time.TimeSinceStart < MaxSeconds)
        {
            var copies = world.CopiesMade;
            var sequences = world.Sequences.StartedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            pilot.Drive(h);
            h.Step();
            ticks += Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            bytes += allocated;
            won |= GameManager.instance is { } gm && gm.victoryGO is { ActiveSelf: true };
            if (world.CopiesMade == copies && world.Sequences.StartedCount == sequences)
            {
                steadyFrames++;
                steadyBytes += allocated;
            }
        }
        victory = won && world.ActiveSceneName == TestLevel.MenuName;
        return new Figures(frames, bytes, steadyFrames, steadyBytes, ticks);
    }
}
