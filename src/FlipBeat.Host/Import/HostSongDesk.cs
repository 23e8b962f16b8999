/*
 * Takes one song at a time from a chosen file to My songs. Start, Adjust and Keep each check the
 * phase under a lock, set Working and hand the slow part to a worker, which ends in Review, Kept
 * or Failed. Working is therefore the guard: while it holds, a call to Start, Adjust, Keep or
 * Discard leaves the current song alone. Workers publish their results through fields the menu can
 * poll, and queue their catalog changes until Apply runs them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Game.Menu;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;

namespace FlipBeat.Host.Import;

/// <summary>
/// The song desk the menu calls: lists folders and imports a file on a worker, holds the proven song for the
/// import screen (changes of its beat re-chart and prove it again), and keeps it when the player says so.
/// What the world must take (the song's clip, its levels, its line in My songs) waits for <see cref="Apply"/>,
/// which the host calls on the main thread before each frame.
/// </summary>
public sealed class HostSongDesk(string songsFolder, SceneCatalog catalog, PlayerNotice notice, ILog log, string? musicFolder = null) : ISongDesk
{
    public const string PreviewClip = "ImportPreview";

    private readonly ConcurrentQueue<Action> _forWorld = new();
    private readonly Lock _lock = new();
    private FolderView? _folder;
    private SongImporter? _importer;
    private ImportPhase _phase;
    private string _fileName = "";
    private string? _message;
    private ImportFound? _found;
    private int _started;
    private string? _path;
    /// <summary>
    /// The analysis as first heard; Adjust starts from it each time, while _song holds the latest
    /// charts.
    /// </summary>
    private BeatAnalysis? _heard;
    private ImportedSong? _song;
    private int _songsVersion;
    private string _stage = "";
    private string? _wanted;
    private FlipBeat.Game.Editor.EditableSong? _kept;

    public FolderView? Folder => Volatile.Read(ref _folder);

    /// <summary>
    /// Volatile has no overload for enums, so the field is read as an int; ImportPhase must stay
    /// int-backed.
    /// </summary>
    public ImportPhase Phase => (ImportPhase)Volatile.Read(ref Unsafe.As<ImportPhase, int>(ref _phase));

    public string FileName => Volatile.Read(ref _fileName);

    /// <summary>
    /// The importer's stage counts only while Working; otherwise the desk's own word stands, such
    /// as "ready to keep" or "refused".
    /// </summary>
    public string Stage => Volatile.Read(ref _importer) is { } i && Phase == ImportPhase.Working ? i.Stage : Volatile.Read(ref _stage);

    public float Progress => Phase switch
    {
        ImportPhase.Working => Volatile.Read(ref _importer)?.Progress ?? 0f,
        ImportPhase.Idle or ImportPhase.Failed => 0f,
        _ => 1f,
    };

    public string? Message => Volatile.Read(ref _message);

    public ImportFound? Found => Volatile.Read(ref _found);

    public int SongsVersion => Volatile.Read(ref _songsVersion);

    public int Started => Volatile.Read(ref _started);

    public FlipBeat.Game.Editor.EditableSong? Kept => _kept;

    /// <summary>
    /// Sets the SHA-256 a file must have, or null for any file. Start reads it once, so a change
    /// made during an import counts from the next one.
    /// </summary>
    public void Want(string? sha) => Volatile.Write(ref _wanted, sha);

    /// <summary>The charts of the song on the import screen, as last charted (empty when there is none).</summary>
    public IReadOnlyList<LevelData> Levels => Volatile.Read(ref _song)?.Levels ?? [];

    /// <summary>The last import's stage times, for the console.</summary>
    public IReadOnlyList<(string Stage, double Seconds)> Times => _importer?.Times ?? [];

    public void Browse(string? path)
    {
        var folder = path ?? musicFolder ?? MusicFolder.Find();
        Task.Run(() => Volatile.Write(ref _folder, FolderLister.List(folder)));
    }

    public void Start(string path)
    {
        lock (_lock)
        {
            if (Phase == ImportPhase.Working)
            {
                notice.Post($"{Path.GetFileName(path)}: another song is being imported; try again when it is done.");
                return;
            }
            // Each file gets a fresh importer, because an importer's progress only rises and would
            // begin where the last song ended.
            _importer = new SongImporter(songsFolder);
            (_path, _heard, _song, _found, _message) = (path, null, null, null, null);
            Volatile.Write(ref _fileName, Path.GetFileName(path));
            SetPhase(ImportPhase.Working);
            Interlocked.Increment(ref _started);
        }
        var importer = _importer;
        var wanted = Volatile.Read(ref _wanted);
        Run(() =>
        {
            // The hash is checked before decoding, so a wrong file costs one read and no charting.
            if (wanted is not null && SongImporter.Sha256Of(path) is var sha && sha != wanted)
            {
                Fail($"Not the level's song (SHA-256 {sha[..12]}..., it wants {wanted[..12]}...): nothing was kept.");
                return;
            }
            var song = importer.Hear(path);
            _heard = song.Analysis;
            // Hear returns no samples, so the file is decoded again for the preview clip.
            var (audio, _) = AudioDecoder.Decode(path);
            var clip = new AudioClip(PreviewClip, audio.SampleRate, audio.Channels, audio.Samples);
            _forWorld.Enqueue(() => catalog.Assets.Add(clip));
            Review(song, default);
            // A file that matched the wanted hash is kept without asking; Review has just set the
            // phase that Keep requires.
            if (wanted is not null)
            {
                Keep();
            }
        });
    }

    public void Adjust(TempoAdjust change)
    {
        lock (_lock)
        {
            if (Phase != ImportPhase.Review || _song is not { } song || _heard is not { } heard)
            {
                return;
            }
            SetPhase(ImportPhase.Working);
            var importer = _importer!;
            Run(() =>
            {
                // Applied to the first analysis, not the last adjusted one, so repeated changes do
                // not pile up.
                var analysis = change.Apply(heard);
                var levels = importer.ChartAll(analysis, song.Title, song.Sha);
                // The title, hash and song file carry over; only what follows from the beat is
                // replaced. The first beat is the first downbeat, or the first beat when there are
                // no downbeats.
                Review(song with { Levels = levels, Bpm = analysis.Bpm, FirstBeat = analysis.Downbeats.Count > 0 ? analysis.Downbeats[0] : analysis.Beats[0], Analysis = analysis, Beats = analysis.Beats }, change);
            });
        }
    }

    public void Keep()
    {
        lock (_lock)
        {
            if (Phase != ImportPhase.Review || _song is not { } song || _path is not { } path)
            {
                return;
            }
            SetPhase(ImportPhase.Working);
            Run(() =>
            {
                // Copies from the player's path, so that file must still be there; an I/O error
                // here ends in Failed.
                _importer!.Keep(path, song);
                var clip = catalog.Assets.LoadClip(PreviewClip);
                _forWorld.Enqueue(() =>
                {
                    if (clip is not null)
                    {
                        // The preview's samples are reused under the hash-based name that the
                        // charted levels carry as their song.
                        catalog.Assets.Add(new AudioClip(ImportedSongName.Of(song.Sha), clip.SampleRate, clip.Channels, clip.Samples));
                    }
                    // Without a clip the song is listed as missing and gets no scenes.
                    ShelfCatalog.AddSong(catalog, songsFolder, song, missing: clip is null);
                    _kept = catalog.Shelf.FindSong(song.Sha);
                    // Raised last, so whoever sees the new number finds the list and Kept already
                    // updated.
                    Interlocked.Increment(ref _songsVersion);
                });
                // For example, 127.96 BPM and 184.6 s read as 128 BPM, 3:05.
                var text = string.Create(CultureInfo.InvariantCulture, $"\"{song.Title}\" is in My songs: {song.Bpm:0.#} BPM, {TimeSpan.FromSeconds(Math.Round(song.Seconds)):m\\:ss}");
                notice.Post(text);
                log.Write("import: " + text);
                Volatile.Write(ref _stage, "kept");
                // Kept means the files are written; the My songs line follows at the next Apply,
                // which SongsVersion shows.
                SetPhase(ImportPhase.Kept);
            });
        }
    }

    public void Discard()
    {
        lock (_lock)
        {
            // A running worker would write these fields again after they were cleared, so nothing
            // is dropped until it ends.
            if (Phase == ImportPhase.Working)
            {
                return;
            }
            (_song, _heard, _found, _path) = (null, null, null, null);
            SetPhase(ImportPhase.Idle);
        }
    }

    /// <summary>Hands the world what finished imports made; call on the main thread.</summary>
    public void Apply()
    {
        while (_forWorld.TryDequeue(out var action))
        {
            action();
        }
    }

    private void Review(ImportedSong song, TempoAdjust change)
    {
        var analysis = song.Analysis!;
        var first = analysis.Downbeats.Count > 0 ? analysis.Downbeats[0] : analysis.Beats[0];
        _song = song;
        Volatile.Write(ref _found, new ImportFound(song.Title, song.Seconds, analysis.Bpm, first, analysis.Beats, PreviewClip, change));
        Volatile.Write(ref _stage, "ready to keep");
        // Set last, because Review lets Adjust and Keep in, and they need _song in place.
        SetPhase(ImportPhase.Review);
    }

    private void Run(Action work) => Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (ImportRefusedException e)
        {
            // A refusal's message is already worded for the player; the faults below also log the
            // full exception.
            Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Write($"import: {FileName}: {e}");
            Fail("It could not be imported: " + e.Message);
        }
    });

    private void Fail(string message)
    {
        Volatile.Write(ref _message, message);
        Volatile.Write(ref _stage, "refused");
        notice.Post($"{FileName}: {message}");
        log.Write($"import: {FileName}: {message}");
        // Set after the message, so a reader who sees Failed finds its reason.
        SetPhase(ImportPhase.Failed);
    }

    private void SetPhase(ImportPhase phase) => Volatile.Write(ref Unsafe.As<ImportPhase, int>(ref _phase), (int)phase);
}
