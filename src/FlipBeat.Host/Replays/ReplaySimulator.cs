using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Replays;

/// <summary>
/// Plays a replay headless with the game's own code, through the frame driver, in a world of its own: the score the
/// game sends at the end of the run is what the replay proves. One simulation at a time per instance, as each
/// world's asset library is the simulator's own; <see cref="Copy"/> makes one for another thread, sharing the rest.
/// </summary>
public sealed class ReplaySimulator
{
    /// <summary>Frames a second the longest allowed replay may have run at, and the pause time it may hold beside the song.</summary>
    public const int MostFramesPerSecond = 250;
    public const float MostPauseSeconds = 120f;

    private readonly AssetLibrary _assets;
    private readonly Dictionary<string, LevelData> _shipped = new(StringComparer.Ordinal);

    public ReplaySimulator(GameScenes game)
    {
        _assets = game.Assets;
        foreach (var level in game.Levels.Levels)
        {
            _shipped[LevelIdentity.Of(level).HashText] = level;
        }
    }

    /// <summary>Steps into a replay from which the world is steady (the scene built, the song going).</summary>
    public const int SteadyFrom = 600;

    /// <summary>Steps before a replay's end from which its run ends (the results, the score sent).</summary>
    public const int SteadyUntilEnd = 120;

    /// <summary>
    /// What the last replay played allocated on this thread over its steady steps (from <see cref="SteadyFrom"/> to
    /// <see cref="SteadyUntilEnd"/> before its end), and how many steps that was; zero steps for a short replay.
    /// </summary>
    public (long Bytes, long Steps) LastSteadyAllocation { get; private set; }

    /// <summary>The same for the second half of the steady steps, once what the run makes again is warm.</summary>
    public (long Bytes, long Steps) LastLateAllocation { get; private set; }

    /// <summary>
    /// Where the last replay's time went, in stopwatch ticks: making the world and opening the level, its first
    /// <see cref="SteadyFrom"/> frames, and the rest.
    /// </summary>
    public (long Open, long Early, long Steady) LastTicks { get; private set; }

    private ReplaySimulator(AssetLibrary assets, Dictionary<string, LevelData> shipped)
    {
        _assets = assets;
        _shipped = shipped;
    }

    /// <summary>A simulator to run beside this one on another thread: the same levels, an asset library of its own.</summary>
    public ReplaySimulator Copy() => new(_assets.Copy(), _shipped);

    /// <summary>The game's shipped levels by the hash of their record.</summary>
    public IReadOnlyDictionary<string, LevelData> Shipped => _shipped;

    /// <summary>The most frames a run of the level can take.</summary>
    public long MostFrames(LevelData level)
    {
        var song = level.song.Length > 0 ? _assets.LoadClip(level.song)?.Length : null;
        var seconds = song ?? (level.end + level.waitSongTime + 10f);
        return (long)Math.Ceiling((seconds + level.waitSongTime + MostPauseSeconds) * MostFramesPerSecond);
    }

    /// <summary>The level a replay names: a shipped one by hash, else the record it carries if that hashes the same.</summary>
    public LevelData? LevelOf(ReplayHeader header, string? record, out string? refusal)
    {
        refusal = null;
        if (header.GameVersion != GameVersion.Current)
        {
            refusal = $"the replay was made by game version {header.GameVersion}, not this one ({GameVersion.Current})";
            return null;
        }
        var hash = Convert.ToHexStringLower(header.LevelHash);
        if (!_shipped.TryGetValue(hash, out var level))
        {
            level = Carried(hash, record, out refusal);
            if (level is null)
            {
                return null;
            }
        }
        if (level.sceneName != header.LevelName)
        {
            refusal = $"the replay names level '{header.LevelName}' but its hash is of '{level.sceneName}'";
            return null;
        }
        if (header.Frames > MostFrames(level))
        {
            refusal = $"the replay claims {header.Frames} frames; a run of '{level.sceneName}' lasts at most {MostFrames(level)}";
            return null;
        }
        return level;
    }

    private static LevelData? Carried(string hash, string? record, out string? refusal)
    {
        refusal = null;
        if (record is null)
        {
            refusal = "the replay is of a level this server does not have, and does not carry its record";
            return null;
        }
        var errors = new List<string>();
        var level = LevelParser.Parse("carried level", record, errors);
        if (level is null)
        {
            refusal = "the replay's level record is not a level: " + string.Join("; ", errors.Take(3));
            return null;
        }
        if (LevelIdentity.Of(level).HashText != hash)
        {
            refusal = "the replay's level record does not have the hash the replay names";
            return null;
        }
        return level;
    }

    /// <summary>Plays the replay as <paramref name="playerName"/>'s run; the result says what the game sent, or why it is refused.</summary>
    public SimulationResult Run(Replay replay, string playerName, CancellationToken cancel = default)
    {
        var header = new ReplayHeader(replay.GameVersion, replay.LevelName, replay.LevelHash, replay.Frames);
        if (LevelOf(header, replay.LevelRecord, out var refusal) is not { } level)
        {
            return SimulationResult.Refused(refusal!);
        }
        if (!InSteps(replay))
        {
            // The game steps its world 60 times a second whatever the display; other frames would let a forged
            // replay apply the once-a-step rules (the airplane's lift) more often than a player can.
            return SimulationResult.Refused("the replay's frames are not the game's 1/60 s steps");
        }
        return Play(replay, level, playerName, cancel);
    }

    /// <summary>Every frame is one of the world's steps, as the game records them.</summary>
    public static bool InSteps(Replay replay)
    {
        if (replay.FirstFrameSkip != 0 || replay.GridBase != StepAccumulator.Step)
        {
            return false;
        }
        foreach (var t in replay.FrameTicks)
        {
            if (t != 0)
            {
                return false;
            }
        }
        return true;
    }

    private SimulationResult Play(Replay replay, LevelData level, string playerName, CancellationToken cancel)
    {
        var begun = System.Diagnostics.Stopwatch.GetTimestamp();
        var opened = 0L;
        var early = 0L;
        var catcher = new ScoreCatcher();
        var services = QuietServices.For(playerName, replay.Seed, catcher);
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, static _ => { }).Add(level.sceneName, w => LevelScene.Build(w, level));
        using var world = new World(services, scenes, _assets);
        world.Drawing.Undrawn = true;
        // Nothing here tells copies apart by reference: the obstacles the run goes through are made again.
        world.ReusesCopies = true;
        var player = new ReplayPlayer(replay, 1, (RunRandom)services.Random);
        var driver = new FrameDriver { Playback = player, Timed = false };
        var steadyUntil = replay.Frames - SteadyUntilEnd;
        var lateFrom = (SteadyFrom + steadyUntil) / 2;
        var steadyBytes = 0L;
        var lateBytes = 0L;
        LastSteadyAllocation = default;
        LastLateAllocation = default;
        while (!player.Done)
        {
            if ((player.Frame & 1023) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            if (player.Frame == SteadyFrom)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (player.Frame == lateFrom && steadyUntil > SteadyFrom)
            {
                lateBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (player.Frame == steadyUntil && steadyUntil > SteadyFrom)
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                LastSteadyAllocation = (now - steadyBytes, steadyUntil - SteadyFrom);
                LastLateAllocation = (now - lateBytes, steadyUntil - lateFrom);
            }
            driver.Frame(world, default);
            if (player.Frame == 1)
            {
                opened = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            else if (player.Frame == SteadyFrom + 1)
            {
                early = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            if (catcher.Sent > 0 && !player.Done)
            {
                return SimulationResult.Refused($"the replay goes on after its run ended (frame {player.Frame} of {replay.Frames})");
            }
        }
        var ended = System.Diagnostics.Stopwatch.GetTimestamp();
        LastTicks = early > 0 ? (opened - begun, early - opened, ended - early) : (opened - begun, ended - opened, 0);
        if (catcher.Sent == 0)
        {
            return SimulationResult.Refused($"the replay ends before its run does ({replay.Frames} frames, {RunOutcome.Distance()} m)");
        }
        if (player.InputsLeft)
        {
            return SimulationResult.Refused("the replay holds input after its last frame");
        }
        // A score sent by a runner still alive came from the portal: the run is won.
        var outcome = RunOutcome.Current() == RunOutcome.Death ? RunOutcome.Death : RunOutcome.Victory;
        return new SimulationResult(null, catcher.Score, outcome, RunOutcome.Distance(), replay.Frames);
    }
}
