using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Testing;

/// <summary>
/// A run as the game makes one: the world with the game's scenes, a driver with the replay recorder, the bot's
/// hand (or a script) on the pointer, and the leaderboard decorated so each score carries its replay.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public const string Player = "Tester";

    private readonly LevelDriver _level;

    /// <param name="carried">The levels are taken as ones the server does not ship: each replay carries its level's record.</param>
    /// <param name="levelBoards">The boards per level the game is given, made with the run's theatre.</param>
    /// <param name="autoplay">Off, nothing presses but what the test gives each frame.</param>
    /// <param name="mine">The player's own levels (an imported song's) whose scenes were added to the game's.</param>
    public RecordedRun(GameScenes game, int seed = 5, IFrameClock? clock = null, float? dieAt = null, bool carried = false,
        Func<ReplayTheatre, ILevelBoards>? levelBoards = null, bool autoplay = true, IReadOnlyList<LevelData>? mine = null)
    {
        Random = new RunRandom(seed);
        Best = new BestRuns(null, Log);
        Scores = new RunScores(Board) { Best = Best };
        Store.SetString(SaveKeys.SavedName, Player);
        Saved = new WatchableStore(Store);
        var services = new Services
        {
            Store = Saved,
            Random = Random,
            Log = Log,
            Browser = new RecordingBrowser(),
            Leaderboard = Scores,
            BannerAds = new RecordingAds(),
            FullScreenAds = new WatchableAds(Ads),
            LocalNow = () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local),
        };
        var levels = new LevelIdentities(game.Levels.Levels.Select(l => LevelIdentity.Of(l, shipped: !carried)).ToList(), game.Registry, mine);
        Theatre = new ReplayTheatre(Best, levels, Random, Saved, Scores) { Ads = (WatchableAds)services.FullScreenAds };
        services = new Services
        {
            Store = services.Store,
            Random = services.Random,
            Log = services.Log,
            Browser = services.Browser,
            Leaderboard = services.Leaderboard,
            BannerAds = services.BannerAds,
            FullScreenAds = services.FullScreenAds,
            LocalNow = services.LocalNow,
            Replays = Theatre,
            LevelBoards = levelBoards?.Invoke(Theatre) ?? NoLevelBoards.Instance,
        };
        World = new World(services, game.Registry, game.Assets, seed);
        Recorder = new ReplayRecorder(World, Random, levels.ByScene);
        Scores.Recorder = Recorder;
        _level = new LevelDriver { Autoplay = autoplay, DieAt = dieAt };
        Driver = new FrameDriver(hook: new Hook(_level)) { Recorder = Recorder };
        Theatre.Driver = Driver;
        if (clock is not null)
        {
            Driver.Clock = clock;
        }
    }

    public World World { get; }

    /// <summary>The save store under the one the game sees (<see cref="Saved"/>), which keeps what a watched run writes apart.</summary>
    public MemoryStore Store { get; } = new();

    public WatchableStore Saved { get; }

    /// <summary>The full-screen ads under the ones the game sees, which hold them back while a run is watched.</summary>
    public RecordingAds Ads { get; } = new();

    public BestRuns Best { get; }

    public ReplayTheatre Theatre { get; }

    public RecordingLog Log { get; } = new();

    public MemoryLeaderboard Board { get; } = new();

    public RunRandom Random { get; }

    public RunScores Scores { get; }

    public ReplayRecorder Recorder { get; }

    public FrameDriver Driver { get; }

    public string? Outcome => _level.Outcome;

    public int Distance => _level.Distance;

    /// <summary>Frames until the first score is sent (the replay taken then), and a few more.</summary>
    public Replay PlayUntilScored(int most = 40_000)
    {
        var input = default(InputSnapshot);
        for (var i = 0; i < most && Board.Added.Count == 0; i++)
        {
            Driver.Frame(World, input);
        }
        return Scores.LastReplay ?? throw new InvalidOperationException($"no score was sent in {most} frames");
    }

    /// <summary>Plays on (no score is sent again) until the run's results are up.</summary>
    public void PlayToResults(int most = 1_200)
    {
        var input = default(InputSnapshot);
        for (var i = 0; i < most && !_level.RunEnded; i++)
        {
            Driver.Frame(World, input);
        }
    }

    public void Dispose() => World.Dispose();

    private sealed class Hook(LevelDriver level) : IStepHook
    {
        public bool Finished => false;

        public void Before(World world, ref InputSnapshot input, float dt) => level.BeforeStep(world, ref input, dt);

        public void After() => level.AfterStep();
    }
}
