/*
 * Renders each song in the library and then each sound effect to WAV files in one folder, and
 * judges the songs by their measured sound. Run times the render alone, leaving out file writing
 * and measuring, and hands each song's statistics to Print, whose verdicts are folded into the
 * exit code: 0 when no song fails, 1 otherwise. Sound effects only have their peak shown and
 * cannot change that code.
 */
using System.Diagnostics;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>render-songs OUTDIR: renders every song and sound effect to a WAV file and prints each song's peak, loudness per section and silences.</summary>
public static class RenderSongsCommand
{
    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "songs";
        Directory.CreateDirectory(dir);
        var ok = true;
        foreach (var song in SongLibrary.All)
        {
            var watch = Stopwatch.StartNew();
            var samples = new SongRenderer(song).Render();
            var seconds = watch.Elapsed.TotalSeconds;
            var path = Path.Combine(dir, FileName(song.Name) + ".wav");
            WavFile.Write(path, samples, SongRenderer.SampleRate, SongRenderer.Channels);
            var stats = AudioStats.Measure(samples, SongRenderer.SampleRate, new BeatGrid(song));
            Console.WriteLine($"{song.Name}: {path}, {song.Bpm} BPM, {song.Length:0.0} s, rendered in {seconds:0.00} s");
            // The compound assignment does not short-circuit, so later songs are still printed and
            // checked after one has failed.
            ok &= Print(stats, song.SecondsPerBar);
        }
        foreach (var clip in SoundEffects.CreateClips())
        {
            var path = Path.Combine(dir, "sfx-" + FileName(clip.Name) + ".wav");
            WavFile.Write(path, clip.Samples!, clip.SampleRate, clip.Channels);
            // Takes the largest absolute sample, so a swing to -0.8 outweighs one to 0.5.
            var peak = 0f;
            foreach (var s in clip.Samples!)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Console.WriteLine($"{clip.Name}: {path}, {clip.Length:0.00} s, peak {AudioStats.ToDb(peak):0.0} dBFS");
        }
        return ok ? 0 : 1;
    }

    /// <summary>Prints the figures and whether they pass: peak at most −1 dBFS, no silence over a bar, the drop loudest.</summary>
    public static bool Print(AudioStats stats, float secondsPerBar)
    {
        foreach (var s in stats.Sections)
        {
            Console.WriteLine($"  {s.Name,-12} {s.Kind,-6} RMS {s.RmsDb,6:0.0} dBFS");
        }
        var peakOk = stats.PeakDb <= -1f;
        var dropOk = stats.Loudest.Kind == SectionKind.Drop;
        // The limit is one bar of this very song, so a faster song is allowed a shorter silence.
        var silenceOk = stats.LongestSilence <= secondsPerBar;
        Console.WriteLine($"  peak {stats.PeakDb:0.00} dBFS {(peakOk ? "ok" : "TOO HOT")}; overall RMS {stats.RmsDb:0.0} dBFS; loudest section {stats.Loudest.Name} {(dropOk ? "ok" : "NOT THE DROP")}; longest silence {stats.LongestSilence:0.00} s{(stats.LongestSilenceSection is null ? "" : " in " + stats.LongestSilenceSection)} {(silenceOk ? "ok" : "TOO LONG")}");
        return peakOk && dropOk && silenceOk;
    }

    /// <summary>
    /// "Night Run" becomes "night-run". Names that differ only in case, or in a space against a
    /// hyphen, share one path.
    /// </summary>
    public static string FileName(string songName) => songName.ToLowerInvariant().Replace(' ', '-');
}
