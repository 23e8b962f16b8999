/*
 * Sends a seeded batch of generated requests to a leaderboard server from several workers and
 * judges each answer in two ways: by its status class, and by what the request was expected to
 * get. Workers share one index into the batch and two concurrent tallies. When all have finished,
 * a health request checks that the server still answers, and the exit code is 0 only if all three
 * checks pass.
 */
using System.Collections.Concurrent;

namespace FlipBeat.Bench;

/// <summary>
/// Random and malformed requests at a running leaderboard server, counted by the class of answer.
/// Anything but 2xx and 4xx (or a closed connection for broken HTTP), an answer against expectation,
/// or a server that stops answering fails the run.
/// It stores junk names: point it at a scratch data folder.
/// </summary>
public static class LeaderboardFuzzBench
{
    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var options = new BenchOptions(args);
        var server = options.LoopbackUrl();
        var requests = options.Number("requests", 10_000);
        var parallel = options.Number("parallel", 8);
        var cases = new LeaderboardFuzzCases(options.Number("seed", 1), options.Number("max-score", 100_000));
        // The whole batch is built on one thread before anything is sent, so worker timing cannot
        // change which cases are drawn or their order.
        var generated = Enumerable.Range(0, requests).Select(_ => cases.Next()).ToArray();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var byKind = new ConcurrentDictionary<string, int>();
        var byStatus = new ConcurrentDictionary<string, int>();
        var unexpected = 0;
        // Starts at -1 because Increment returns the new value: the first worker gets 0, and no
        // index is handed out twice.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < generated.Length)
            {
                var request = generated[i];
                var answer = await SendAsync(http, server, request);
                byStatus.AddOrUpdate(answer, 1, (_, n) => n + 1);
                // Three characters mean a status code, so 404 becomes 4xx; the words closed,
                // timeout and transport are longer and stay whole.
                var answerClass = answer.Length == 3 ? answer[0] + "xx" : answer;
                byKind.AddOrUpdate($"{request.Kind,-13} {answerClass}", 1, (_, n) => n + 1);
                if (!Fits(request, answer))
                {
                    Interlocked.Increment(ref unexpected);
                }
            }
        }));

        using var health = await http.GetAsync(new Uri(server, "/health"));
        Console.WriteLine($"leaderboard-fuzz: {requests} requests, {parallel} at a time, against {server}");
        Console.WriteLine("answers by status:");
        foreach (var (status, count) in byStatus.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"  {status,-10} {count,6}");
        }
        Console.WriteLine("answers by kind of request:");
        foreach (var (kind, count) in byKind.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"  {kind,-20} {count,6}");
        }
        // A closed connection is left out here and judged by Fits alone, which knows whether the
        // request was raw. A 500 counts in both figures, a 200 to a request that should be refused
        // only in the second.
        var failures = byStatus.Where(p => p.Key != "closed" && (p.Key.Length != 3 || p.Key[0] is not ('2' or '4'))).Sum(p => p.Value);
        Console.WriteLine($"not 2xx/4xx: {failures}   against expectation: {unexpected}   health after: {(int)health.StatusCode}");
        return failures == 0 && unexpected == 0 && health.IsSuccessStatusCode ? 0 : 1;
    }

    /// <summary>
    /// Reduces every outcome to a short key for the tallies, so a timeout or broken connection is
    /// counted and the worker goes on to its next request.
    /// </summary>
    private static async Task<string> SendAsync(HttpClient http, Uri server, FuzzRequest request)
    {
        try
        {
            var answer = await request.SendAsync(http, server);
            return answer.Status == 0 ? "closed" : answer.Status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (HttpRequestException)
        {
            return "transport";
        }
        catch (OperationCanceledException)
        {
            return "timeout";
        }
    }

    /// <summary>
    /// A closed connection satisfies only a raw request that should be refused; timeout and
    /// transport fit no expectation.
    /// </summary>
    private static bool Fits(FuzzRequest request, string answer) => request.Expect switch
    {
        FuzzExpectation.Accepted => answer.StartsWith('2'),
        FuzzExpectation.Refused => answer.StartsWith('4') || (request.Raw && answer == "closed"),
        _ => answer.Length == 3 && answer[0] is ('2' or '4'),
    };
}
