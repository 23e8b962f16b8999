/*
 * Records one scored run, posts it to a server under many player names, then times how fast the
 * level's board and its replays are read back. RunAsync keeps a strict order of playing and
 * encoding, filling, reading and reporting, because the readers ask for names and places that the
 * fill creates. One HttpClient serves both phases. The tasks share an error counter, changed
 * through Interlocked, and it decides the exit code.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Bench;

/// <summary>
/// bench level-boards --url URL: fills one level's board with a bot run sent under --names names (default 150, so
/// the board outgrows the 100 kept replays and prunes), then reads it with --clients clients for --seconds: the
/// board with the reader's own place, and a top run's replay, as the game's leaderboard view asks for them.
/// Start the server for it with a scratch --data-dir, --rate-limit-permits 100000000 and --max-connections-per-client 1000.
/// </summary>
public static class LevelBoardsBench
{
    public static int Run(string[] args) => RunAsync(new BenchOptions(args)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(BenchOptions options)
    {
        var game = GameScenes.Create();
        using var run = new RecordedRun(game);
        run.World.OpenSceneNow(game.Levels.Levels[0].sceneName);
        var replay = run.PlayUntilScored();
        // Single throws unless the run sent exactly one score. That score and the replay are
        // posted together under each name, so the runs all tie.
        var score = run.Board.Added.Single().Score;
        var level = Convert.ToHexStringLower(replay.LevelHash);
        var body = Convert.ToBase64String(ReplayCodec.Write(replay));
        // Names and clients must be at least 1: the read loop takes a remainder by names, and the
        // handler rejects a connection limit of 0.
        var (names, clients, seconds) = (options.Number("names", 150), options.Number("clients", 50), options.Number("seconds", 10));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = options.LoopbackUrl(), Timeout = TimeSpan.FromSeconds(60) };

        var clock = Stopwatch.StartNew();
        var errors = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, names), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (i, _) =>
        {
            using var response = await http.PostAsJsonAsync("runs", new { playerName = $"Board Runner {i:000}", score, replay = body });
            // Each failed post is counted, but only the first three are printed.
            if (!response.IsSuccessStatusCode && Interlocked.Increment(ref errors) <= 3)
            {
                Console.WriteLine($"error {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
            }
        });
        Console.WriteLine($"fill     {names} verified runs of one level in {clock.Elapsed.TotalSeconds:F1} s  errors={errors}");

        // One list per client, written by that client alone, so timings are added without a lock
        // and merged after all have finished.
        var boards = new List<long>[clients];
        var replays = new List<long>[clients];
        var stop = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var (mineBoards, mineReplays) = (boards[c] = [], replays[c] = []);
            // The time is checked between pairs of requests, so the last pair may run past the
            // limit. The rates therefore divide by the elapsed time read after the last client
            // ends.
            for (var i = 0; stop.Elapsed < limit; i++)
            {
                var start = Stopwatch.GetTimestamp();
                // Spreads the readers over the names: client 3 in round 2 asks for (21 + 2) % 150,
                // Board Runner 023. The three-digit format must match the one used in the fill.
                using (var board = await http.GetAsync($"levels/{level}/scores?limit=100&playerName=Board%20Runner%20{(c * 7 + i) % names:000}"))
                {
                    await board.Content.ReadAsByteArrayAsync();
                    mineBoards.Add(Stopwatch.GetTimestamp() - start);
                    if (!board.IsSuccessStatusCode) { Interlocked.Increment(ref errors); }
                }
                start = Stopwatch.GetTimestamp();
                // Places run from 1 to 100 whatever --names is, so each has a run only when the
                // board keeps 100.
                using var top = await http.GetAsync($"levels/{level}/replay?place={1 + ((c + i) % 100)}");
                await top.Content.ReadAsByteArrayAsync();
                mineReplays.Add(Stopwatch.GetTimestamp() - start);
                if (!top.IsSuccessStatusCode) { Interlocked.Increment(ref errors); }
            }
        }));
        var elapsed = stop.Elapsed.TotalSeconds;
        var (allBoards, allReplays) = (boards.SelectMany(l => l).ToList(), replays.SelectMany(l => l).ToList());
        Console.WriteLine($"read     clients={clients}  boards={allBoards.Count} ({allBoards.Count / elapsed:F0}/s)  replays={allReplays.Count} ({allReplays.Count / elapsed:F0}/s)  errors={errors}");
        Console.WriteLine(LatencyStats.Summary("board", allBoards));
        Console.WriteLine(LatencyStats.Summary("replay", allReplays));
        // With 150 names this asks for Board Runner 149. The status is printed for the reader and
        // does not count as an error.
        using var pruned = await http.GetAsync($"levels/{level}/replay?playerName=Board%20Runner%20{names - 1:000}");
        Console.WriteLine($"pruned   the last of {names} equal runs: {(int)pruned.StatusCode} (404 when the board holds more than 100)");
        return errors == 0 ? 0 : 1;
    }
}
