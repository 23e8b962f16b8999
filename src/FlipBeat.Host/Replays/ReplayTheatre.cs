using FlipBeat.Engine;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Replays;

/// <summary>
/// "Watch your best": plays the best run kept for a level through the frame driver, with nothing recorded, sent or
/// saved meanwhile, then opens the menu again (at once if the player presses Escape).
/// </summary>
public sealed class ReplayTheatre : IRunReplays
{
    /// <summary>How long the game goes on after the run's last frame, so its end is seen.</summary>
    public const double TailSeconds = 3.0;

    private readonly BestRuns _best;
    private readonly IReadOnlyList<LevelIdentity> _levels;
    private readonly RunRandom _random;
    private readonly WatchableStore _store;
    private readonly RunScores _scores;

    /// <param name="levels">The levels of scenes 1, 2, ... in order.</param>
    public ReplayTheatre(BestRuns best, IReadOnlyList<LevelIdentity> levels, RunRandom random, WatchableStore store, RunScores scores)
    {
        _best = best;
        _levels = levels;
        _random = random;
        _store = store;
        _scores = scores;
    }

    public FrameDriver? Driver { get; set; }

    public bool HasBest(string scene) => Level(scene) is { } level && _best.Distance(level.Identity.HashText) is not null;

    public void WatchBest(string scene)
    {
        if (Driver is not { Playback: null } driver || Level(scene) is not { } level || _best.Load(level.Identity.HashText) is not { } replay)
        {
            return;
        }
        _store.Watching = true;
        _scores.Muted = true;
        if (_scores.Recorder is { } recorder)
        {
            recorder.Paused = true;
        }
        driver.Playback = new ReplayPlayer(replay, level.Scene, _random) { TailSeconds = TailSeconds, Ended = End };
    }

    private void End(World world)
    {
        _store.Watching = false;
        _scores.Muted = false;
        if (_scores.Recorder is { } recorder)
        {
            recorder.Paused = false;
        }
        world.LoadScene(0);
    }

    private (LevelIdentity Identity, int Scene)? Level(string scene)
    {
        for (var i = 0; i < _levels.Count; i++)
        {
            if (_levels[i].Name == scene)
            {
                return (_levels[i], i + 1);
            }
        }
        return null;
    }
}
