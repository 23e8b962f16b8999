using FlipBeat.Engine;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Replays;

/// <summary>
/// "Watch your best" (and a top run fetched from the leaderboard): plays a run of a level through the frame driver, with nothing recorded, sent or
/// saved meanwhile, then opens the menu again (at once if the player presses Escape).
/// </summary>
public sealed class ReplayTheatre : IRunReplays
{
    /// <summary>How long the game goes on after the run's last frame, so its end is seen.</summary>
    public const double TailSeconds = 3.0;

    private readonly BestRuns _best;
    private readonly LevelIdentities _levels;
    private readonly RunRandom _random;
    private readonly WatchableStore _store;
    private readonly RunScores _scores;

    /// <param name="levels">The levels of scenes 1, 2, ... in order.</param>
    public ReplayTheatre(BestRuns best, IReadOnlyList<LevelIdentity> levels, RunRandom random, WatchableStore store, RunScores scores)
        : this(best, new LevelIdentities(levels), random, store, scores)
    {
    }

    /// <param name="levels">The levels by scene, the player's own among them.</param>
    public ReplayTheatre(BestRuns best, LevelIdentities levels, RunRandom random, WatchableStore store, RunScores scores)
    {
        _best = best;
        _levels = levels;
        _random = random;
        _store = store;
        _scores = scores;
    }

    public FrameDriver? Driver { get; set; }

    /// <summary>The full-screen ads the game is given, held back while a run is watched.</summary>
    public WatchableAds? Ads { get; init; }

    public bool HasBest(string scene) => Level(scene) is { } level && _best.Distance(level.Identity.HashText) is not null;

    public void WatchBest(string scene)
    {
        if (Level(scene) is { } level && _best.Load(level.Identity.HashText) is { } replay)
        {
            Watch(replay, scene);
        }
    }

    /// <summary>The level of the scene by its name, or null when the scene is not one of the levels.</summary>
    public LevelIdentity? Identity(string scene) => Level(scene)?.Identity;

    /// <summary>Plays a run of the scene's level (one kept here or one fetched) from the next frame on; false when it cannot.</summary>
    public bool Watch(Replay replay, string scene)
    {
        if (Driver is not { Playback: null } driver || Level(scene) is not { } level || !replay.LevelHash.AsSpan().SequenceEqual(level.Identity.Hash))
        {
            return false;
        }
        _store.Watching = true;
        SetAdsWatching(true);
        _scores.Muted = true;
        if (_scores.Recorder is { } recorder)
        {
            recorder.Paused = true;
        }
        driver.Playback = new ReplayPlayer(replay, level.Scene, _random) { TailSeconds = TailSeconds, Ended = End };
        return true;
    }

    private void End(World world)
    {
        _store.Watching = false;
        SetAdsWatching(false);
        _scores.Muted = false;
        if (_scores.Recorder is { } recorder)
        {
            recorder.Paused = false;
        }
        world.LoadScene(0);
    }

    private void SetAdsWatching(bool watching)
    {
        if (Ads is { } ads)
        {
            ads.Watching = watching;
        }
    }

    private (LevelIdentity Identity, int Scene)? Level(string scene) => _levels.ByName(scene);
}
