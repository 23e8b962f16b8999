/*
 * Measures how a leaderboard server holds up when many clients post and list scores at once. An
 * unmeasured warm-up comes first, then every client runs its own loop, sending a request only
 * after the last was answered, so the client count bounds the requests in flight. Each loop fills
 * a private result, and these are merged once all clients are done, so no locking is needed. The
 * exit code is 0 only when every measured request got a 2xx.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;

namespace FlipBeat.Bench;

/// <summary>
/// Load on a running leaderboard server: concurrent clients each sending a mix of adds and lists.
/// Start the server with a high --rate-limit-permits, as every client here shares one address.
/// </summary>
public static class LeaderboardBench
{
    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var options = new BenchOptions(args);
        var server = options.LoopbackUrl();
        var clients = options.Number("clients", 50);
        var requests = options.Number("requests", 200);
        var addPercent = options.Number("add-percent", 70);

        // One connection per client is enough, since a client waits for each answer before sending
        // again; a lower cap would make requests queue here and count that wait as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(30),
        };
        await WarmUpAsync(http, clients);

        // Each client writes only its own slot, and the slots are read only after WhenAll, so the
        // array needs no lock.
        var results = new ClientResult[clients];
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            results[c] = await RunClientAsync(http, c, requests, addPercent);
        }));
        wall.Stop();

        var adds = results.SelectMany(r => r.Adds).ToList();
        var lists = results.SelectMany(r => r.Lists).ToList();
        var all = adds.Concat(lists).ToList();
        var errors = results.Sum(r => r.Errors);
        var limited = results.Sum(r => r.RateLimited);
        // Counts failed requests too, so the printed rate is answers or failures per second, not
        // successes.
        var total = clients * requests;
        Console.WriteLine($"leaderboard: {clients} clients x {requests} requests ({addPercent}% adds) against {server}");
        Console.WriteLine($"requests  {total}  in {wall.Elapsed.TotalSeconds:F2} s  = {total / wall.Elapsed.TotalSeconds:F0} requests/s");
        Console.WriteLine(LatencyStats.Summary("all", all));
        Console.WriteLine(LatencyStats.Summary("add", adds));
        Console.WriteLine(LatencyStats.Summary("list", lists));
        Console.WriteLine($"errors    {errors}" + (limited > 0 ? $" ({limited} answered 429: start the server with a higher --rate-limit-permits)" : ""));
        return errors == 0 ? 0 : 1;
    }

    // A burst like the measured one, unmeasured, so the figures show a warmed-up server rather than its JIT.
    private static async Task WarmUpAsync(HttpClient http, int clients)
    {
        // Statuses are ignored here. Of a client's 40 requests, 14 are lists (i = 0, 3, ... 39)
        // and 26 are adds.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            for (var i = 0; i < 40; i++)
            {
                using var response = i % 3 == 0
                    ? await http.GetAsync("/scores?limit=100")
                    : await http.PostAsync("/scores", Json($"warmup{c:00}", i));
                await response.Content.ReadAsByteArrayAsync();
            }
        }));
    }

    private static async Task<ClientResult> RunClientAsync(HttpClient http, int client, int requests, int addPercent)
    {
        // A fixed seed per client repeats the same mix of requests on each run while keeping the
        // clients different from one another.
        var random = new Random(1000 + client);
        var result = new ClientResult();
        for (var i = 0; i < requests; i++)
        {
            // Next(100) yields 0 to 99, so 70 makes about 70% adds, 0 none and 100 nothing else.
            var isAdd = random.Next(100) < addPercent;
            var started = Stopwatch.GetTimestamp();
            HttpStatusCode status;
            try
            {
                // Each client draws from 20 names of its own, such as bench07-00 to bench07-19, so
                // names recur within a client; scores run from 0 to 100000. Half the lists ask for
                // 100 rows, the rest for 1 to 100.
                using var response = isAdd
                    ? await http.PostAsync("/scores", Json($"bench{client:00}-{random.Next(20):00}", random.Next(100_001)))
                    : await http.GetAsync("/scores?limit=" + (random.Next(2) == 0 ? 100 : 1 + random.Next(100)).ToString(CultureInfo.InvariantCulture));
                await response.Content.ReadAsByteArrayAsync();
                status = response.StatusCode;
            }
            catch (HttpRequestException)
            {
                // No HTTP answer arrived; 0 lies outside 200-299, so the check below counts it as
                // an error.
                status = 0;
            }
            // Taken after the body is read, and recorded for failures as well, so quick refusals
            // also shape the percentiles.
            var elapsed = Stopwatch.GetTimestamp() - started;
            (isAdd ? result.Adds : result.Lists).Add(elapsed);
            if ((int)status is < 200 or >= 300)
            {
                result.Errors++;
                // A 429 is counted in both totals, so rate limiting alone makes the run exit with
                // 1.
                if (status == HttpStatusCode.TooManyRequests)
                {
                    result.RateLimited++;
                }
            }
        }
        return result;
    }

    private static StringContent Json(string name, int score) =>
        new("{\"playerName\":\"" + name + "\",\"score\":" + score.ToString(CultureInfo.InvariantCulture) + "}", Encoding.UTF8, "application/json");

    private sealed class ClientResult
    {
        public List<long> Adds { get; } = [];

        public List<long> Lists { get; } = [];

        public int Errors { get; set; }

        public int RateLimited { get; set; }
    }
}
