using System.Diagnostics;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>synth: seconds to render each song on one core, and how many times faster than real time that is (goal: 200×).</summary>
public static class SynthBenchmark
{
    public const float Goal = 200f;

    public static int Run(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} (timings on a busy machine run long)");
        // One warm-up render so the timings measure optimised code, not the JIT.
        new SongRenderer(SongLibrary.All[0].Excerpt(1)).Render();
        var allMet = true;
        foreach (var song in SongLibrary.All)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            new SongRenderer(song).Render();
            var wall = watch.Elapsed.TotalSeconds;
            var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            var speed = song.Length / wall;
            var met = speed >= Goal;
            allMet &= met;
            Console.WriteLine($"synth {song.Name}: {song.Length:0.0} s of audio in {wall:0.000} s ({cpuSeconds:0.000} s of CPU) on one thread = {speed:0}x real time (goal {Goal:0}x) {(met ? "met" : "NOT MET")}");
        }
        allMet &= StartupBenchmark.Run([]) == 0;
        return allMet ? 0 : 1;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
