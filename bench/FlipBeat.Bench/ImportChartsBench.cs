using System.Diagnostics;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Bench;

/// <summary>
/// import-charts [--set all|quick] [--song NAME] [--dir SCRATCH] [--seeds N]: for each song with known beats,
/// decodes its WAV, hears its beat, charts it at the three difficulties and has the bot prove each chart on
/// seeds 1..N (thinning a chart it loses), printing the checker's tightest flip window against the built-in
/// level of the same difficulty, and the time of each stage.
/// </summary>
public static class ImportChartsBench
{
    public static int Run(string[] args)
    {
        var options = new BenchOptions(args);
        var scratch = options.Text("dir", Path.Combine(Path.GetTempPath(), "flipbeat-beats"));
        Directory.CreateDirectory(scratch);
        var set = options.Text("set", "all") == "quick" ? SongBook.Quick : SongBook.All;
        var only = options.Text("song", "");
        var seeds = Enumerable.Range(1, options.Number("seeds", 20)).ToList();
        var builtIn = BuiltInWindows();
        var ok = true;
        foreach (var song in set.Where(s => only.Length == 0 || s.Name == only))
        {
            var wav = BeatsBench.Cached(song, scratch);
            var watch = Stopwatch.StartNew();
            var (samples, channels, rate) = WavReader.Read(wav);
            var analysis = new BeatAnalyzer(samples, channels, rate).Run();
            var heard = watch.Elapsed.TotalSeconds;
            var line = $"{song.Name,-20} {song.MusicLength,5:0} s: decode + beats {heard:0.00} s";
            foreach (var (difficulty, (template, window)) in builtIn)
            {
                var start = watch.Elapsed.TotalSeconds;
                var level = SongCharter.Chart(analysis, template, song.Name, window);
                var charted = watch.Elapsed.TotalSeconds;
                var rounds = ChartProof.Prove(level, analysis, window, seeds);
                var proved = watch.Elapsed.TotalSeconds;
                var report = ChartChecker.Check(level, new AnalysedTiming(analysis), new ChartRules { FlipWindow = window });
                var good = report.Ok && report.TightestWindow >= window - 1e-4f;
                if (!good && options.Text("problems", "off") == "on")
                {
                    Console.WriteLine($"  {difficulty}: tightest {report.TightestWindow:0.000}; " + string.Join("; ", report.Problems));
                }
                ok &= good;
                line += $" | {difficulty}: {level.spawnPipes.Count - 1} obstacles, window {report.TightestWindow:0.00} (built-in {window:0.00}), chart {charted - start:0.00} s, proof {proved - charted:0.0} s, {rounds} thinned{(good ? "" : " FAILED")}";
            }
            Console.WriteLine(line + $" | total {watch.Elapsed.TotalSeconds:0.0} s");
        }
        return ok ? 0 : 1;
    }

    /// <summary>Each difficulty's built-in level and the tightest flip window its chart has.</summary>
    private static List<(string Difficulty, (LevelData Level, float Window))> BuiltInWindows()
    {
        var list = new List<(string, (LevelData, float))>();
        foreach (var level in LevelLoader.LoadEmbedded().Levels.Where(l => ChartStyle.Difficulties.Contains(l.difficulty)))
        {
            var report = ChartChecker.Check(level, SongLibrary.Find(level.song)!);
            list.Add((level.difficulty, (level, report.TightestWindow)));
        }
        return list;
    }
}
