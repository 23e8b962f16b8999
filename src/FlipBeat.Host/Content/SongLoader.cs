using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Host.Content;

/// <summary>
/// Renders the songs on background threads (or reads them from the cache on disk) and hands each clip its
/// samples when done; the window shows the progress meanwhile. A rendered song is written to the cache beside
/// the game, which does not wait for the file; the file is finished before the loader is disposed, and then
/// the cache drops songs this game no longer makes.
/// </summary>
public sealed class SongLoader : IDisposable
{
    private readonly List<SongRenderer> _renderers = new();
    private readonly List<Task> _tasks = new();
    private readonly List<Task> _stores = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly ISongCache _cache;
    private readonly ILog _log;
    private int _made;
    private int _rendered;

    public SongLoader(IReadOnlyList<(SongDefinition Song, AudioClip Clip)> songs, ISongCache cache, ILog log)
    {
        _cache = cache;
        _log = log;
        // A song is stored only after it was rendered, so the stores tell renders from cache reads.
        cache = new BackgroundStore(cache, this);
        foreach (var (song, clip) in songs)
        {
            var renderer = new SongRenderer(song);
            _renderers.Add(renderer);
            var target = clip;
            _tasks.Add(Task.Run(() =>
            {
                try
                {
                    if (_cache is SongFileCache files)
                    {
                        Stream(files, renderer, target);
                    }
                    else
                    {
                        target.SetSamples(renderer.RenderCached(cache, _cancel.Token));
                    }
                    Interlocked.Increment(ref _made);
                }
                catch (OperationCanceledException)
                {
                }
                catch (Exception e)
                {
                    log.Write($"the song {song.Name} could not be made ({e.Message}); its level plays silent");
                }
            }));
        }
    }

    /// <summary>
    /// A song in the file cache plays from its file. One that is not there yet is rendered and plays from memory
    /// until its file is written, and from the file after that.
    /// </summary>
    private void Stream(SongFileCache files, SongRenderer renderer, AudioClip clip)
    {
        var key = SongRenderer.CacheKey(renderer.Song);
        var samples = SongRenderer.FrameCount(renderer.Song) * SongRenderer.Channels;
        if (files.TryOpen(key, samples, SongRenderer.Channels, out var file))
        {
            clip.SetSource(file!);
            return;
        }
        var rendered = renderer.Render(_cancel.Token);
        clip.SetSamples(rendered);
        Interlocked.Increment(ref _rendered);
        var write = Task.Run(() =>
        {
            try
            {
                files.Store(key, rendered);
                if (files.TryOpen(key, samples, SongRenderer.Channels, out var stored))
                {
                    clip.SetSource(stored!);
                }
            }
            catch (Exception e)
            {
                _log.Write($"a rendered song could not be kept in the cache ({e.Message})");
            }
        });
        lock (_stores)
        {
            _stores.Add(write);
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
                sum += _tasks[i].IsCompleted ? 1f : _renderers[i].Progress;
            }
            return sum / _renderers.Count;
        }
    }

    /// <summary>Songs that are ready, from the cache or rendered.</summary>
    public int Made => Volatile.Read(ref _made);

    /// <summary>Songs that had to be rendered (the cache did not have them).</summary>
    public int Rendered => Volatile.Read(ref _rendered);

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
        Wait(_tasks.ToArray());
        Task[] stores;
        lock (_stores)
        {
            stores = _stores.ToArray();
        }
        // A song rendered this run is kept for the next one.
        Wait(stores);
        if (_cache is SongFileCache files)
        {
            if (files.LastError is { } error)
            {
                _log.Write(error);
            }
            if (Made == _renderers.Count && stores.All(t => t.IsCompleted))
            {
                files.Prune(_renderers.Select(r => SongRenderer.CacheKey(r.Song)));
            }
        }
        _cancel.Dispose();
    }

    private static void Wait(Task[] tasks)
    {
        try
        {
            Task.WaitAll(tasks, TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private sealed class BackgroundStore(ISongCache inner, SongLoader owner) : ISongCache
    {
        public bool TryLoad(string key, out float[] samples) => inner.TryLoad(key, out samples);

        public void Store(string key, float[] samples)
        {
            Interlocked.Increment(ref owner._rendered);
            var write = Task.Run(() =>
            {
                try
                {
                    inner.Store(key, samples);
                }
                catch (Exception e)
                {
                    owner._log.Write($"a rendered song could not be kept in the cache ({e.Message})");
                }
            });
            lock (owner._stores)
            {
                owner._stores.Add(write);
            }
        }
    }
}
