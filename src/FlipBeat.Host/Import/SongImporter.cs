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

    private const float DecodeShare = 0.1f;
    private const float AnalysisShare = 0.3f;

    private float _progress;
    private int _played;
    private string _stage = "waiting";

    public float Progress => Volatile.Read(ref _progress);

    public string Stage => Volatile.Read(ref _stage);

    public ImportedSong Import(string path, CancellationToken cancel = default)
    {
        Report("reading the song", 0f);
        var (audio, format) = AudioDecoder.Decode(path);
        var sha = Sha256Of(path);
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
        var title = audio.Title ?? Path.GetFileNameWithoutExtension(path);
        Report("charting and proving", DecodeShare + AnalysisShare);
        var levels = ChartAll(analysis, title, sha, cancel);
        var song = new ImportedSong(sha, title, audio.Seconds, analysis.Bpm, analysis.Beats[0], $"{sha}.{format}", levels);
        SongShelf.Keep(songsFolder, path, song);
        Report("ready", 1f);
        return song;
    }

    /// <summary>The three charts of a heard song, each proven winnable by the bot; the same for the same analysis.</summary>
    public LevelData[] ChartAll(BeatAnalysis analysis, string title, string sha, CancellationToken cancel = default)
    {
        var templates = ChartTemplates.All;
        var levels = new LevelData[templates.Count];
        var seeds = Enumerable.Range(1, Seeds).ToArray();
        var plays = templates.Count * Seeds;
        Volatile.Write(ref _played, 0);
        Parallel.For(0, templates.Count, new ParallelOptions { CancellationToken = cancel }, i =>
        {
            var (template, window) = templates[i];
            var level = SongCharter.Chart(analysis, template, title, window);
            level.highscoreString = BestKey(sha, template.difficulty);
            level.song = ImportedSongName.Of(sha);
            ChartProof.Prove(level, analysis, window, seeds, cancel, () =>
            {
                var done = Interlocked.Increment(ref _played);
                // Thinning plays a chart again, so the bar holds short of full until every chart is proven.
                Report("charting and proving", DecodeShare + AnalysisShare + (1f - DecodeShare - AnalysisShare) * 0.99f * Math.Min(1f, done / (float)plays));
            });
            levels[i] = level;
        });
        return levels;
    }

    /// <summary>The best-distance key of an imported song at a difficulty.</summary>
    public static string BestKey(string sha, string difficulty) => $"HighscoreSong-{sha[..16]}-{difficulty}";

    public static string Sha256Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    private void Report(string stage, float progress)
    {
        Volatile.Write(ref _stage, stage);
        Volatile.Write(ref _progress, progress);
    }
}
