/*
 * Tests ChartChecker by breaking a good chart in one known way and looking for the matching
 * problem in the report. Each test parses a fresh copy of the easy level, edits its lists in place
 * and checks it against the shared song. In spawnPipes the time of an obstacle sits in one entry
 * and its values i1 and i2 in the next, so an inserted entry also changes which values the
 * neighbouring obstacle gets. The second class applies the same edits to obstacles that arrive
 * just after the drop begins.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class ChartCheckerTests
{
    /// <summary>
    /// Shared by all cases, which is possible because the edits touch only the level and the song
    /// is just passed to the checker.
    /// </summary>
    private static readonly SongDefinition s_song = NeonDriveSong.Create();

    /// <summary>The easy level, parsed afresh for each case so edits do not leak.</summary>
    private static LevelData Easy() => LevelParser.Parse("easy.json", LevelLoaderTests.GoodJson(), [])!;

    /// <summary>Index of the entry whose values make the obstacle cued at a given entry: the one after it.</summary>
    private static int ValuesOf(int cue) => cue + 1;

    /// <summary>
    /// The first text selects the case in Break and the second is a fragment expected in the
    /// problem's full text. A fault added here needs a case of the same name there, because an
    /// unmatched name leaves the level unchanged.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "opposite walls at the same moment", "spawnPipes[" },
        { "a smasher half a beat after a wall", "to change edges" },
        { "a beat off the grid", "beats[10]: 7.1 s (bar 3, beat 3.2) is not on a beat of the song" },
        { "a bass hit after the song", "is outside the song" },
        { "the drop two bars late", "dropTime: 86 s is not at the song's drop, which starts at 82 s" },
        { "the drop's end past the song", "must lie inside the song" },
        { "a lower wall first", "the first obstacle must be an upper wall" },
        { "the end long after the music", "end: 400 m is not at the song's end" },
        { "a speed-up to standstill", "speedUp[2]: target speed 0 must be above 0" },
        { "beats out of order", "beats[5]: 3.9 s comes before the previous entry's 4 s" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_chart_fault_is_found_and_named(string fault, string message)
    {
        var level = Easy();
        Break(level, fault);

        var report = ChartChecker.Check(level, s_song);

        Assert.False(report.Ok);
        // Contains, not Single, because one edit may cause several problems; a late drop, for
        // instance, also moves where its speed applies.
        Assert.Contains(report.Problems, p => p.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Walls_close_together_on_the_same_edge_need_no_flip_and_pass()
    {
        var level = Easy();
        // Two upper walls a half beat apart: the runner stays on the bottom edge for both.
        var first = level.spawnPipes.FindIndex(b => b.i1 == 1f && b.i2 == 0f && b.time > 30f);
        // The new entry at first gives its i1 of 1 to the cue before it, and the entry after it
        // gives 1 to the new cue. Both obstacles are therefore upper walls, 0.25 s or half a beat
        // apart.
        level.spawnPipes.Insert(first, new Beat { time = level.spawnPipes[first - 1].time + 0.25f, i1 = 1f });
        level.spawnPipes[first + 1].i1 = 1f;

        var report = ChartChecker.Check(level, s_song);

        Assert.DoesNotContain(report.Problems, p => p.Message.Contains("change edges", StringComparison.Ordinal));
    }

    [Fact]
    public void Gaps_are_measured_at_the_speed_the_speed_ups_and_the_drop_give()
    {
        var report = ChartChecker.Check(Easy(), s_song);

        Assert.Equal(7f, report.MaxSpeed, 2);
        Assert.All(report.Obstacles.Where(o => o.InDrop), o => Assert.InRange(o.Speed, 6.99f, 7.01f));
        // The drop starts at 82 s, so this picks an obstacle that the speed-ups alone have brought
        // close to 6.
        var beforeDrop = report.Obstacles.Last(o => o.Time < 80f);
        Assert.InRange(beforeDrop.Speed, 5.9f, 6f);
    }

    /// <summary>
    /// Edits the level in place so that it shows the named fault. Where entries are inserted, their
    /// times stay in order, so that the intended fault is not hidden behind an ordering problem.
    /// </summary>
    private static void Break(LevelData level, string fault)
    {
        switch (fault)
        {
            case "opposite walls at the same moment":
                {
                    var k = level.spawnPipes.FindIndex(b => b.time > 40f);
                    // The new cue has the same time as cue k - 1. Suppose entry k held i1 = 1: the
                    // inserted entry gives 0 to cue k - 1, while the old entry, now at k + 1,
                    // gives its 1 to the new cue, so the two walls face each other.
                    level.spawnPipes.Insert(k, new Beat { time = level.spawnPipes[k - 1].time, i1 = 1f - level.spawnPipes[k].i1 });
                    break;
                }
            case "a smasher half a beat after a wall":
                {
                    var k = level.spawnPipes.FindIndex(b => b.time > 40f && b.i2 == 0f);
                    // After the insertion, the values of cue k - 1 have slid to k + 1. The
                    // assignment below moves them back to k, so the wall stays a wall, and puts
                    // (0, 1) at k + 1, making the new cue a smasher. The right side is read in
                    // full before anything is written.
                    level.spawnPipes.Insert(k, new Beat { time = level.spawnPipes[k - 1].time + 0.25f, i2 = 1f });
                    (level.spawnPipes[k].i1, level.spawnPipes[k].i2, level.spawnPipes[ValuesOf(k)].i1, level.spawnPipes[ValuesOf(k)].i2) =
                        (level.spawnPipes[ValuesOf(k)].i1, level.spawnPipes[ValuesOf(k)].i2, 0f, 1f);
                    break;
                }
            case "a beat off the grid":
                // At half a second a beat, 0.1 s is a fifth of a beat, which is why the message
                // says beat 3.2.
                level.beats[10].time += 0.1f;
                break;
            case "a bass hit after the song":
                level.bass[^1].time = 500f;
                break;
            case "the drop two bars late":
                // Two bars of four beats at half a second each make 4 s, moving the drop from 82 s
                // to 86 s.
                level.dropTime += 4f;
                break;
            case "the drop's end past the song":
                level.playerFlyEnd = 300f;
                break;
            case "a lower wall first":
                // Entry 1 holds the values of the first obstacle, whose cue is entry 0.
                level.spawnPipes[1].i1 = 0f;
                break;
            case "the end long after the music":
                level.end = 400;
                break;
            case "a speed-up to standstill":
                level.speedUp[2].i1 = 0f;
                break;
            case "beats out of order":
                // Entry 4 is at 4 s, so 3.9 s puts this one just before it.
                level.beats[5].time = 3.9f;
                break;
        }
    }
}

/// <summary>The airplane comes in on its edge with no climb, so nothing may meet it in its first moments.</summary>
public class DropEntryRuleTests
{
    private static readonly SongDefinition s_song = NeonDriveSong.Create();

    // Cue times relative to the drop's start: at 9 units a second an obstacle takes about 1.9 s to reach the runner.
    [Theory]
    [InlineData(-1f, false, true)]
    [InlineData(1f, true, true)]
    [InlineData(1.5f, false, true)]
    [InlineData(2f, false, false)]
    [InlineData(-3.5f, false, false)]
    [InlineData(3f, true, false)]
    public void An_obstacle_reaching_the_runner_soon_after_the_drop_starts_is_a_problem(float cueFromDrop, bool smasher, bool problem)
    {
        var level = LevelParser.Parse("easy.json", LevelLoaderTests.GoodJson(), [])!;
        level.dropSpeed = 9f;
        // Empties the stretch from 5 s before the drop to 6 s after it, so that no obstacle of the
        // level's own can cause the problem looked for. All the tested cues fall inside this gap.
        level.spawnPipes.RemoveAll(b => b.time > level.dropTime - 5f && b.time < level.dropTime + 6f);
        var k = level.spawnPipes.FindIndex(b => b.time > level.dropTime);
        // The entry after the gap supplies the new obstacle's values. The swap below hands its old
        // values to the inserted entry, so the obstacle before the gap keeps its kind, and then
        // writes the wall or smasher under test at k + 1.
        level.spawnPipes.Insert(k, new Beat { time = level.dropTime + cueFromDrop });
        (level.spawnPipes[k].i1, level.spawnPipes[k].i2, level.spawnPipes[k + 1].i1, level.spawnPipes[k + 1].i2) =
            (level.spawnPipes[k + 1].i1, level.spawnPipes[k + 1].i2, 1f, smasher ? 1f : 0f);

        var report = ChartChecker.Check(level, s_song);

        var found = report.Problems.Where(p => p.Message.Contains("to leave its edge", StringComparison.Ordinal)).ToList();
        // With 1.9 s of travel, a wall cued 1.5 s into the drop arrives at about 3.4 s and is
        // reported, while one cued at 2 s arrives at about 3.9 s and is not.
        Assert.Equal(problem, found.Count == 1);
        // The problem points at k + 1, the entry with the obstacle's values, not at its cue.
        Assert.All(found, p => Assert.Equal(("spawnPipes", k + 1), (p.List, p.Index)));
    }

    [Fact]
    public void A_longer_answer_time_reaches_further_into_the_drop()
    {
        var level = LevelParser.Parse("easy.json", LevelLoaderTests.GoodJson(), [])!;
        level.dropSpeed = 9f;
        level.spawnPipes.RemoveAll(b => b.time > level.dropTime - 5f && b.time < level.dropTime + 6f);
        var k = level.spawnPipes.FindIndex(b => b.time > level.dropTime);
        // No swap is needed here, since the new cue takes whatever values the next entry already
        // has. It arrives about 4.4 s into the drop, beyond the default answer time but within the
        // 5 s set below.
        level.spawnPipes.Insert(k, new Beat { time = level.dropTime + 2.5f });

        Assert.DoesNotContain(ChartChecker.Check(level, s_song).Problems, p => p.Message.Contains("to leave its edge", StringComparison.Ordinal));
        Assert.Contains(ChartChecker.Check(level, s_song, new ChartRules { DropAnswerTime = 5f }).Problems,
            p => p.Message.Contains("to leave its edge", StringComparison.Ordinal));
    }
}
