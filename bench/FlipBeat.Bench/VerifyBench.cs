using System.Diagnostics;
using System.Net.Http.Json;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Online;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Bench;

/// <summary>
/// bench verify: how long the game takes to play a replay headless (per replay and per 3 minutes of play), and, with
/// --url, verified runs per second through a server with --clients clients for --seconds (goal 200/s, p99 50 ms, no errors).
/// Start the server for it with a scratch --data-dir, --rate-limit-permits 100000000 and --max-connections-per-client 1000.
/// </summary>
public static class VerifyBench
{
    private const double ThreeMinutesOfFrames = 180 * 60;

    public static int Run(string[] args) => RunAsync(new BenchOptions(args)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(BenchOptions options)
    {
        var game = GameScenes.Create();
        // --level plays one level only, so a profile of many repeats shows the simulation rather than the bot's runs.
        var only = options.Text("level", "");
        var runs = game.Levels.Levels.Where(l => only.Length == 0 || l.sceneName == only).Select(l => BotRun(game, l.sceneName)).ToList();
        var simulator = new ReplaySimulator(game);
        var repeats = options.Number("repeats", 10);
        var perThreeMinutes = new List<double>();
        var steadyBytes = 0L;
        var steadySteps = 0L;
        var lateBytes = 0L;
        var lateSteps = 0L;
        // Every level played a few times before any is timed, as a server warms its workers: the first level timed
        // after one play of its own still ran partly on code the runtime had not yet compiled for speed.
        for (var play = 0; play < options.Number("warm-plays", 3); play++)
        {
            runs.ForEach(r => simulator.Run(r.Replay, "Bench Runner"));
        }
        foreach (var (level, score, replay) in runs)
        {
            var times = new List<double>();
            var cpu = new List<double>();
            var allocated = 0L;
            var ticks = (Open: 0L, Early: 0L, Steady: 0L);
            for (var i = 0; i < repeats; i++)
            {
                var cpuStart = ThreadCpu.Milliseconds();
                var bytesStart = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                var result = simulator.Run(replay, "Bench Runner");
                times.Add(clock.Elapsed.TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesStart;
                steadyBytes += simulator.LastSteadyAllocation.Bytes;
                steadySteps += simulator.LastSteadyAllocation.Steps;
                lateBytes += simulator.LastLateAllocation.Bytes;
                lateSteps += simulator.LastLateAllocation.Steps;
                cpu.Add(ThreadCpu.Milliseconds() - cpuStart);
                ticks = (ticks.Open + simulator.LastTicks.Open, ticks.Early + simulator.LastTicks.Early, ticks.Steady + simulator.LastTicks.Steady);
                if (result.Score != score)
                {
                    Console.WriteLine($"{level}: the replay played to {result.Score}, not {score}");
                    return 1;
                }
            }
            times.Sort();
            cpu.Sort();
            var mean = times.Average();
            perThreeMinutes.Add(mean * ThreeMinutesOfFrames / replay.Frames);
            Console.WriteLine($"simulate {level,-18} frames={replay.Frames,6}  bytes={ReplayCodec.Write(replay).Length,6}  mean={mean,7:F1} ms  min={times[0],7:F1} ms  "
                + $"per 3 min={mean * ThreeMinutesOfFrames / replay.Frames,7:F1} ms (fastest {times[0] * ThreeMinutesOfFrames / replay.Frames,6:F1}, "
                + $"thread cpu {cpu[cpu.Count / 2] * ThreeMinutesOfFrames / replay.Frames,6:F1})  frames/s={replay.Frames / (mean / 1000),9:F0}  "
                + $"allocated={allocated / repeats / 1024,6} KB");
            var perRun = 1000.0 / Stopwatch.Frequency / repeats;
            var steadyFrames = replay.Frames - ReplaySimulator.SteadyFrom - 1;
            Console.WriteLine($"         {"",-18} open={ticks.Open * perRun,6:F2} ms  first {ReplaySimulator.SteadyFrom} frames={ticks.Early * perRun,6:F2} ms  "
                + $"the rest={ticks.Steady * perRun,7:F2} ms ({ticks.Steady * perRun * 1000 / Math.Max(1, steadyFrames),5:F2} us/frame)");
        }
        Console.WriteLine($"simulate all levels: per 3 min={perThreeMinutes.Average(),6:F1} ms (goal at most 30)  steady steps allocate "
            + $"{(double)steadyBytes / Math.Max(1, steadySteps):F2} B/step (goal 0; their second half {(double)lateBytes / Math.Max(1, lateSteps):F2})  load average {MachineLoad.Average(all: true)} on {Environment.ProcessorCount} cores");
        if (options.Number("threads", 0) is > 0 and var threads)
        {
            Parallel(simulator, runs, threads, options.Number("seconds", 10));
        }
        if (options.Text("url", "") is not { Length: > 0 })
        {
            Console.WriteLine("(no --url: the server part was not run)");
            return 0;
        }
        return await LoadAsync(options.LoopbackUrl(), runs, options.Number("clients", 50), options.Number("seconds", 10), options.Number("rate", 0),
            options.Number("warm", 5));
    }

    // The most replays a second this machine can verify with no server in the way: each thread plays the encoded
    // replays as the server's workers do, with a simulator of its own.
    private static void Parallel(ReplaySimulator simulator, List<(string Level, int Score, Replay Replay)> runs, int threads, int seconds)
    {
        var encoded = runs.Select(r => ReplayCodec.Write(r.Replay)).ToArray();
        var played = 0L;
        var wrong = 0;
        var cpu = new double[threads];
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var own = new ReplayVerification(simulator.Copy());
            var start = ThreadCpu.Milliseconds();
            for (var i = t; clock.Elapsed.TotalSeconds < seconds; i++)
            {
                if (own.Verify(encoded[i % encoded.Length], "Bench Runner", CancellationToken.None).Score != runs[i % encoded.Length].Score)
                {
                    Interlocked.Increment(ref wrong);
                }
                Interlocked.Increment(ref played);
            }
            cpu[t] = ThreadCpu.Milliseconds() - start;
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        var elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"parallel threads={threads}  replays={played} in {elapsed:F1} s  = {played / elapsed:F0}/s  "
            + $"thread cpu per replay={cpu.Sum() / played:F1} ms  gc={(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}  load={MachineLoad.Average(all: true)}"
            + (wrong > 0 ? $"  {wrong} played to another score" : ""));
    }

    private static (string Level, int Score, Replay Replay) BotRun(GameScenes game, string level)
    {
        using var run = new RecordedRun(game);
        run.World.OpenSceneNow(level);
        var replay = run.PlayUntilScored();
        return (level, run.Board.Added.Single().Score, replay);
    }

    /// <param name="rate">Runs a second the clients send between them, each on its own schedule; 0 sends each as the last is answered.</param>
    /// <param name="warm">Seconds of runs sent before the clock starts (one round at least), as answered.</param>
    private static async Task<int> LoadAsync(Uri url, List<(string Level, int Score, Replay Replay)> runs, int clients, int seconds, int rate, int warm)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
        var latencies = new List<long>[clients];
        var errors = 0;
        // Every run is signed by its client's key, as the game signs, and made before the clock starts, so the
        // timed part only sends; names new to the server each time, so the bench can run again against it.
        var perClient = (rate > 0 ? (int)Math.Ceiling((double)rate * seconds / clients) + 2 : seconds * 20) + (warm * 20);
        var bodies = new RunBodies(runs.Select(r => (r.Score, ReplayCodec.Write(r.Replay))).ToArray(), clients, perClient);
        Console.WriteLine($"signed {clients * (perClient + 1)} runs before the clock in {bodies.SignSeconds:F1} s");
        async Task<HttpResponseMessage> Send(int c)
        {
            using var content = new ByteArrayContent(bodies.Next(c));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            return await http.PostAsync("runs", content);
        }
        // The server's copies of the game are made, and its code compiled for speed, before the clock starts.
        var warming = Stopwatch.StartNew();
        var warmed = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            do
            {
                using var response = await Send(c);
                Interlocked.Increment(ref warmed);
                if (!response.IsSuccessStatusCode)
                {
                    // A server still too busy says so at once; asking again straight away would only spend the runs made ready.
                    await Task.Delay(100);
                }
            }
            while (warming.Elapsed.TotalSeconds < warm);
        }));
        Console.WriteLine($"warmed the server with {warmed} runs in {warming.Elapsed.TotalSeconds:F1} s  load={MachineLoad.Average(all: true)}");
        var benchCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var benchPause = GC.GetTotalPauseDuration();
        var timings = new ServerTimings();
        var stop = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        var first = Stopwatch.GetTimestamp();
        var every = rate > 0 ? Stopwatch.Frequency * (double)clients / rate : 0;
        var tasks = Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = latencies[c] = new List<long>();
            for (var i = 0; stop.Elapsed < limit; i++)
            {
                // On a schedule a run's latency counts from when it was due, so a slow answer is not hidden by the wait it causes.
                var start = rate > 0 ? first + (long)(every * (i + (double)c / clients)) : Stopwatch.GetTimestamp();
                if (Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), start) is { Ticks: > 0 } wait)
                {
                    await Task.Delay(wait);
                }
                using var response = await Send(c);
                mine.Add(Stopwatch.GetTimestamp() - start);
                timings.Add(response, mine[^1]);
                if (!response.IsSuccessStatusCode)
                {
                    if (Interlocked.Increment(ref errors) <= 3)
                    {
                        Console.WriteLine($"error {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
                    }
                }
            }
        }).ToArray();
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).ToList();
        var elapsed = stop.Elapsed.TotalSeconds;
        Console.WriteLine($"server   clients={clients}  rate={(rate > 0 ? rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/s" : "as answered")}  verified runs={all.Count}  in {elapsed:F1} s  = {all.Count / elapsed:F0}/s  errors={errors}  load={MachineLoad.Average(all: true)}");
        Console.WriteLine(LatencyStats.Summary("runs", all));
        // The clients' own work, to show the bench is not what limits the rate.
        var spent = (Process.GetCurrentProcess().TotalProcessorTime - benchCpu).TotalMilliseconds;
        Console.WriteLine($"bench    processor time {spent / elapsed / 10:F1}% of one core, {spent / Math.Max(1, all.Count):F2} ms per run sent, "
            + $"its own collector paused {(GC.GetTotalPauseDuration() - benchPause).TotalMilliseconds:F0} ms");
        timings.Print();
        if (bodies.SignedLate > 0)
        {
            Console.WriteLine($"({bodies.SignedLate} runs were signed in the timed part: more were sent than made ready)");
        }
        return errors == 0 ? 0 : 1;
    }
}
