using System.Collections.Concurrent;
using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Online;

/// <summary>
/// The boards per level the game reads: each level's board as last fetched from the source (on the pool, never in
/// the frame), fetched again when older than a while; and a top run fetched the same way, checked to be a replay
/// of that level, then played through the theatre when the game asks.
/// </summary>
public sealed class LevelBoardService : ILevelBoards
{
    private readonly ILevelBoardSource _source;
    private readonly ReplayTheatre _theatre;
    private readonly Func<string> _playerName;
    private readonly ILog _log;
    private readonly TimeSpan _refreshEvery;
    private readonly ConcurrentDictionary<string, Held> _boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _sceneHashes = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile Fetched? _fetched;
    private int _fetchNumber;

    public LevelBoardService(ILevelBoardSource source, ReplayTheatre theatre, Func<string> playerName, ILog log, TimeSpan? refreshEvery = null)
    {
        _source = source;
        _theatre = theatre;
        _playerName = playerName;
        _log = log;
        _refreshEvery = refreshEvery ?? TimeSpan.FromSeconds(30);
    }

    public TopRunState TopRun => _fetched?.State ?? TopRunState.None;

    // Called every frame the view shows a level's board: after the first call for a scene nothing is made.
    public LevelBoardView Board(string scene)
    {
        if (!_sceneHashes.TryGetValue(scene, out var hash))
        {
            hash = _theatre.Identity(scene)?.HashText;
            _sceneHashes[scene] = hash;
        }
        if (hash is null)
        {
            return LevelBoardView.Offline;
        }
        var held = _boards.GetOrAdd(hash, static _ => new Held());
        if (!held.Fetching && (held.View is null || _clock.Elapsed - held.At > _refreshEvery))
        {
            StartFetch(hash, held);
        }
        return held.View ?? LevelBoardView.Loading;
    }

    // Apart from Board, so the closure is made only when a fetch starts.
    private void StartFetch(string hash, Held held)
    {
        held.Fetching = true;
        held.At = _clock.Elapsed;
        _ = Task.Run(() => FetchBoardAsync(hash, held));
    }

    private async Task FetchBoardAsync(string hash, Held held)
    {
        try
        {
            var view = await _source.BoardAsync(hash, _playerName(), CancellationToken.None).ConfigureAwait(false);
            // An unreachable server leaves the last board shown if there was one.
            held.View = view ?? (held.View is { State: BoardState.Ready } last ? last : LevelBoardView.Offline);
        }
        catch (Exception e)
        {
            _log.Write($"leaderboard: a level's board could not be read ({e.Message})");
            held.View ??= LevelBoardView.Offline;
        }
        finally
        {
            held.At = _clock.Elapsed;
            held.Fetching = false;
        }
    }

    public void FetchTopRun(string scene, int place)
    {
        if (_theatre.Identity(scene) is not { } level)
        {
            _fetched = new Fetched(0, scene, TopRunState.Gone, null);
            return;
        }
        var number = Interlocked.Increment(ref _fetchNumber);
        _fetched = new Fetched(number, scene, TopRunState.Fetching, null);
        _ = Task.Run(() => FetchRunAsync(number, scene, level, place));
    }

    private async Task FetchRunAsync(int number, string scene, LevelIdentity level, int place)
    {
        Fetched result;
        try
        {
            var run = await _source.RunAsync(level.HashText, place, CancellationToken.None).ConfigureAwait(false);
            result = run.Bytes is { } bytes
                ? Playable(number, scene, level, bytes)
                : new Fetched(number, scene, run.Offline ? TopRunState.Offline : TopRunState.Gone, null);
        }
        catch (Exception e)
        {
            _log.Write($"leaderboard: a top run could not be fetched ({e.Message})");
            result = new Fetched(number, scene, TopRunState.Offline, null);
        }
        // A later ask wins over this one.
        if (Volatile.Read(ref _fetchNumber) == number)
        {
            _fetched = result;
        }
    }

    private Fetched Playable(int number, string scene, LevelIdentity level, byte[] bytes)
    {
        try
        {
            var replay = ReplayCodec.Read(bytes);
            if (replay.LevelHash.AsSpan().SequenceEqual(level.Hash) && replay.GameVersion == GameVersion.Current)
            {
                return new Fetched(number, scene, TopRunState.Ready, replay);
            }
            _log.Write("leaderboard: the fetched run is of another level or game version");
        }
        catch (ReplayFormatException e)
        {
            _log.Write($"leaderboard: the fetched run cannot be played ({e.Message})");
        }
        return new Fetched(number, scene, TopRunState.Gone, null);
    }

    public bool WatchFetched()
    {
        if (_fetched is not { State: TopRunState.Ready, Replay: { } replay } fetched)
        {
            return false;
        }
        _fetched = null;
        return _theatre.Watch(replay, fetched.Scene);
    }

    private sealed class Held
    {
        public volatile LevelBoardView? View;
        public volatile bool Fetching;
        public TimeSpan At;
    }

    private sealed record Fetched(int Number, string Scene, TopRunState State, Replay? Replay);
}
