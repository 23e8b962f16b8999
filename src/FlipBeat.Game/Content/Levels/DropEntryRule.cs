using System.Globalization;

namespace FlipBeat.Game.Content;

/// <summary>
/// The airplane appears on the edge the runner was on, with no climb. No obstacle may reach the runner's x
/// within the time a finger needs to answer that and climb or sink away; which edge the runner is on is the
/// player's choice, so the rule holds for obstacles on either edge.
/// </summary>
internal static class DropEntryRule
{
    public static void Check(ChartCheck c)
    {
        var (level, obstacles, speeds, rules, problems) = (c.Level, c.Replay.Obstacles, c.Replay.Speeds, c.Rules, c.Problems);
        var from = level.dropTime;
        var to = level.dropTime + rules.DropAnswerTime;
        foreach (var o in obstacles)
        {
            var reaches = Reaches(o, speeds, rules);
            if (reaches > from && reaches < to)
            {
                problems.Add(new ChartProblem("spawnPipes", o.Cue + 1,
                    $"{(o.Smasher ? "a smasher" : "a wall")} cued at {S(o.Time)} s reaches the runner at {S(reaches)} s, " +
                    $"{S(reaches - from)} s into the drop; the airplane needs {S(rules.DropAnswerTime)} s from {S(from)} s to leave its edge"));
            }
        }
    }

    // The run's own distance is what moves every obstacle, so it reaches the runner once the run has covered the way.
    private static float Reaches(ChartObstacle o, List<float> speeds, ChartRules rules)
    {
        var frame = (int)MathF.Round(o.Time / rules.FrameTime);
        var run = 0f;
        for (var i = Math.Max(0, frame); i < speeds.Count; i++)
        {
            run += speeds[i] * rules.FrameTime;
            if (run >= rules.ObstacleTravel)
            {
                return (i + 1) * rules.FrameTime;
            }
        }
        return float.PositiveInfinity;
    }

    private static string S(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
