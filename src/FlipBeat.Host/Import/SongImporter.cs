using System.Diagnostics;
using System.Security.Cryptography;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;

namespace FlipBeat.Host.Import;

/// <summary>
/// Makes a player's song file a playable level: decodes it, hears its beat, charts the three difficulties, has
/// the bot prove each on seeds 1–20 (all proofs at once on worker threads), then keeps the song under its
/// SHA-256 in the data folder's songs/ with its levels beside it. Refused or failed, it leaves nothing behind.
/// Run it on a worker: <see cref="Progress"/> and <see cref="Stage"/> may be read from any thread.
/// </summary>
public sealed class SongImporter(string songsFolder)
{
    public const int Seeds = 20;

    public const string NoDrop = "No part of this song stands out as its drop, so it cannot be charted.";

    private const float DecodeShare = 0.15f;
    private const float AnalysisShare = 0.25f;

    private readonly Stopwatch _clock = new();
    private readonly List<(string Stage, double Seconds)> _times = [];
    private float _progress;
    private int _played;
    private string _stage = "waiting";

    public float Progress => Volatile.Read(ref _progress);

    public string Stage => Volatile.Read(ref _stage);

    /// <summary>How long each stage of the last import took, in the order they ran (read once it is done).</summary>
    public IReadOnlyList<(string Stage, double Seconds)> Times => _times;

    public ImportedSong Import(string path, CancellationToken cancel = default)
    {
        var song = Hear(path, cancel);
        Keep(path, song);
        return song;
    }

    /// <summary>Decodes, hears and charts the song with every chart proven, keeping nothing yet.</summary>
    public ImportedSong Hear(string path, CancellationToken cancel = default)
    {
        _times.Clear();
        _clock.Restart();
        Report("reading the song", 0f);
        var (audio, format) = AudioDecoder.Decode(path, p => Report("reading the song", DecodeShare * p));
        Lap("decode");
        var sha = Sha256Of(path);
        Lap("hash");
        var analysis = Analyse(audio, cancel);
        Lap("analysis");
        var title = audio.Title ?? Path.GetFileNameWithoutExtension(path);
        var levels = ChartAll(analysis, title, sha, cancel);
        return new ImportedSong(sha, title, audio.Seconds, analysis.Bpm, analysis.Beats[0], $"{sha}.{format}", levels) { Analysis = analysis, Beats = analysis.Beats };
    }

    /// <summary>Puts a heard song and its source file on the shelf.</summary>
    public void Keep(string path, ImportedSong song)
    {
        _clock.Restart();
        SongShelf.Keep(songsFolder, path, song);
        Lap("keep");
        Report("ready", 1f);
    }

    private BeatAnalysis Analyse(DecodedAudio audio, CancellationToken cancel)
    {
        Report("hearing the beat", DecodeShare);
        var analyzer = new BeatAnalyzer(audio.Samples, audio.Channels, audio.SampleRate);
        while (!analyzer.Step())
        {
            cancel.ThrowIfCancellationRequested();
            Report("hearing the beat", DecodeShare + AnalysisShare * analyzer.Progress);
        }
        var analysis = analyzer.Result!;
        if (analysis.Beats.Count < 16)
        {
            throw new ImportRefusedException("No steady beat was heard in this song, so it cannot be charted.");
        }
        return analysis;
    }

    /// <summary>The three charts of a heard song, each proven winnable by the bot; the same for the same analysis.</summary>
    public LevelData[] ChartAll(BeatAnalysis analysis, string title, string sha, CancellationToken cancel = default)
    {
        if (analysis.Drop is null)
        {
            // A song that never lifts (a drone, a steady loop) has nowhere for the airplane to fly.
            throw new ImportRefusedException(NoDrop);
        }
        _clock.Start();
        Report("charting", DecodeShare + AnalysisShare);
        var templates = ChartTemplates.All;
        var levels = new LevelData[templates.Count];
        Parallel.For(0, templates.Count, new ParallelOptions { CancellationToken = cancel }, i =>
        {
            var (template, window) = templates[i];
            var level = SongCharter.Chart(analysis, template, title, window);
            level.highscoreString = BestKey(sha, template.difficulty);
            level.song = ImportedSongName.Of(sha);
            levels[i] = level;
        });
        Lap("charts");
        Prove(levels, analysis, cancel);
        Lap("proof");
        return levels;
    }

    private void Prove(LevelData[] levels, BeatAnalysis analysis, CancellationToken cancel)
    {
        var templates = ChartTemplates.All;
        var seeds = Enumerable.Range(1, Seeds).ToArray();
        var plays = levels.Length * Seeds;
        var start = DecodeShare + AnalysisShare + 0.02f;
        Volatile.Write(ref _played, 0);
        Report("proving the charts", start);
        ChartProof.ProveAll(levels, analysis, templates.Select(t => t.Window).ToArray(), seeds, cancel, () =>
        {
            var done = Interlocked.Increment(ref _played);
            // Thinning plays a chart again, so the bar holds short of full until every chart is proven.
            Report("proving the charts", start + (1f - start) * 0.99f * Math.Min(1f, done / (float)plays));
        });
    }

    /// <summary>The best-distance key of an imported song at a difficulty.</summary>
    public static string BestKey(string sha, string difficulty) => $"HighscoreSong-{sha[..16]}-{difficulty}";

    public static string Sha256Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    private void Lap(string stage)
    {
        _times.Add((stage, _clock.Elapsed.TotalSeconds));
        _clock.Restart();
    }

    private void Report(string stage, float progress)
    {
        Volatile.Write(ref _stage, stage);
        Volatile.Write(ref _progress, Math.Max(progress, Volatile.Read(ref _progress)));
    }
}
