/*
 * Scores beat trackers on songs whose true beats are known, and turns the outcome into an exit
 * code. For each song Run gets a WAV from Cached, analyses it through Ours and, where available,
 * the references, and collects the scores in a Row. Score applies the same measures to every
 * tracker, so the columns compare directly. PrintOverall then decides between 0 and 1 from all
 * rows together.
 */
using System.Diagnostics;
using FlipBeat.Game.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Bench;

/// <summary>
/// beats [--set all|quick] [--song NAME] [--dir SCRATCH] [--refs on|off]: renders the songs with known beats
/// to WAV files (kept in the scratch folder), runs our beat tracker and the two references on each, and
/// prints tempo error, beat F-measure (±70 ms) and analysis time (decoding included) side by side.
/// </summary>
public static class BeatsBench
{
    /// <summary>
    /// A fraction, not a percentage: 0.01 is printed as 1.00%.
    /// </summary>
    private const float TempoGoal = 0.01f;
    private const float FGoal = 0.95f;

    public static int Run(string[] args)
    {
        var options = new BenchOptions(args);
        var scratch = options.Text("dir", Path.Combine(Path.GetTempPath(), "flipbeat-beats"));
        Directory.CreateDirectory(scratch);
        // Any value other than "quick" selects the full set.
        var set = options.Text("set", "all") == "quick" ? SongBook.Quick : SongBook.All;
        var only = options.Text("song", "");
        var refs = new BeatReferences(scratch);
        var useRefs = options.Text("refs", "on") == "on";
        // The checks install what is missing, so with --refs off the short circuit also keeps
        // anything from being installed.
        var aubio = useRefs && refs.EnsureAubio();
        var essentia = useRefs && refs.EnsureEssentia();
        Console.WriteLine($"{"song",-20} {"BPM",6} | {"ours: err",9} {"F",5} {"s",5} | {"aubio: err",10} {"F",5} {"s",5} | {"essentia: err",13} {"F",5} {"s",5} | goal");
        var rows = new List<Row>();
        foreach (var song in set)
        {
            if (only.Length > 0 && song.Name != only)
            {
                continue;
            }
            var wav = Cached(song, scratch);
            var row = new Row(song.Name, Ours(song, wav, out var analysis));
            if (aubio)
            {
                row.Aubio = Score(song, refs.Aubio(wav));
            }
            if (essentia)
            {
                row.Essentia = Score(song, refs.Essentia(wav));
            }
            rows.Add(row);
            Print(song, row);
            PrintDetails(song, analysis);
            if (options.Text("misses", "off") == "on")
            {
                PrintMisses(song, analysis);
            }
        }
        return PrintOverall(rows) ? 0 : 1;
    }

    private sealed class Row(string name, Result ours)
    {
        public string Name { get; } = name;
        public Result Ours { get; } = ours;
        public Result? Aubio { get; set; }
        public Result? Essentia { get; set; }

        /// <summary>
        /// Ours must meet both fixed goals and also match the better reference, with 0.0001 allowed
        /// for rounding. With an F of 0.96 against aubio's 0.97 the song is missed, although 0.95
        /// was reached. A reference that did not run counts as 0 and so asks nothing.
        /// </summary>
        public bool Good
        {
            get
            {
                var best = Math.Max(Aubio?.F ?? 0f, Essentia?.F ?? 0f);
                return Ours.TempoError <= TempoGoal && Ours.F >= FGoal && Ours.F >= best - 1e-4f;
            }
        }
    }

    private sealed record Result(float TempoError, float F, double Seconds);

    /// <summary>
    /// Returns the song's WAV, rendering it only if no file of that name exists. The name includes
    /// song.Key, so a changed key leads to a new file, while a file with the same key is reused as
    /// it is.
    /// </summary>
    public static string Cached(KnownSong song, string scratch)
    {
        var path = Path.Combine(scratch, RenderSongsCommand.FileName(song.Name).Replace("(", "").Replace(")", "").Replace(",", "") + "-" + song.Key + ".wav");
        if (!File.Exists(path))
        {
            var watch = Stopwatch.StartNew();
            var samples = song.Render();
            // Written under another name and then moved, so a render that is interrupted does not
            // leave a half-written file that later runs would take for finished.
            WavFile.Write(path + ".part", samples, Game.Content.SongRenderer.SampleRate, Game.Content.SongRenderer.Channels);
            File.Move(path + ".part", path, true);
            Console.WriteLine($"  rendered {song.Name} ({song.MusicLength:0} s) in {watch.Elapsed.TotalSeconds:0.0} s: {path}");
        }
        return path;
    }

    private static Result Ours(KnownSong song, string wav, out BeatAnalysis analysis)
    {
        // Reading the file is timed too, because the references' times include their decoding;
        // scoring is not.
        var watch = Stopwatch.StartNew();
        var (samples, channels, rate) = WavReader.Read(wav);
        analysis = new BeatAnalyzer(samples, channels, rate).Run();
        var seconds = watch.Elapsed.TotalSeconds;
        return Score(song, (analysis.Beats.ToList(), seconds));
    }

    private static Result Score(KnownSong song, (List<float> Beats, double Seconds) found) =>
        new(BeatScore.TempoError(found.Beats, song.Tempos), BeatScore.FMeasure(found.Beats, song.Beats), found.Seconds);

    private static void Print(KnownSong song, Row row)
    {
        var bpm = string.Join("/", song.Tempos.Select(t => t.Bpm.ToString("0")));
        Console.WriteLine($"{row.Name,-20} {bpm,6} | {Cell(row.Ours),-21} | {Cell(row.Aubio),-22} | {Cell(row.Essentia),-25} | {(row.Good ? "ok" : "MISSED")}");
    }

    /// <summary>
    /// An error of 0.0042 shows as 0.42%. The parts add up to 21 characters, and Print pads them to
    /// each column's width.
    /// </summary>
    private static string Cell(Result? r) => r is null ? "-" : $"{100 * r.TempoError,8:0.00}% {r.F,5:0.00} {r.Seconds,5:0.00}";

    private static void PrintDetails(KnownSong song, BeatAnalysis a)
    {
        // For information only: the goals look at beats and tempo, not at downbeats, drop or
        // sections.
        var downbeats = BeatScore.FMeasure(a.Downbeats, song.Downbeats);
        var drop = a.Drop is null ? "none" : $"{a.Drop.Start:0.0}-{a.Drop.End:0.0} s";
        Console.WriteLine($"    found {a.Bpm:0.00} BPM, {a.Beats.Count} beats (of {song.Beats.Count}), midpoints {a.MidpointSupport:0.00}, alternates {a.AlternateSupport:0.00}; downbeat F {downbeats:0.00}; drop {drop} (known {song.DropStart:0.0} s); {a.Sections.Count} sections at {string.Join(" ", a.Sections.Select(s => s.Start.ToString("0")))} (known {string.Join(" ", song.SectionStarts.Select(s => s.ToString("0")))})");
    }

    /// <summary>Known beats nothing was found near, and found beats near no known one, with the median offset of the matched ones.</summary>
    private static void PrintMisses(KnownSong song, BeatAnalysis a)
    {
        // Each beat is tested on its own, without pairing, so two found beats close to one known
        // beat are both left out of the extras.
        var missed = song.Beats.Where(k => !a.Beats.Any(f => MathF.Abs(f - k) <= BeatScore.Tolerance)).ToList();
        var extra = a.Beats.Where(f => !song.Beats.Any(k => MathF.Abs(f - k) <= BeatScore.Tolerance)).ToList();
        // Takes the nearest known beat for each found one and keeps the sign: a positive offset
        // means the beat was found late. For an even count the median is the upper of the middle
        // two.
        var offsets = a.Beats.Select(f => song.Beats.Select(k => f - k).MinBy(MathF.Abs)).Where(d => MathF.Abs(d) <= BeatScore.Tolerance).Order().ToList();
        var median = offsets.Count > 0 ? offsets[offsets.Count / 2] : float.NaN;
        Console.WriteLine($"    offset {1000 * median:0} ms; missed {missed.Count}: {string.Join(" ", missed.Take(24).Select(t => t.ToString("0.00")))}");
        var places = new int[4];
        foreach (var d in a.Downbeats)
        {
            var nearest = Enumerable.Range(0, song.Beats.Count).MinBy(i => MathF.Abs(song.Beats[i] - d));
            // Takes the known beats in fours from the first one: index 9 gives 9 % 4 = 1, which is
            // beat 2 of its bar. Good downbeats gather in the first place.
            places[nearest % 4]++;
        }
        Console.WriteLine($"    downbeats found on beat 1/2/3/4 of the known bars: {string.Join("/", places)}");
        Console.WriteLine($"    extra {extra.Count}: {string.Join(" ", extra.Take(24).Select(t => t.ToString("0.00")))}");
    }

    private static bool PrintOverall(List<Row> rows)
    {
        // No rows, as when --song matches nothing, counts as failure.
        if (rows.Count == 0)
        {
            return false;
        }
        Console.WriteLine(new string('-', 120));
        Console.WriteLine($"{"overall",-27} | {Overall(rows.Select(r => (Result?)r.Ours).ToList()),-21} | {Overall(rows.Select(r => r.Aubio).ToList()),-22} | {Overall(rows.Select(r => r.Essentia).ToList()),-25} |");
        Console.WriteLine("  (worst tempo error, mean F, total seconds)");
        var good = rows.Count(r => r.Good);
        var oursTime = rows.Sum(r => r.Ours.Seconds);
        // A missing aubio result makes the sum infinite, so the speed condition then holds by
        // itself. Essentia's time is shown but not compared.
        var aubioTime = rows.Sum(r => r.Aubio?.Seconds ?? double.PositiveInfinity);
        Console.WriteLine($"  goals met on {good} of {rows.Count} songs; ours {oursTime:0.00} s against aubio's {aubioTime:0.00} s {(oursTime <= aubioTime ? "ok" : "SLOWER")}");
        return good == rows.Count && oursTime <= aubioTime;
    }

    private static string Overall(List<Result?> results)
    {
        // One missing result blanks the whole column, since a figure over fewer songs would not
        // compare with ours.
        if (results.Any(r => r is null))
        {
            return "-";
        }
        var worst = results.Max(r => r!.TempoError);
        var f = results.Average(r => r!.F);
        var seconds = results.Sum(r => r!.Seconds);
        return $"{100 * worst,8:0.00}% {f,5:0.00} {seconds,5:0.00}";
    }
}
