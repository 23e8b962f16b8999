/*
 * Starts one background task per song, which gets the samples and passes them to that song's clip.
 * The constructor launches the work at once; callers then poll Progress and Done. Dispose cancels
 * through the shared token source and waits a bounded time for the tasks.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Desktop.Content;

/// <summary>
/// Renders the songs on background threads (or reads them from the cache on disk) and hands each clip its
/// samples when done; the window shows the progress meanwhile.
/// </summary>
public sealed class SongLoader : IDisposable
{
    /// <summary>
    /// Entry i here and entry i in _tasks belong to the same song; Progress relies on that.
    /// </summary>
    private readonly List<SongRenderer> _renderers = new();
    private readonly List<Task> _tasks = new();
    private readonly CancellationTokenSource _cancel = new();

    public SongLoader(IReadOnlyList<(SongDefinition Song, AudioClip Clip)> songs, ISongCache cache, ILog log)
    {
        foreach (var (song, clip) in songs)
        {
            var renderer = new SongRenderer(song);
            _renderers.Add(renderer);
            var target = clip;
            _tasks.Add(Task.Run(() =>
            {
                try
                {
                    target.SetSamples(renderer.RenderCached(cache, _cancel.Token));
                }
                catch (OperationCanceledException)
                {
                }
                catch (Exception e)
                {
                    // The exception stops here, so the task still completes, Done can turn true
                    // and the other songs carry on.
                    log.Write($"the song {song.Name} could not be made ({e.Message}); its level plays silent");
                }
            }));
        }
    }

    /// <summary>From 0 to 1 over all songs.</summary>
    public float Progress
    {
        get
        {
            if (_renderers.Count == 0)
            {
                return 1f;
            }
            var sum = 0f;
            for (var i = 0; i < _renderers.Count; i++)
            {
                // A finished task counts as 1 even if it failed or was cancelled; one finished
                // song and one at 0.5 give 1.5 / 2 = 0.75.
                sum += _tasks[i].IsCompleted ? 1f : _renderers[i].Progress;
            }
            return sum / _renderers.Count;
        }
    }

    public bool Done
    {
        get
        {
            foreach (var t in _tasks)
            {
                if (!t.IsCompleted)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void Dispose()
    {
        _cancel.Cancel();
        try
        {
            Task.WaitAll(_tasks.ToArray(), TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _cancel.Dispose();
    }
}
