using System.Diagnostics;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>synth: seconds to render each song on one core, and how many times faster than real time that is (goal: 200×).</summary>
public static class SynthBenchmark
{
    public const float Goal = 200f;

    public static int Run(string[] args)
    {
        // One warm-up render so the timings measure optimised code, not the JIT.
        new SongRenderer(SongLibrary.All[0].Excerpt(1)).Render();
        var allMet = true;
        foreach (var song in SongLibrary.All)
        {
            var watch = Stopwatch.StartNew();
            new SongRenderer(song).Render();
            var seconds = watch.Elapsed.TotalSeconds;
            var speed = song.Length / seconds;
            var met = speed >= Goal;
            allMet &= met;
            Console.WriteLine($"synth {song.Name}: {song.Length:0.0} s of audio in {seconds:0.000} s on one core = {speed:0}x real time (goal {Goal:0}x) {(met ? "met" : "NOT MET")}");
        }
        return allMet ? 0 : 1;
    }
}
