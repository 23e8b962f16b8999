using System.Globalization;
using FlipBeat.Engine;
using FlipBeat.Host.App;

namespace FlipBeat.Host.Import;

/// <summary>
/// Imports the files a player hands the game (a dropped file, --import) one after another on a worker, posting
/// the progress and the outcome as the host's line for the player; the frame only hands files in.
/// </summary>
public sealed class ImportQueue(string songsFolder, PlayerNotice notice, ILog log)
{
    private readonly Lock _lock = new();
    private Task _last = Task.CompletedTask;
    private int _finished;

    /// <summary>Where the progress bar is printed as the import goes (--import --headless); none in the window.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Songs imported since the game started (a level select may list them again when this grows).</summary>
    public int Finished => Volatile.Read(ref _finished);

    /// <summary>Returns at once; the file is imported after those handed in before it.</summary>
    public Task Add(string path)
    {
        lock (_lock)
        {
            _last = _last.ContinueWith(_ => Import(path), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return _last;
        }
    }

    /// <summary>The song, or null when it was refused (the notice says why).</summary>
    public ImportedSong? Import(string path)
    {
        var name = Path.GetFileName(path);
        var importer = new SongImporter(songsFolder);
        var printed = -1;
        using var timer = new Timer(_ =>
        {
            notice.Post(Line(name, importer));
            var percent = (int)(importer.Progress * 100f);
            if (Console is { } console && percent != printed)
            {
                printed = percent;
                lock (console)
                {
                    console.WriteLine(Line(name, importer));
                    console.Flush();
                }
            }
        }, null, 0, 250);
        try
        {
            var song = importer.Import(path);
            timer.Change(Timeout.Infinite, Timeout.Infinite);
            if (Console is { } console)
            {
                lock (console)
                {
                    console.WriteLine(Line(name, importer));
                    console.WriteLine("stages: " + string.Join(", ", importer.Times.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Stage} {t.Seconds:0.00} s"))));
                }
            }
            var text = string.Create(CultureInfo.InvariantCulture, $"\"{song.Title}\" is in My songs: {song.Bpm:0.#} BPM, {TimeSpan.FromSeconds(Math.Round(song.Seconds)):m\\:ss}");
            notice.Post(text);
            log.Write("import: " + text);
            Interlocked.Increment(ref _finished);
            return song;
        }
        catch (ImportRefusedException e)
        {
            timer.Change(Timeout.Infinite, Timeout.Infinite);
            notice.Post($"{name}: {e.Message}");
            log.Write($"import: {name}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            timer.Change(Timeout.Infinite, Timeout.Infinite);
            notice.Post($"{name} could not be imported: {e.Message}");
            log.Write($"import: {name}: {e}");
            return null;
        }
    }

    private static string Line(string name, SongImporter importer) =>
        string.Create(CultureInfo.InvariantCulture, $"Importing {name}: {importer.Stage} {Bar(importer.Progress)} {importer.Progress * 100f:0} %");

    private static string Bar(float progress)
    {
        var filled = (int)Math.Clamp(progress * 20f, 0f, 20f);
        return "[" + new string('#', filled) + new string('-', 20 - filled) + "]";
    }
}
