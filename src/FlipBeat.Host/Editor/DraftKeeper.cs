using FlipBeat.Game.Editor;

namespace FlipBeat.Host.Editor;

/// <summary>
/// Keeps the editor's draft in the data folder. Writing happens off the main thread, newest draft only, to a
/// temporary file that is then renamed over the draft, so a crash leaves either the old draft or the new one.
/// </summary>
public sealed class DraftKeeper(string folder) : IDraftStore
{
    public const string FileName = "editor-draft.json";

    private readonly object _gate = new();
    private string? _pending;
    private Task _writing = Task.CompletedTask;

    public string PathOf => Path.Combine(folder, FileName);

    /// <summary>The last failure to write, for the host's log; null after a good write.</summary>
    public string? LastError { get; private set; }

    public void Keep(string draft)
    {
        lock (_gate)
        {
            var idle = _pending is null;
            _pending = draft;
            if (idle)
            {
                _writing = _writing.ContinueWith(_ => WritePending(), TaskScheduler.Default);
            }
        }
    }

    public string? Find()
    {
        Flush();
        try
        {
            return File.Exists(PathOf) ? File.ReadAllText(PathOf) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot read the editor's draft {PathOf}: {e.Message}";
            return null;
        }
    }

    public void Discard()
    {
        lock (_gate)
        {
            _pending = null;
        }
        Flush();
        try
        {
            File.Delete(PathOf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot remove the editor's draft {PathOf}: {e.Message}";
        }
    }

    /// <summary>Waits until every draft handed over is on disk (at quit, and in tests).</summary>
    public void Flush()
    {
        Task writing;
        lock (_gate)
        {
            writing = _writing;
        }
        writing.Wait();
    }

    private void WritePending()
    {
        string? draft;
        lock (_gate)
        {
            draft = _pending;
            _pending = null;
        }
        if (draft is null)
        {
            return;
        }
        var temp = PathOf + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, draft);
            File.Move(temp, PathOf, overwrite: true);
            LastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = $"cannot keep the editor's draft {PathOf}: {e.Message}";
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The temporary file is left for the next start's clean-up.
            }
        }
    }
}
