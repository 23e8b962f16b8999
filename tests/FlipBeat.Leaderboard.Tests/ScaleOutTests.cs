/*
 * Loads two leaderboard processes through one nginx with concurrent submissions, then compares
 * what each process shows with bests worked out locally. The workers share an index counter and
 * write only to their own slots of the latency array, so they need no lock. After the load, two
 * fresh client addresses test the rate limit, one by using up its allowance and one by staying
 * under it. The sorted latencies are only reported and decide nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using FlipBeat.Leaderboard.Storage;
using Xunit.Abstractions;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// Two servers on one Redis behind nginx with the repository's proxy configuration: every submission
/// through the proxy lands in the one board both servers show, and the rate limit counts the clients
/// behind the proxy, not the proxy.
/// </summary>
public sealed class ScaleOutTests(ITestOutputHelper output)
{
    private const int Submissions = 10_000;
    private const int Clients = 20;
    private const int Parallel = 50;
    private const int Names = 1_000;
    /// <summary>
    /// Must stay above each client's share, 10,000 / 20 = 500 requests, or honest submissions would
    /// be refused. It must also stay far below the total, so that counting the proxy as a single
    /// client would run out of permits and fail the test.
    /// </summary>
    private const int Permits = 600;

    [ScaleOutFact]
    public async Task Two_servers_on_one_Redis_behind_nginx_show_one_board_and_count_the_real_clients()
    {
        using var redis = await RedisProcess.StartAsync();
        string[] args = ["--store", redis.Url, "--known-proxies", "127.0.0.1", "--rate-limit-permits", Permits.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.GetTempPath()];
        // Both starts are under way before either is awaited, so the servers come up side by side.
        var starting = new[] { ServerProcess.StartAsync(args), ServerProcess.StartAsync(args) };
        using var first = await starting[0];
        using var second = await starting[1];
        using var nginx = await NginxProcess.StartAsync([first.BaseAddress, second.BaseAddress]);

        // Each client address sends its share; names and scores are drawn so that bests get beaten and kept.
        var clients = Enumerable.Range(0, Clients)
            .Select(c => LoopbackClients.ClientFrom(IPAddress.Parse($"127.0.1.{c + 10}"), nginx.BaseAddress)).ToArray();
        // The fixed seed gives the same submissions each time, about ten for each of the 1,000
        // names.
        var random = new Random(1224);
        var sends = Enumerable.Range(0, Submissions).Select(i => (Name: $"player{random.Next(Names):0000}", Score: random.Next(100_000))).ToArray();
        var latencies = new double[Submissions];
        var failures = 0;
        // Starts at -1 because Interlocked.Increment returns the new value, so the first worker
        // gets index 0.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Parallel).Select(async worker =>
        {
            int i;
            // Each index goes to exactly one worker, and a worker stops at the first index past
            // the end. Index 45 is sent by client 45 % 20 = 5.
            while ((i = Interlocked.Increment(ref next)) < Submissions)
            {
                var started = Stopwatch.GetTimestamp();
                using var response = await clients[i % Clients].PostAsJsonAsync("/scores", new { playerName = sends[i].Name, score = sends[i].Score });
                latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        }));
        var took = clock.Elapsed;
        Assert.Equal(0, failures);

        var expected = sends.GroupBy(s => s.Name).Select(g => (Name: g.Key, Best: g.Max(s => s.Score))).ToArray();
        var fromFirst = await BoardAsync(first.BaseAddress);
        var fromSecond = await BoardAsync(second.BaseAddress);
        Assert.Equal(fromFirst, fromSecond);
        // Compares only the scores by rank, because equal scores rank by arrival, which parallel
        // sends leave open. The next check ties each name to its own best.
        Assert.Equal(expected.OrderByDescending(e => e.Best).Take(100).Select(e => e.Best), fromFirst.Select(e => e.Score));
        Assert.All(fromFirst, e => Assert.Equal(expected.Single(x => x.Name == e.PlayerName).Best, e.Score));

        // A new client through the proxy gets its own allowance, exactly, and another one is untouched by it.
        using var greedy = LoopbackClients.ClientFrom(IPAddress.Parse("127.0.2.1"), nginx.BaseAddress);
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < Permits + 20; i++)
        {
            using var response = await greedy.GetAsync("/scores?limit=1");
            answers.Add(response.StatusCode);
        }
        // Requests go one after another, so the count and the order are both exact: 600 served,
        // then 20 refused.
        Assert.Equal(Permits, answers.Count(a => a == HttpStatusCode.OK));
        Assert.All(answers.Skip(Permits), a => Assert.Equal(HttpStatusCode.TooManyRequests, a));
        using var patient = LoopbackClients.ClientFrom(IPAddress.Parse("127.0.2.2"), nginx.BaseAddress);
        using (var served = await patient.GetAsync("/scores?limit=1"))
        {
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        }

        // Sorting in place loses the link to the request index and lets percentiles be read by
        // position: 5,000 for p50, 9,900 for p99.
        Array.Sort(latencies);
        output.WriteLine($"scale-out: {Submissions} submissions from {Clients} clients, {Parallel} at a time, through nginx to 2 servers " +
            $"on one Redis in {took.TotalSeconds:F1} s ({Submissions / took.TotalSeconds:F0}/s); latency p50 {latencies[Submissions / 2]:F1} ms, " +
            $"p99 {latencies[(int)(Submissions * 0.99)]:F1} ms, max {latencies[^1]:F1} ms");
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }

    private static async Task<ScoreEntry[]> BoardAsync(Uri server)
    {
        // Goes straight to one server, since through nginx it would be unknown which of the two
        // had answered.
        using var direct = new HttpClient { BaseAddress = server };
        return (await direct.GetFromJsonAsync<ScoreEntry[]>("/scores"))!;
    }
}

/// <summary>Needs nginx and redis-server: skipped, with the reason shown, where either is missing (never in CI).</summary>
public sealed class ScaleOutFactAttribute : FactAttribute
{
    public ScaleOutFactAttribute()
    {
        // In CI Skip stays null, so the test runs there and a missing program makes it fail
        // instead of passing unnoticed.
        if (TestStores.InCi)
        {
            return;
        }
        // The nginx reason comes first; otherwise the Redis reason decides, and null there lets
        // the test run.
        Skip = NginxProcess.Binary is null ? "nginx is not installed: the scale-out test is skipped (test.sh installs it)" : RedisProcess.SkipReason;
    }
}
