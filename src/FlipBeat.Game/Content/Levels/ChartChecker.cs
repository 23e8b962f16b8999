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
    public static ChartReport Check(LevelData level, SongDefinition song, ChartRules? rules = null)
    {
        rules ??= new ChartRules();
        var grid = new BeatGrid(song);
        var problems = new List<ChartProblem>();
        CheckList(level, grid, "beats", level.beats, 1, rules, problems);
        CheckList(level, grid, "bass", level.bass, 4, rules, problems);
        CheckList(level, grid, "spawnPipes", level.spawnPipes, 2, rules, problems);
        CheckList(level, grid, "speedUp", level.speedUp, 1, rules, problems);
        CheckList(level, grid, "coins", level.coins, 2, rules, problems);
        CheckDropAndEnd(level, grid, problems);
        CheckSpeedUps(level, problems);
        var (obstacles, speeds) = Replay(level, rules);
        var (tightest, maxSpeed) = CheckSpacing(level, obstacles, speeds, rules, problems);
        DropEntryRule.Check(level, obstacles, speeds, rules, problems);
        return new ChartReport(problems, obstacles, tightest, maxSpeed);
    }

    private static void CheckList(LevelData level, BeatGrid grid, string name, List<Beat> list, int division, ChartRules rules, List<ChartProblem> problems)
    {
        if (list.Count == 0 && name != "coins")
        {
            problems.Add(new ChartProblem(name, -1, "empty"));
        }
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i].time;
            var position = t - level.waitSongTime;
            if (i > 0 && t < list[i - 1].time)
            {
                problems.Add(new ChartProblem(name, i, $"{S(t)} s comes before the previous entry's {S(list[i - 1].time)} s"));
            }
            if (position < -rules.GridTolerance || position > grid.MusicLength + rules.GridTolerance)
            {
                problems.Add(new ChartProblem(name, i, $"{S(t)} s is outside the song, which plays from {S(level.waitSongTime)} to {S(level.waitSongTime + grid.MusicLength)} s"));
            }
            else if (!grid.OnGrid(position, division, rules.GridTolerance))
            {
                var unit = division == 1 ? "beat" : division == 2 ? "half beat" : "sixteenth";
                problems.Add(new ChartProblem(name, i, $"{S(t)} s ({Where(grid, position)}) is not on a {unit} of the song"));
            }
        }
    }

    private static void CheckDropAndEnd(LevelData level, BeatGrid grid, List<ChartProblem> problems)
    {
        var drop = grid.Drop;
        var start = level.dropTime - level.waitSongTime;
        var stop = level.playerFlyEnd - level.waitSongTime;
        if (start <= 0f || stop > grid.MusicLength || start >= stop)
        {
            problems.Add(new ChartProblem("dropTime", -1, $"the drop {S(level.dropTime)} to {S(level.playerFlyEnd)} s must lie inside the song ({S(level.waitSongTime)} to {S(level.waitSongTime + grid.MusicLength)} s)"));
        }
        if (MathF.Abs(start - drop.Start) > grid.SecondsPerBeat)
        {
            problems.Add(new ChartProblem("dropTime", -1, $"{S(level.dropTime)} s is not at the song's drop, which starts at {S(drop.Start + level.waitSongTime)} s"));
        }
        if (MathF.Abs(stop - drop.End) > grid.SecondsPerBeat)
        {
            problems.Add(new ChartProblem("playerFlyEnd", -1, $"{S(level.playerFlyEnd)} s is not at the end of the song's drop, {S(drop.End + level.waitSongTime)} s"));
        }
        if (level.end < grid.MusicLength - grid.SecondsPerBar || level.end > grid.Length)
        {
            problems.Add(new ChartProblem("end", -1, $"{level.end} m is not at the song's end: the music runs {S(grid.MusicLength)} s from its start"));
        }
    }

    private static void CheckSpeedUps(LevelData level, List<ChartProblem> problems)
    {
        // The first entry's values are never used; every later one's are.
        for (var i = 1; i < level.speedUp.Count; i++)
        {
            if (level.speedUp[i].i1 <= 0f)
            {
                problems.Add(new ChartProblem("speedUp", i, $"target speed {S(level.speedUp[i].i1)} must be above 0"));
            }
            if (level.speedUp[i].i2 < 0f)
            {
                problems.Add(new ChartProblem("speedUp", i, $"{S(level.speedUp[i].i2)} would lengthen the coin delay"));
            }
        }
    }

    /// <summary>Runs the level director's clock, speed-ups and drop, and notes where each obstacle is made.</summary>
    private static (List<ChartObstacle> Obstacles, List<float> Speeds) Replay(LevelData level, ChartRules rules)
    {
        var obstacles = new List<ChartObstacle>();
        var speeds = new List<float>();
        var eases = new List<(float Target, float Left)>();
        var dt = rules.FrameTime;
        var speed = level.startingSpeed;
        var distance = 0f;
        var time = 0f;
        var whichSpeedUp = 0;
        var whichPipe = 0;
        var dropOn = false;
        var dropOff = false;
        var endTime = level.waitSongTime + level.end;
        while (time <= endTime)
        {
            var playing = time >= level.waitSongTime;
            if (playing && whichSpeedUp < level.speedUp.Count - 1 && time >= level.speedUp[whichSpeedUp].time - level.beatOffset)
            {
                whichSpeedUp++;
                if (time <= level.dropTime - 5f)
                {
                    eases.Add((level.speedUp[whichSpeedUp].i1, 5f));
                }
            }
            if (playing && whichPipe < level.spawnPipes.Count && time >= level.spawnPipes[whichPipe].time - level.pipeOffset)
            {
                whichPipe++;
                if (whichPipe < level.spawnPipes.Count)
                {
                    var values = level.spawnPipes[whichPipe];
                    var smasher = values.i2 != 0f;
                    var clear = smasher ? ClearEdge.Either : values.i1 == 1f ? ClearEdge.Bottom : ClearEdge.Top;
                    obstacles.Add(new ChartObstacle(whichPipe - 1, time, distance, smasher, clear, dropOn && !dropOff, speed));
                }
            }
            if (!dropOn && time >= level.dropTime)
            {
                dropOn = true;
                speed = level.dropSpeed;
            }
            if (dropOn && !dropOff && time >= level.playerFlyEnd)
            {
                dropOff = true;
                eases.Add((level.endDropSpeed, 5f));
            }
            for (var i = 0; i < eases.Count; i++)
            {
                var (target, left) = eases[i];
                if (left < 0f)
                {
                    speed = target;
                    eases.RemoveAt(i--);
                    continue;
                }
                speed += (target - speed) * 0.05f;
                eases[i] = (target, left - dt);
            }
            speeds.Add(speed);
            distance += speed * dt;
            time += dt;
        }
        return (obstacles, speeds);
    }

    private static (float Tightest, float MaxSpeed) CheckSpacing(LevelData level, List<ChartObstacle> obstacles, List<float> speeds, ChartRules rules, List<ChartProblem> problems)
    {
        var maxSpeed = 0f;
        foreach (var s in speeds)
        {
            maxSpeed = MathF.Max(maxSpeed, s);
        }
        if (obstacles.Count > 0 && obstacles[0].Clear != ClearEdge.Bottom)
        {
            problems.Add(new ChartProblem("spawnPipes", 1, "the first obstacle must be an upper wall (i1 = 1, i2 = 0): the runner comes in on the bottom edge and cannot flip until its entry ends"));
        }
        var tightest = float.PositiveInfinity;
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
            var passing = SpeedAround(speeds, b.Time, rules.FrameTime);
            var window = clearRun / passing;
            tightest = MathF.Min(tightest, window);
            var need = a.InDrop || b.InDrop ? rules.DropWindow : rules.FlipWindow;
            if (window < need)
            {
                problems.Add(new ChartProblem("spawnPipes", b.Cue + 1,
                    $"{Describe(b)} cued at {S(b.Time)} s after {Describe(a)} at {S(a.Time)} s leaves {S(window)} s of clear run at {S(passing)} units/s to change edges; {S(need)} s needed"));
            }
        }
        return (float.IsPositiveInfinity(tightest) ? 0f : tightest, maxSpeed);
    }

    /// <summary>The fastest the run goes in the few seconds an obstacle takes to reach the runner.</summary>
    private static float SpeedAround(List<float> speeds, float time, float dt)
    {
        var from = Math.Clamp((int)(time / dt), 0, speeds.Count - 1);
        var to = Math.Min(speeds.Count, from + (int)(4f / dt));
        var max = 0.01f;
        for (var i = from; i < to; i++)
        {
            max = MathF.Max(max, speeds[i]);
        }
        return max;
    }

    private static string Describe(ChartObstacle o) => o.Smasher ? "a smasher" : o.Clear == ClearEdge.Bottom ? "an upper wall" : "a lower wall";

    private static string Where(BeatGrid grid, float position)
    {
        var beats = position / grid.SecondsPerBeat;
        var bar = (int)MathF.Floor(beats / SongDefinition.BeatsPerBar);
        return $"bar {bar + 1}, beat {S(beats - bar * SongDefinition.BeatsPerBar + 1)}";
    }

    private static string S(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
