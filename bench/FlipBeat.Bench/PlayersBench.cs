/*
 * Plays many seeded runs of the levels in parallel child processes and judges the results against
 * the goals. The same command has two roles: without the worker flag, Run builds the job list,
 * RunAll shares it among feeder tasks and PlayersTable prints the verdict; with the flag, Work
 * answers jobs until its input ends. Each feeder owns one child and talks to it in tab-separated
 * lines, one job out and one result back. The job queue and the result dictionary are shared by
 * the feeders, so both are concurrent collections.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// players [--seeds 30] [--bot-seeds 20] [--levels A,B] [--profiles A,B] [--workers N]: plays every level with the
/// player model, 30 seeds per profile, and the bot alone on seeds 1 to 20, in worker processes side by side
/// (a level's objects are one per process). Prints each level's wins and distances per profile, the chart
/// entries that killed most, and how the figures stand against the difficulty curve the levels aim for.
/// </summary>
public static class PlayersBench
{
    public const string BotName = "bot";
    private const string WorkerFlag = "--worker";

    public static int Run(string[] args)
    {
        // Checked before the options are read, since a child gets this flag alone and must print
        // nothing but answers.
        if (args.Length > 0 && args[0] == WorkerFlag)
        {
            return Work();
        }
        var options = new BenchOptions(args);
        var seeds = options.Number("seeds", 30);
        var botSeeds = options.Number("bot-seeds", 20);
        // Half the processors, but at least one: on a single-processor machine 1 / 2 is 0 and
        // becomes 1.
        var workers = options.Number("workers", Math.Max(1, Environment.ProcessorCount / 2));
        var levels = LevelLoader.LoadEmbedded().Levels.ToList();
        var wantLevels = options.Text("levels", "");
        if (wantLevels.Length > 0)
        {
            var names = wantLevels.Split(',');
            // A level is picked by its scene name or by its difficulty, so one difficulty can
            // select several levels.
            levels = levels.Where(l => names.Contains(l.sceneName) || names.Contains(l.difficulty)).ToList();
        }
        var wantProfiles = options.Text("profiles", "");
        // ToList forces the lookups here, so an unknown profile name throws before a worker is
        // started.
        var profiles = wantProfiles.Length == 0
            ? PlayerProfile.All.ToList()
            : wantProfiles.Split(',').Select(n => PlayerProfile.Find(n) ?? throw new ArgumentException($"no profile '{n}'")).ToList();

        var jobs = new List<Job>();
        foreach (var level in levels)
        {
            // Seeds count from 1. With the defaults a level gets 20 bot runs and 6 x 30 profile
            // runs, 200 jobs in all.
            for (var s = 1; s <= botSeeds; s++)
            {
                jobs.Add(new Job(level.sceneName, BotName, s));
            }
            foreach (var p in profiles)
            {
                for (var s = 1; s <= seeds; s++)
                {
                    jobs.Add(new Job(level.sceneName, p.Name, s));
                }
            }
        }
        var clock = Stopwatch.StartNew();
        var results = RunAll(jobs, workers);
        Console.WriteLine($"players: {jobs.Count} runs in {workers} worker processes, {clock.Elapsed.TotalSeconds:F0} s");
        var names2 = new List<string> { BotName };
        names2.AddRange(profiles.Select(p => p.Name));
        var table = new PlayersTable(levels, names2, results);
        table.Print();
        return table.PrintGoals() ? 0 : 1;
    }

    /// <summary>
    /// Being a record, it compares by value and so can serve as the key of the results.
    /// </summary>
    public sealed record Job(string Scene, string Profile, int Seed)
    {
        /// <summary>
        /// Work splits this on tabs and relies on the order scene, profile, seed.
        /// </summary>
        public string Line => $"{Scene}\t{Profile}\t{Seed.ToString(CultureInfo.InvariantCulture)}";
    }

    private static Dictionary<Job, RunResult> RunAll(List<Job> jobs, int workers)
    {
        var queue = new ConcurrentQueue<Job>(jobs);
        var results = new ConcurrentDictionary<Job, RunResult>();
        // There are no more feeders than jobs, so a short list does not start idle processes.
        // WaitAll rethrows the failure of a feeder.
        var tasks = Enumerable.Range(0, Math.Min(workers, jobs.Count)).Select(_ => Task.Run(() => Feed(queue, results))).ToArray();
        Task.WaitAll(tasks);
        return new Dictionary<Job, RunResult>(results);
    }

    // One worker process takes jobs one line at a time and answers each with a line.
    private static void Feed(ConcurrentQueue<Job> queue, ConcurrentDictionary<Job, RunResult> results)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, so the assembly to run has to
        // come first among the arguments.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        start.ArgumentList.Add("players");
        start.ArgumentList.Add(WorkerFlag);
        using var worker = Process.Start(start)!;
        while (queue.TryDequeue(out var job))
        {
            worker.StandardInput.WriteLine(job.Line);
            worker.StandardInput.Flush();
            // The feeder waits here with one job outstanding, so the worker must send exactly one
            // line per job. A null means its output has ended.
            var answer = worker.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker stopped");
            var f = answer.Split('\t');
            results[job] = new RunResult(f[0] == "1", int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture));
        }
        // Closing the input makes the worker's ReadLine return null, which ends its loop and lets
        // the wait finish.
        worker.StandardInput.Close();
        worker.WaitForExit();
    }

    private static int Work()
    {
        // Built once and reused for the jobs this process receives.
        var game = GameScenes.Create();
        while (Console.ReadLine() is { } line)
        {
            var f = line.Split('\t');
            // A null profile tells PlayerRun to let the autopilot play alone.
            var profile = f[1] == BotName ? null : PlayerProfile.Find(f[1]) ?? throw new ArgumentException($"no profile '{f[1]}'");
            var r = PlayerRun.Play(game, f[0], profile, int.Parse(f[2], CultureInfo.InvariantCulture));
            // The fields are win flag, distance and killer, in the order Feed parses them; a win
            // at 1200 m reads 1, 1200, -1.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r.Won ? 1 : 0)}\t{r.Distance}\t{r.Killer}"));
            Console.Out.Flush();
        }
        return 0;
    }
}
