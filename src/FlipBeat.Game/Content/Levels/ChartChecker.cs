using System.Globalization;

namespace FlipBeat.Game.Content;

/// <summary>
/// Checks a level's charts against its song and the run's speed: lists in order, cues inside
/// the song and on its beat grid, the drop and the end where the song has them, and no pair of
/// obstacles the runner cannot get between. The run is replayed frame by frame with the level
/// director's own rules for speed-ups and the drop, so the gaps are measured at the real speed.
/// </summary>
public static class ChartChecker
{
    // Each rule looks at one side of the chart; a new rule is one method and one line here.
    private static readonly Action<ChartCheck>[] s_rules =
    [
        ListsOnTheSong,
        DropAndEnd,
        SpeedUpValues,
        FirstObstacle,
        Spacing,
        DropEntryRule.Check,
    ];

    public static ChartReport Check(LevelData level, SongDefinition song, ChartRules? rules = null) =>
        Check(level, new BeatGrid(song), rules);

    public static ChartReport Check(LevelData level, IBeatTiming timing, ChartRules? rules = null)
    {
        rules ??= new ChartRules();
        var check = new ChartCheck(level, timing, rules, ChartReplay.Run(level, rules.FrameTime));
        foreach (var rule in s_rules)
        {
            rule(check);
        }
        var tightest = float.IsPositiveInfinity(check.TightestWindow) ? 0f : check.TightestWindow;
        return new ChartReport(check.Problems, check.Replay.Obstacles, tightest, check.Replay.MaxSpeed);
    }

    private static void ListsOnTheSong(ChartCheck c)
    {
        var level = c.Level;
        CheckList(c, "beats", level.beats, 1);
        CheckList(c, "bass", level.bass, 4);
        CheckList(c, "spawnPipes", level.spawnPipes, 2);
        CheckList(c, "speedUp", level.speedUp, 1);
        CheckList(c, "coins", level.coins, 2);
    }

    private static void CheckList(ChartCheck c, string name, List<Beat> list, int division)
    {
        var (level, grid, rules) = (c.Level, c.Grid, c.Rules);
        if (list.Count == 0 && name != "coins")
        {
            c.Add(name, -1, "empty");
        }
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i].time;
            var position = t - level.waitSongTime;
            if (i > 0 && t < list[i - 1].time)
            {
                c.Add(name, i, $"{S(t)} s comes before the previous entry's {S(list[i - 1].time)} s");
            }
            if (position < -rules.GridTolerance || position > grid.MusicLength + rules.GridTolerance)
            {
                c.Add(name, i, $"{S(t)} s is outside the song, which plays from {S(level.waitSongTime)} to {S(level.waitSongTime + grid.MusicLength)} s");
            }
            else if (!grid.OnGrid(position, division, rules.GridTolerance))
            {
                var unit = division == 1 ? "beat" : division == 2 ? "half beat" : "sixteenth";
                c.Add(name, i, $"{S(t)} s ({Where(grid, position)}) is not on a {unit} of the song");
            }
        }
    }

    private static void DropAndEnd(ChartCheck c)
    {
        var (level, grid) = (c.Level, c.Grid);
        var drop = grid.Drop;
        var start = level.dropTime - level.waitSongTime;
        var stop = level.playerFlyEnd - level.waitSongTime;
        if (start <= 0f || stop > grid.MusicLength || start >= stop)
        {
            c.Add("dropTime", -1, $"the drop {S(level.dropTime)} to {S(level.playerFlyEnd)} s must lie inside the song ({S(level.waitSongTime)} to {S(level.waitSongTime + grid.MusicLength)} s)");
        }
        if (MathF.Abs(start - drop.Start) > grid.SecondsPerBeat)
        {
            c.Add("dropTime", -1, $"{S(level.dropTime)} s is not at the song's drop, which starts at {S(drop.Start + level.waitSongTime)} s");
        }
        if (MathF.Abs(stop - drop.End) > grid.SecondsPerBeat)
        {
            c.Add("playerFlyEnd", -1, $"{S(level.playerFlyEnd)} s is not at the end of the song's drop, {S(drop.End + level.waitSongTime)} s");
        }
        if (level.end < grid.MusicLength - grid.SecondsPerBar || level.end > grid.Length)
        {
            c.Add("end", -1, $"{level.end} m is not at the song's end: the music runs {S(grid.MusicLength)} s from its start");
        }
    }

    private static void SpeedUpValues(ChartCheck c)
    {
        var speedUp = c.Level.speedUp;
        // The first entry's values are never used; every later one's are.
        for (var i = 1; i < speedUp.Count; i++)
        {
            if (speedUp[i].i1 <= 0f)
            {
                c.Add("speedUp", i, $"target speed {S(speedUp[i].i1)} must be above 0");
            }
            if (speedUp[i].i2 < 0f)
            {
                c.Add("speedUp", i, $"{S(speedUp[i].i2)} would lengthen the coin delay");
            }
        }
    }

    private static void FirstObstacle(ChartCheck c)
    {
        var obstacles = c.Replay.Obstacles;
        if (obstacles.Count > 0 && obstacles[0].What != Obstacle.UpperWall)
        {
            c.Add("spawnPipes", 1, "the first obstacle must be an upper wall (i1 = 1, i2 = 0): the runner comes in on the bottom edge and cannot flip until its entry ends");
        }
    }

    private static void Spacing(ChartCheck c)
    {
        var (obstacles, rules) = (c.Replay.Obstacles, c.Rules);
        for (var k = 1; k < obstacles.Count; k++)
        {
            var a = obstacles[k - 1];
            var b = obstacles[k];
            if (a.Clear == b.Clear && a.Clear != ClearEdge.Either)
            {
                continue;
            }
            // Both are made at the same x and move together, so their gap is the distance run between the two cues.
            var clearRun = b.Distance - a.Distance - rules.ObstacleLength - rules.RunnerLength;
            var passing = c.Replay.FastestAfter(b.Time);
            var window = clearRun / passing;
            c.TightestWindow = MathF.Min(c.TightestWindow, window);
            var need = a.InDrop || b.InDrop ? rules.DropWindow : rules.FlipWindow;
            if (window < need)
            {
                c.Add("spawnPipes", b.Cue + 1,
                    $"{b.What} cued at {S(b.Time)} s after {a.What} at {S(a.Time)} s leaves {S(window)} s of clear run at {S(passing)} units/s to change edges; {S(need)} s needed");
            }
        }
    }

    private static string Where(IBeatTiming grid, float position)
    {
        var beats = (position - grid.FirstBeat) / grid.SecondsPerBeat;
        var bar = (int)MathF.Floor(beats / SongDefinition.BeatsPerBar);
        return $"bar {bar + 1}, beat {S(beats - bar * SongDefinition.BeatsPerBar + 1)}";
    }

    private static string S(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
