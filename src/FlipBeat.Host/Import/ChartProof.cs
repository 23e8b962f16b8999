using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Import;

/// <summary>
/// Proves charts winnable: the autoplay bot plays each headless on every seed, all runs of all charts at once on
/// the cores, each in a world of its own; a chart it loses is made sparser around where its lowest lost seed's run
/// ended and played again. A run of a seed above a chart's lowest loss so far stops early: it cannot change
/// what is thinned, so the outcome is the same however the runs are spread on the cores.
/// </summary>
public static class ChartProof
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Seconds of chart before the end of a lost run whose obstacles go.</summary>
    private const float ThinBefore = 5f;
    private const int MostRounds = 20;
    private const int Won = int.MaxValue;

    /// <summary>The lowest seed the bot loses the level on, and the distance it got; null when it wins them all.</summary>
    public static (int Seed, int Distance)? FirstLoss(LevelData level, IReadOnlyList<int> seeds, CancellationToken cancel = default, Action? played = null) =>
        FirstLosses([level], seeds, cancel, played)[0];

    /// <summary>For each level, the lowest seed (in the order given) the bot loses it on and the distance it got; null where it wins them all.</summary>
    public static (int Seed, int Distance)?[] FirstLosses(IReadOnlyList<LevelData> levels, IReadOnlyList<int> seeds, CancellationToken cancel = default, Action? played = null)
    {
        var lowest = new int[levels.Count];
        Array.Fill(lowest, Won);
        var distances = new int[levels.Count, seeds.Count];
        var options = new ParallelOptions { CancellationToken = cancel };
        Parallel.For(0, levels.Count * seeds.Count, options, run =>
        {
            var (l, s) = Math.DivRem(run, seeds.Count);
            var result = Play(levels[l], seeds[s], cancel, () => Volatile.Read(ref lowest[l]) < s);
            played?.Invoke();
            if (result is { Won: false } lost)
            {
                distances[l, s] = lost.Distance;
                var seen = Volatile.Read(ref lowest[l]);
                while (s < seen && Interlocked.CompareExchange(ref lowest[l], s, seen) != seen)
                {
                    seen = Volatile.Read(ref lowest[l]);
                }
            }
        });
        var losses = new (int, int)?[levels.Count];
        for (var l = 0; l < levels.Count; l++)
        {
            losses[l] = lowest[l] == Won ? null : (seeds[lowest[l]], distances[l, lowest[l]]);
        }
        return losses;
    }

    /// <summary>One headless run of the level by the bot on a seed, in a world of its own (any thread); null when <paramref name="stop"/> said to stop first.</summary>
    public static (bool Won, int Distance)? Play(LevelData level, int seed, CancellationToken cancel = default, Func<bool>? stop = null)
    {
        var services = QuietServices.For("", new SeededRandom(seed), new ScoreCatcher());
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, static _ => { }).Add(level.sceneName, w => LevelScene.Build(w, level));
        using var world = new World(services, scenes, null, seed);
        world.Drawing.Undrawn = true;
        // The bot tells copies apart only by the door halves it saw the frame before, and a copy goes far behind
        // the runner, out of its sight: the obstacles that went are made again for the next ones.
        world.ReusesCopies = true;
        world.Audio.HostTakesOneShots = true;
        world.MakeCurrent();
        world.OpenSceneNow(level.sceneName);
        var pilot = new RunnerAutopilot();
        var outcome = RunOutcome.None;
        var distance = 0;
        var frames = (int)((level.waitSongTime + level.end + 30f) / FrameTime);
        for (var frame = 0; frame < frames && outcome == RunOutcome.None; frame++)
        {
            if ((frame & 255) == 0)
            {
                cancel.ThrowIfCancellationRequested();
                if (stop?.Invoke() == true)
                {
                    return null;
                }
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
    public static int Prove(LevelData level, BeatAnalysis analysis, float flipWindow, IReadOnlyList<int> seeds, CancellationToken cancel = default, Action? played = null) =>
        ProveAll([level], analysis, [flipWindow], seeds, cancel, played)[0];

    /// <summary>Thins each chart until the bot wins it on every seed, proving them all at once; the rounds of thinning each took.</summary>
    public static int[] ProveAll(IReadOnlyList<LevelData> levels, BeatAnalysis analysis, IReadOnlyList<float> flipWindows, IReadOnlyList<int> seeds,
        CancellationToken cancel = default, Action? played = null)
    {
        var rounds = new int[levels.Count];
        var pending = Enumerable.Range(0, levels.Count).ToList();
        for (var round = 0; pending.Count > 0; round++)
        {
            if (round == MostRounds)
            {
                throw new InvalidOperationException($"'{levels[pending[0]].sceneName}' ({levels[pending[0]].difficulty}) is still lost after {MostRounds} rounds of thinning");
            }
            var losses = FirstLosses(pending.Select(i => levels[i]).ToList(), seeds, cancel, played);
            var next = new List<int>();
            for (var p = 0; p < pending.Count; p++)
            {
                if (losses[p] is not { } loss)
                {
                    continue;
                }
                var i = pending[p];
                var at = levels[i].waitSongTime + loss.Distance;
                SongCharter.Sparser(levels[i], analysis, at - ThinBefore, at + 0.5f, flipWindows[i]);
                rounds[i]++;
                next.Add(i);
            }
            pending = next;
        }
        return rounds;
    }
}
