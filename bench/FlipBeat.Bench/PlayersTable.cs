/*
 * Turns the raw run results into printed statistics and a pass or fail verdict. Print lists wins
 * and distance percentiles per level and profile, followed by the chart entries that ended the
 * most runs. PrintGoals checks win rates against fixed targets, then adds Order, which compares
 * neighbouring levels, and Shares, which limits how much one entry may dominate. They all select
 * their data through Runs, and levels or profiles without results are passed over, so a filtered
 * benchmark is judged on what was played. The level list is expected from easiest to hardest,
 * because Order compares it in sequence.
 */
using System.Globalization;
using FlipBeat.Game.Content;
using Job = FlipBeat.Bench.PlayersBench.Job;

namespace FlipBeat.Bench;

/// <summary>The player model's figures per level and profile, its death clusters, and the difficulty curve's goals.</summary>
public sealed class PlayersTable(List<LevelData> levels, List<string> profiles, Dictionary<Job, RunResult> results)
{
    /// <summary>
    /// How many of the deadliest entries are listed per level.
    /// </summary>
    private const int Clusters = 6;
    /// <summary>
    /// The largest part of a level's lost runs that a single entry may cause.
    /// </summary>
    private const double MaxShare = 0.15;
    private const string Teaching = "beginner";

    public void Print()
    {
        foreach (var level in levels)
        {
            Console.WriteLine();
            Console.WriteLine($"{level.sceneName} ({level.difficulty}, {level.end} m)");
            Console.WriteLine($"  {"profile",-15} {"wins",9} {"p10",5} {"p50",5} {"p90",5}");
            foreach (var p in profiles)
            {
                var runs = Runs(level, p);
                // Besides hiding an empty row, this protects Pct, which cannot index an empty
                // list.
                if (runs.Count == 0)
                {
                    continue;
                }
                var d = runs.Select(r => r.Distance).Order().ToList();
                var wins = runs.Count(r => r.Won);
                Console.WriteLine($"  {p,-15} {wins,3}/{runs.Count,-2} {Percent(wins, runs.Count),3} {Pct(d, 10),5} {Pct(d, 50),5} {Pct(d, 90),5}");
            }
            PrintClusters(level);
        }
    }

    private void PrintClusters(LevelData level)
    {
        // The bot is left out, as these figures describe the player model. A run that reached the
        // frame limit was not won either, so it is counted here with killer -1.
        var deaths = profiles.Where(p => p != PlayersBench.BotName)
            .SelectMany(p => Runs(level, p).Where(r => !r.Won).Select(r => (Profile: p, r.Killer))).ToList();
        if (deaths.Count == 0)
        {
            return;
        }
        var shown = profiles.Where(p => p != PlayersBench.BotName).ToList();
        Console.WriteLine($"  deaths of the model: {deaths.Count}; the entries that killed most (share; " + string.Join(" / ", shown) + "):");
        // The sort is stable, so entries with equal counts stay in the order in which they first
        // turned up.
        foreach (var group in deaths.GroupBy(d => d.Killer).OrderByDescending(g => g.Count()).Take(Clusters))
        {
            var counts = string.Join(" / ", shown.Select(p => group.Count(d => d.Profile == p)));
            Console.WriteLine($"    {Describe(level, group.Key),-40} {Percent(group.Count(), deaths.Count),4}  {counts}");
        }
    }

    private static string Describe(LevelData level, int entry)
    {
        // Valid entries run from 1 to Count - 1, because both entry - 1 and entry are used as
        // indices below. The killer value -1 ends up here too.
        if (entry < 1 || entry >= level.spawnPipes.Count)
        {
            return "(no obstacle found)";
        }
        // Obstacle n is cued by list item n - 1 and named by item n: for entry 1 the time comes
        // from item 0 and the name from item 1.
        var cue = level.spawnPipes[entry - 1].time.ToString("0.###", CultureInfo.InvariantCulture);
        return $"\"{level.spawnPipes[entry].name}\" cued at {cue} s";
    }

    /// <summary>Prints each goal of the difficulty curve with its figures; true when all hold.</summary>
    public bool PrintGoals()
    {
        Console.WriteLine();
        Console.WriteLine("goals:");
        var ok = true;
        // A goal is stated per difficulty and is measured on the first level that carries it.
        var byTag = levels.GroupBy(l => l.difficulty).ToDictionary(g => g.Key, g => g.First());
        void Goal(string tag, string profile, Func<double, bool> test, string wanted)
        {
            // A goal without a matching level or without runs is skipped and leaves the verdict
            // unchanged.
            if (!byTag.TryGetValue(tag, out var level) || Runs(level, profile).Count == 0)
            {
                return;
            }
            var rate = Rate(level, profile);
            var holds = test(rate);
            // The non-short-circuit form keeps a miss from being overwritten by a later success.
            ok &= holds;
            Console.WriteLine($"  {(holds ? "ok  " : "MISS")} {level.sceneName}, {profile}: {rate:P0} (wanted {wanted})");
        }
        foreach (var level in levels)
        {
            // The rate is exactly 1 only when wins equal runs, so a single lost run misses this
            // goal.
            Goal(level.difficulty, PlayersBench.BotName, r => r >= 1.0, "every run won");
        }
        Goal(Teaching, "regular", r => r >= 0.8, ">= 80 %");
        Goal(Teaching, "casual", r => r >= 0.5, ">= 50 %");
        Goal("easy", "regular", r => r >= 0.5, ">= 50 %");
        foreach (var p in PlayerProfile.All.Where(p => p.Learnt))
        {
            Goal("easy", p.Name, r => r >= 0.8, ">= 80 %");
        }
        Goal("medium", "expert", r => r >= 0.3, ">= 30 %");
        Goal("medium", "learnt regular", r => r >= 0.6, ">= 60 %");
        Goal("hard", "learnt expert", r => r >= 0.4, ">= 40 %");
        // This one is an upper limit: it misses when too many runs are won.
        Goal("hard", "learnt casual", r => r <= 0.2, "<= 20 %");
        // Both checks run even after a miss, so their lines are printed in any case.
        ok &= Order();
        ok &= Shares();
        return ok;
    }

    // Wins never rise from one level to the next harder, and learnt regular players tell the old levels apart by 10 points.
    private bool Order()
    {
        var ok = true;
        foreach (var p in profiles.Where(p => p != PlayersBench.BotName))
        {
            // Levels without runs drop out first, so the comparison is between neighbours among
            // those played.
            var played = levels.Where(l => Runs(l, p).Count > 0).ToList();
            for (var i = 1; i < played.Count; i++)
            {
                var (before, after) = (Rate(played[i - 1], p), Rate(played[i], p));
                // The small allowance absorbs rounding: 0.9 - 0.8 comes out just under 0.1 as a
                // double and should still count as ten points. With a gap of 0, equal rates pass
                // and only a rise is a miss.
                var gap = p == "learnt regular" && played[i - 1].difficulty != Teaching ? 0.1 - 1e-9 : 0.0;
                if (before - after < gap)
                {
                    ok = false;
                    Console.WriteLine($"  MISS {p}: {played[i - 1].sceneName} {before:P0}, then {played[i].sceneName} {after:P0}");
                }
            }
        }
        Console.WriteLine($"  {(ok ? "ok  " : "MISS")} wins fall from each level to the next (learnt regular by 10 points among the old ones)");
        return ok;
    }

    private bool Shares()
    {
        var ok = true;
        foreach (var level in levels)
        {
            var deaths = profiles.Where(p => p != PlayersBench.BotName).SelectMany(p => Runs(level, p).Where(r => !r.Won)).ToList();
            if (deaths.Count == 0)
            {
                continue;
            }
            // Runs without a known killer form one group under -1 and compete for the top count as
            // well. Of 40 lost runs, 7 in one group are 17.5 % and miss the limit.
            var top = deaths.GroupBy(d => d.Killer).Max(g => g.Count());
            var holds = top <= MaxShare * deaths.Count;
            ok &= holds;
            Console.WriteLine($"  {(holds ? "ok  " : "MISS")} {level.sceneName}: the deadliest entry has {Percent(top, deaths.Count)} of {deaths.Count} deaths (wanted <= 15 %)");
        }
        return ok;
    }

    /// <summary>
    /// Sorted by seed because a dictionary promises no order. The result is empty, never null, when
    /// nothing matches.
    /// </summary>
    private List<RunResult> Runs(LevelData level, string profile) =>
        results.Where(kv => kv.Key.Scene == level.sceneName && kv.Key.Profile == profile).OrderBy(kv => kv.Key.Seed).Select(kv => kv.Value).ToList();

    private double Rate(LevelData level, string profile)
    {
        var runs = Runs(level, profile);
        // Zero stands in for no runs; Goal and Order rule that case out before they call this.
        return runs.Count == 0 ? 0 : runs.Count(r => r.Won) / (double)runs.Count;
    }

    private static string Percent(int part, int whole) => whole == 0 ? "-" : $"{100.0 * part / whole:0}%";

    /// <summary>
    /// Nearest-rank percentile of an ascending, non-empty list. For p = 50 and 20 values the rank
    /// is 10, so index 9 is returned; the clamp keeps the index inside the list.
    /// </summary>
    private static int Pct(List<int> sorted, int p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
