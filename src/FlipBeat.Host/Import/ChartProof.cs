using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Import;

/// <summary>
/// Proves a chart winnable: the autoplay bot plays it headless on every seed, each seed in a world of its own
/// on a worker thread, and a chart it loses is made sparser around where the run ended and played again.
/// </summary>
public static class ChartProof
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Seconds of chart before the end of a lost run whose obstacles go.</summary>
    private const float ThinBefore = 5f;
    private const int MostRounds = 20;

    /// <summary>The lowest seed the bot loses the level on, and the distance it got; null when it wins them all.</summary>
    public static (int Seed, int Distance)? FirstLoss(LevelData level, IReadOnlyList<int> seeds, CancellationToken cancel = default, Action? played = null)
    {
        var results = new (bool Won, int Distance)[seeds.Count];
        var options = new ParallelOptions { CancellationToken = cancel };
        Parallel.For(0, seeds.Count, options, i =>
        {
            results[i] = Play(level, seeds[i], cancel);
            played?.Invoke();
        });
        for (var i = 0; i < seeds.Count; i++)
        {
            if (!results[i].Won)
            {
                return (seeds[i], results[i].Distance);
            }
        }
        return null;
    }

    /// <summary>One headless run of the level by the bot on a seed, in a world of its own (any thread).</summary>
    public static (bool Won, int Distance) Play(LevelData level, int seed, CancellationToken cancel = default)
    {
        var services = QuietServices.For("", new SeededRandom(seed), new ScoreCatcher());
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, static _ => { }).Add(level.sceneName, w => LevelScene.Build(w, level));
        using var world = new World(services, scenes, null, seed);
        world.Drawing.Undrawn = true;
        world.Audio.HostTakesOneShots = true;
        world.MakeCurrent();
        world.OpenSceneNow(level.sceneName);
        var pilot = new RunnerAutopilot();
        var outcome = RunOutcome.None;
        var distance = 0;
        var frames = (int)((level.waitSongTime + level.end + 30f) / FrameTime);
        for (var frame = 0; frame < frames && outcome == RunOutcome.None; frame++)
        {
            if ((frame & 1023) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
            var input = default(InputSnapshot);
            world.MakeCurrent();
            pilot.Drive(world, ref input);
            world.Step(FrameTime, input);
            outcome = RunOutcome.Current();
            distance = RunOutcome.Distance();
        }
        return (outcome == RunOutcome.Victory, distance);
    }

    /// <summary>Thins the chart until the bot wins it on every seed; returns how many rounds of thinning it took.</summary>
    public static int Prove(LevelData level, BeatAnalysis analysis, float flipWindow, IReadOnlyList<int> seeds, CancellationToken cancel = default, Action? played = null)
    {
        for (var round = 0; round < MostRounds; round++)
        {
            if (FirstLoss(level, seeds, cancel, played) is not { } loss)
            {
                return round;
            }
            var at = level.waitSongTime + loss.Distance;
            SongCharter.Sparser(level, analysis, at - ThinBefore, at + 0.5f, flipWindow);
        }
        throw new InvalidOperationException($"'{level.sceneName}' ({level.difficulty}) is still lost after {MostRounds} rounds of thinning");
    }
}
