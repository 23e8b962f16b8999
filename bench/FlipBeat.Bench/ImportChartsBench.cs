using System.Diagnostics;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Host.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Bench;

/// <summary>
/// import-charts [--set all|quick] [--song NAME] [--dir SCRATCH] [--seeds N]: for each song with known beats,
/// decodes its WAV, hears its beat, charts it at the three difficulties and has the bot prove each chart on
/// seeds 1..N (thinning a chart it loses; the three proofs at once, each seed on a worker), printing the
/// checker's tightest flip window against the built-in level of the same difficulty, the time of each stage
/// and the whole import, decoding included.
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
        var builtIn = ChartTemplates.All;
        var ok = true;
        foreach (var song in set.Where(s => only.Length == 0 || s.Name == only))
        {
            var wav = BeatsBench.Cached(song, scratch);
            var watch = Stopwatch.StartNew();
            var (audio, _) = AudioDecoder.Decode(wav);
            var decoded = watch.Elapsed.TotalSeconds;
            var analysis = new BeatAnalyzer(audio.Samples, audio.Channels, audio.SampleRate).Run();
            var heard = watch.Elapsed.TotalSeconds;
            var lines = new string[builtIn.Count];
            var goods = new bool[builtIn.Count];
            Parallel.For(0, builtIn.Count, i =>
            {
                var (template, window) = builtIn[i];
                var start = watch.Elapsed.TotalSeconds;
                var level = SongCharter.Chart(analysis, template, song.Name, window);
                var charted = watch.Elapsed.TotalSeconds;
                var rounds = ChartProof.Prove(level, analysis, window, seeds);
                var proved = watch.Elapsed.TotalSeconds;
                var report = ChartChecker.Check(level, new AnalysedTiming(analysis), new ChartRules { FlipWindow = window });
                goods[i] = report.Ok && report.TightestWindow >= window - 1e-4f;
                var problems = !goods[i] && options.Text("problems", "off") == "on" ? $" [tightest {report.TightestWindow:0.000}; {string.Join("; ", report.Problems)}]" : "";
                lines[i] = $" | {template.difficulty}: {level.spawnPipes.Count - 1} obstacles, window {report.TightestWindow:0.00} (built-in {window:0.00}), chart {charted - start:0.00} s, proof {proved - charted:0.0} s, {rounds} thinned{(goods[i] ? "" : " FAILED")}{problems}";
            });
            ok &= goods.All(g => g);
            Console.WriteLine($"{song.Name,-20} {song.MusicLength,5:0} s: decode {decoded:0.00} s, beats {heard - decoded:0.00} s"
                + string.Concat(lines) + $" | import total {watch.Elapsed.TotalSeconds:0.0} s");
        }
        return ok ? 0 : 1;
    }
}
