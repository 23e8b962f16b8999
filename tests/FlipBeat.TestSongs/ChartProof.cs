using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Game.Scenes;

namespace FlipBeat.TestSongs;

/// <summary>
/// Proves a chart winnable: the autoplay bot plays it headless on every seed, and a chart it loses
/// is made sparser around where the run ended and played again.
/// </summary>
public static class ChartProof
{
    /// <summary>Seconds of chart before the end of a lost run whose obstacles go.</summary>
    private const float ThinBefore = 5f;
    private const int MostRounds = 20;

    /// <summary>The first seed the bot loses the level on, and the distance it got; null when it wins them all.</summary>
    public static (int Seed, int Distance)? FirstLoss(LevelData level, IEnumerable<int> seeds)
    {
        foreach (var seed in seeds)
        {
            var (won, distance) = Play(level, seed);
            if (!won)
            {
                return (seed, distance);
            }
        }
        return null;
    }

    public static (bool Won, int Distance) Play(LevelData level, int seed)
    {
        using var h = new Harness(TestLevel.Registry(() => level), seed: seed);
        h.Open(TestLevel.Name);
        var pilot = new RunnerAutopilot();
        string? outcome = RunOutcome.None;
        var distance = 0;
        var frames = (int)((level.waitSongTime + level.end + 30f) * 60f);
        for (var frame = 0; frame < frames && outcome == RunOutcome.None; frame++)
        {
            h.Step(pilot.Drive);
            outcome = RunOutcome.Current();
            distance = RunOutcome.Distance();
        }
        return (outcome == RunOutcome.Victory, distance);
    }

    /// <summary>Thins the chart until the bot wins it on every seed; returns how many rounds of thinning it took.</summary>
    public static int Prove(LevelData level, BeatAnalysis analysis, float flipWindow, IReadOnlyList<int> seeds)
    {
        for (var round = 0; round < MostRounds; round++)
        {
            if (FirstLoss(level, seeds) is not { } loss)
            {
                return round;
            }
            var at = level.waitSongTime + loss.Distance;
            SongCharter.Sparser(level, analysis, at - ThinBefore, at + 0.5f, flipWindow);
        }
        throw new InvalidOperationException($"'{level.sceneName}' ({level.difficulty}) is still lost after {MostRounds} rounds of thinning");
    }
}
