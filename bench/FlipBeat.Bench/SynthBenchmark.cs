using System.Diagnostics;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// synth: seconds to render each song on one core, and how many times faster than real time that is
/// (goal: 200×). Each song renders three times and the fastest counts: on a shared machine the slower
/// runs measure the neighbours, not the synth.
/// </summary>
public static class SynthBenchmark
{
    public const float Goal = 200f;
    private const int Runs = 3;

    public static int Run(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {MachineLoad.Average()} (timings on a busy machine run long)");
        // One warm-up render so the timings measure optimised code, not the JIT.
        new SongRenderer(SongLibrary.All[0].Excerpt(1)).Render();
        var allMet = true;
        foreach (var song in SongLibrary.All)
        {
            var best = double.MaxValue;
            var slowest = 0.0;
            var bestCpu = 0.0;
            for (var run = 0; run < Runs; run++)
            {
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                new SongRenderer(song).Render();
                var wall = watch.Elapsed.TotalSeconds;
                slowest = Math.Max(slowest, wall);
                if (wall < best)
                {
                    best = wall;
                    bestCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
                }
            }
            var speed = song.Length / best;
            var met = speed >= Goal;
            allMet &= met;
            Console.WriteLine($"synth {song.Name}: {song.Length:0.0} s of audio in {best:0.000} s ({bestCpu:0.000} s of CPU; slowest of {Runs} runs {slowest:0.000} s) on one thread = {speed:0}x real time (goal {Goal:0}x) {(met ? "met" : "NOT MET")}");
        }
        allMet &= StartupBenchmark.Run([]) == 0;
        return allMet ? 0 : 1;
    }
}
