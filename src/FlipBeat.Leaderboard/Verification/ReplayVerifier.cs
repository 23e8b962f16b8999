using System.Collections.Concurrent;
using System.Diagnostics;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;
using FlipBeat.Leaderboard.Api;

namespace FlipBeat.Leaderboard.Verification;

/// <summary>
/// Plays submitted replays with the game's own code, headless, on worker threads of its own (one per processor by
/// default), so the CPU-bound simulations never hold the thread pool that serves requests; each worker has its own
/// simulator, all sharing the game's content, made once. What a replay's header alone refuses is refused before it
/// queues. A replay that plays too long is stopped, and one that would wait too long for a worker (as the replays
/// taken up lately waited), or finds too many waiting, is not queued: all come back busy at once, as a replay's frames
/// are bounded by its level, so only a loaded server makes them happen.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private static readonly Lazy<ReplaySimulator> s_game = new(() => new ReplaySimulator(GameScenes.Create()));

    // Only reads the game's content, so every request's thread shares it.
    private static readonly Lazy<ReplayVerification> s_headers = new(() => new ReplayVerification(s_game.Value));

    private readonly BlockingCollection<Job> _jobs = new(new ConcurrentQueue<Job>());
    private readonly TimeSpan _longest;
    private readonly TimeSpan _longestWait;
    private readonly int _workers;
    private readonly int _mostWaiting;
    private int _started;

    // Replays being played now, counted only for answers that tell their timings.
    private int _playing;

    // Seconds the replays taken up lately had waited for a worker, averaged over the last few: the queue's own delay,
    // which one replay held up on a busy machine barely moves, where an estimate from play times would jump.
    private double _waitSeconds;

    /// <param name="mostWaiting">Replays that may wait for a worker; by default 64 for each.</param>
    /// <param name="longestWait">How long a replay may be expected to wait for a worker; by default 2 s (waits near a second come with a loaded machine, not only with a flood).</param>
    public ReplayVerifier(int workers, TimeSpan? longest = null, int? mostWaiting = null, TimeSpan? longestWait = null)
    {
        _workers = Math.Max(1, workers);
        _longest = longest ?? TimeSpan.FromSeconds(5);
        _mostWaiting = mostWaiting ?? _workers * 64;
        _longestWait = longestWait ?? TimeSpan.FromSeconds(2);
    }

    public int Workers => _workers;

    private static readonly Lazy<bool> s_warm = new(() =>
    {
        WarmUpRuns.Play(s_game.Value);
        return true;
    });

    /// <summary>Makes the game's content, and compiles its frame path, now rather than on the first replays (once a process).</summary>
    public static void Warm() => _ = s_warm.Value;

    /// <summary>Takes no more replays; the workers end once the queued ones are played.</summary>
    public void Dispose() => _jobs.CompleteAdding();

    /// <param name="timings">Where the replay's wait and play times go, when the answer tells them.</param>
    public Task<ReplayVerdict> VerifyAsync(byte[] replay, string playerName, CancellationToken cancel, RunTimings? timings = null)
    {
        Start();
        if (s_headers.Value.HeaderRefusal(replay) is { } refused)
        {
            return Task.FromResult(refused);
        }
        var waiting = _jobs.Count;
        if (waiting >= _mostWaiting || (waiting > 0 && Volatile.Read(ref _waitSeconds) >= _longestWait.TotalSeconds))
        {
            return Task.FromResult(new ReplayVerdict($"{waiting} runs are waiting to be played; try again shortly", 0, "", 0, "", Busy: true));
        }
        var job = new Job(replay, playerName, cancel, Stopwatch.GetTimestamp(), timings);
        try
        {
            _jobs.Add(job, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(ReplayVerifier));
        }
        return job.Done.Task;
    }

    private void Start()
    {
        if (Volatile.Read(ref _started) != 0 || Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }
        for (var i = 0; i < _workers; i++)
        {
            new Thread(Work) { IsBackground = true, Name = $"replay-{i + 1}" }.Start();
        }
    }

    private void Work()
    {
        var verification = new ReplayVerification(s_game.Value.Copy());
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            Play(verification, job);
        }
    }

    private void Play(ReplayVerification verification, Job job)
    {
        var waited = Stopwatch.GetElapsedTime(job.Queued).TotalSeconds;
        Learn(waited);
        if (job.Timings is { } timings)
        {
            timings.Wait = waited * 1000;
            timings.Playing = Interlocked.Increment(ref _playing);
            var begun = Stopwatch.GetTimestamp();
            try
            {
                Verify(verification, job);
            }
            finally
            {
                timings.Play = Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
                Interlocked.Decrement(ref _playing);
            }
            return;
        }
        Verify(verification, job);
    }

    private void Verify(ReplayVerification verification, Job job)
    {
        if (job.Cancel.IsCancellationRequested)
        {
            job.Done.TrySetCanceled(job.Cancel);
            return;
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel);
        limit.CancelAfter(_longest);
        try
        {
            job.Done.TrySetResult(verification.Verify(job.Replay, job.PlayerName, limit.Token));
        }
        catch (OperationCanceledException) when (job.Cancel.IsCancellationRequested)
        {
            job.Done.TrySetCanceled(job.Cancel);
        }
        catch (OperationCanceledException)
        {
            job.Done.TrySetResult(new ReplayVerdict($"the replay took longer than {_longest.TotalSeconds:0} s to play", 0, "", 0, "", Busy: true));
        }
        catch (Exception e)
        {
            job.Done.TrySetException(e);
        }
    }

    // Workers write it without a lock: an update lost to another worker's only ages the average a little. With none
    // waiting a replay is taken at once, so the average falls again as soon as the queue empties.
    private void Learn(double seconds)
    {
        var mean = Volatile.Read(ref _waitSeconds);
        Volatile.Write(ref _waitSeconds, mean + ((seconds - mean) / 8));
    }

    private sealed class Job(byte[] replay, string playerName, CancellationToken cancel, long queued, RunTimings? timings)
    {
        public RunTimings? Timings { get; } = timings;

        public byte[] Replay { get; } = replay;

        public string PlayerName { get; } = playerName;

        public CancellationToken Cancel { get; } = cancel;

        public long Queued { get; } = queued;

        public TaskCompletionSource<ReplayVerdict> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
