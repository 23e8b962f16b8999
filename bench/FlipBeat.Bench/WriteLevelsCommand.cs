/*
 * Turns each level plan into a level file, one at a time: Generate fills the timed lists from the
 * song's beat grid, and Run checks and writes the result. Obstacles are first held as pairs of
 * song time and kind, which Repair writes into the level, checks and changes until the checker has
 * no more spawn spacing to reject. List times stay in song seconds until Entry adds the wait and
 * rounds them. In spawnPipes and speedUp an entry's values belong to the cue of the entry before,
 * so both lists end with an extra entry at the end of the music.
 */
using System.Globalization;
using FlipBeat.Game;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// write-levels OUTDIR: writes the level files from each song's beat grid and the level
/// plans: main beats, kick hits, speed-ups at the section changes, the drop and the end where
/// the song has them, and obstacles from the plans' bar patterns, thinned wherever the chart
/// checker finds a pair the runner could not get between. The files are then tuned by hand.
/// </summary>
public static class WriteLevelsCommand
{
    /// <summary>
    /// Problems are only printed: the exit code is 0 whatever the checker finds.
    /// </summary>
    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "content/levels";
        Directory.CreateDirectory(dir);
        foreach (var plan in LevelPlan.All)
        {
            var level = Generate(plan);
            var report = ChartChecker.Check(level, plan.Song);
            var path = Path.Combine(dir, plan.File);
            // An existing file of the same name is overwritten, so a rerun into the same directory
            // loses any tuning done there by hand.
            File.WriteAllText(path, LevelWriter.Write(level));
            // The first spawn entry carries no obstacle, hence the count less one.
            Console.WriteLine($"{path}: {level.spawnPipes.Count - 1} obstacles, tightest flip window {report.TightestWindow:0.00} s, {report.Problems.Count} problems");
            foreach (var p in report.Problems)
            {
                Console.WriteLine("  " + p);
            }
        }
        return 0;
    }

    /// <summary>
    /// Repair goes last because it hands the level to the checker, which then sees the beats, kicks
    /// and speed-ups already filled in.
    /// </summary>
    public static LevelData Generate(LevelPlan plan)
    {
        var grid = new BeatGrid(plan.Song);
        var wait = LevelPlan.WaitSongTime;
        var level = new LevelData
        {
            sceneName = plan.SceneName,
            song = plan.Song.Name,
            difficulty = plan.Difficulty,
            highscoreString = plan.HighscoreString,
            waitSongTime = wait,
            startingSpeed = plan.StartingSpeed,
            dropSpeed = plan.DropSpeed,
            dropTimeBetweenSpawns = plan.DropTimeBetweenSpawns,
            endDropSpeed = plan.EndDropSpeed,
            endDropTimeBetweenSpawns = plan.EndDropTimeBetweenSpawns,
            timeBetweenSpawnLimit = plan.TimeBetweenSpawnLimit,
            dropTime = Round(grid.Drop.Start + wait),
            playerFlyEnd = Round(grid.Drop.End + wait),
            end = (int)MathF.Floor(grid.MusicLength),
            colors = plan.Colors.Select(FlipBeat.Engine.Color.FromHex).ToList(),
            colorSpeed = Round(plan.Song.Bpm / 60f / 2f),
            colorLerpSpeed = 0.08f,
            hints = plan.Hints,
            flySpeed = plan.FlySpeed,
            flyingGravityScale = plan.FlyingGravityScale,
            bottomGravity = -plan.ClimbLimit,
            topGravity = plan.ClimbLimit,
        };
        for (var beat = 0; beat < grid.TotalBars * SongDefinition.BeatsPerBar; beat++)
        {
            level.beats.Add(Entry(grid, beat * grid.SecondsPerBeat, wait, ""));
        }
        foreach (var kick in grid.KickTimes)
        {
            level.bass.Add(Entry(grid, kick, wait, ""));
        }
        level.speedUp = SpeedUps(plan, grid, wait);
        var obstacles = Obstacles(plan, grid);
        Repair(level, obstacles, plan, grid, wait);
        return level;
    }

    /// <summary>
    /// Returns one entry more than there are section changes; the first section and any drop
    /// section are not counted as changes.
    /// </summary>
    private static List<Beat> SpeedUps(LevelPlan plan, BeatGrid grid, float wait)
    {
        // Cue k fires with the values of entry k + 1, so each change's values go one entry later.
        var changes = grid.Sections.Skip(1).Where(s => s.Kind != SectionKind.Drop).ToList();
        var list = new List<Beat>();
        var speed = plan.StartingSpeed;
        for (var i = 0; i <= changes.Count; i++)
        {
            var time = i < changes.Count ? changes[i].Start : grid.MusicLength;
            var entry = Entry(grid, time, wait, i == 0 ? "first cue (values unused)" : "");
            if (i > 0)
            {
                var previous = changes[i - 1];
                // Only a change at least 5 s ahead of the drop may set a speed; a later one
                // repeats the last speed and gets 0 in i2. The wait is on both sides and cancels
                // out.
                var before = previous.Start + wait <= grid.Drop.Start + wait - 5f;
                // A section the plan gives no speed for keeps the speed reached so far.
                if (before && plan.SectionSpeeds.TryGetValue(previous.Name, out var s))
                {
                    speed = s;
                }
                entry.i1 = speed;
                entry.i2 = before ? 0.1f : 0f;
                entry.name = before ? $"speed {speed} at {previous.Name}" : $"colour change at {previous.Name}";
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// Each pattern character is half a beat, so slot 3 falls one and a half beats into its bar,
    /// and '.' leaves the slot empty. The result is in song time, without the wait.
    /// </summary>
    private static List<(float Time, char Kind)> Obstacles(LevelPlan plan, BeatGrid grid)
    {
        var list = new List<(float, char)>();
        var step = grid.SecondsPerBeat / 2f;
        foreach (var section in grid.Sections)
        {
            var bars = plan.Patterns[section.Kind];
            for (var b = 0; b < section.Bars; b++)
            {
                // Skipped bars still advance b, so the pattern after them is the one their bar
                // number picks, not the first.
                if (section.Kind == SectionKind.Intro && b < plan.IntroQuietBars)
                {
                    continue;
                }
                // Patterns repeat through the section: with two of them, the third bar uses the
                // first again.
                var pattern = bars[b % bars.Length];
                for (var slot = 0; slot < pattern.Length; slot++)
                {
                    if (pattern[slot] != '.')
                    {
                        var time = section.Start + b * grid.SecondsPerBar + slot * step;
                        var slots = plan.SectionSwitchSlots?.GetValueOrDefault(section.Name, plan.MinSwitchSlots) ?? plan.MinSwitchSlots;
                        // The millisecond taken off lets a gap of exactly the allowed slots pass
                        // despite float rounding: 4 slots of 0.25 s need 0.999 s.
                        var least = slots * step - 1e-3f;
                        if (Switch(list, time, pattern[slot], least) is { } kind)
                        {
                            list.Add((time, kind));
                        }
                    }
                }
            }
        }
        return list;
    }

    // A change of edge sooner than the plan allows keeps the edge of the obstacle before; a smasher that soon goes.
    private static char? Switch(List<(float Time, char Kind)> list, float time, char kind, float least)
    {
        if (list.Count == 0 || time - list[^1].Time >= least || list[^1].Kind == kind || list[^1].Kind == 'S')
        {
            return kind;
        }
        return kind == 'S' ? null : list[^1].Kind;
    }

    /// <summary>Writes the obstacles into spawnPipes, then fixes each pair the checker rejects: a wall takes its neighbour's edge, a smasher goes.</summary>
    private static void Repair(LevelData level, List<(float Time, char Kind)> obstacles, LevelPlan plan, BeatGrid grid, float wait)
    {
        // Each round changes at most one obstacle and then checks everything again, since one
        // change can affect the next pair. The limit ends the loop when a change no longer helps,
        // as when a rejected wall already has its neighbour's edge.
        for (var round = 0; round < 1000; round++)
        {
            WriteSpawns(level, obstacles, grid, wait);
            var report = ChartChecker.Check(level, plan.Song);
            // Problems in other lists, or at entry 0, do not hold up the repair; they are left for
            // Run to print.
            var spacing = report.Problems.FirstOrDefault(p => p.List == "spawnPipes" && p.Index >= 1);
            if (spacing is null)
            {
                return;
            }
            // Entry k + 1 carries the values of obstacle k, so the index goes back by one.
            var k = spacing.Index - 1;
            // This depends on the wording of the checker's message: if that text changes, these
            // obstacles fall through to the edge rule below.
            if (spacing.Message.Contains("to leave its edge", StringComparison.Ordinal))
            {
                obstacles.RemoveAt(k);
                continue;
            }
            var kind = obstacles[k].Kind;
            // The first obstacle has no neighbour, so 'L' only stands in to keep it out of the
            // smasher case; a rejected first wall is set to 'U' below.
            var previous = k > 0 ? obstacles[k - 1].Kind : 'L';
            if (kind == 'S' || previous == 'S')
            {
                obstacles.RemoveAt(k);
            }
            else
            {
                obstacles[k] = (obstacles[k].Time, k == 0 ? 'U' : previous);
            }
        }
        throw new InvalidOperationException($"{plan.File}: the chart could not be repaired");
    }

    /// <summary>
    /// Rebuilds both lists from empty, because Repair calls it every round. Two obstacles give
    /// three entries: the first with only a time, the second timed at obstacle 1 with the values of
    /// obstacle 0, the third at the end of the music with those of obstacle 1.
    /// </summary>
    private static void WriteSpawns(LevelData level, List<(float Time, char Kind)> obstacles, BeatGrid grid, float wait)
    {
        level.spawnPipes.Clear();
        level.coins.Clear();
        for (var k = 0; k <= obstacles.Count; k++)
        {
            var time = k < obstacles.Count ? obstacles[k].Time : grid.MusicLength;
            var entry = Entry(grid, time, wait, k == 0 ? "first cue (values unused)" : "");
            if (k > 0)
            {
                var (cue, kind) = obstacles[k - 1];
                var obstacle = kind switch { 'U' => Obstacle.UpperWall, 'L' => Obstacle.LowerWall, _ => Obstacle.RandomSmasher };
                obstacle.WriteInto(entry);
                entry.name = (kind switch { 'U' => "upper wall", 'L' => "lower wall", _ => "smasher" }) + " at " + Position(grid, cue);
                if (obstacle.Kind == ObstacleKind.Wall)
                {
                    // The coin takes the wall's own cue time, not the time of the entry that holds
                    // the wall's values.
                    level.coins.Add(Entry(grid, cue, wait, "coin after the wall at " + Position(grid, cue)));
                }
            }
            level.spawnPipes.Add(entry);
        }
    }

    private static Beat Entry(BeatGrid grid, float songTime, float wait, string name) =>
        new() { name = name.Length > 0 ? name : Position(grid, songTime), time = Round(songTime + wait) };

    /// <summary>Bar and beat, counted from 1 as musicians do.</summary>
    private static string Position(BeatGrid grid, float songTime)
    {
        var beats = songTime / grid.SecondsPerBeat;
        // The small addition keeps a time just short of a bar line from landing in the bar before:
        // with four beats to a bar, beat 7.9999 gives 3.1, and beat 6.5 gives 2.3.5.
        var bar = (int)MathF.Floor(beats / SongDefinition.BeatsPerBar + 1e-4f);
        var beat = beats - bar * SongDefinition.BeatsPerBar + 1f;
        return $"{bar + 1}.{beat.ToString("0.##", CultureInfo.InvariantCulture)}";
    }

    private static float Round(float v) => MathF.Round(v, 4);
}
