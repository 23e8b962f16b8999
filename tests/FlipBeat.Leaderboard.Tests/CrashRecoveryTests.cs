/*
 * Starts a server process, loads it from 16 concurrent senders, and kills it after 400 answered
 * adds or, failing that, after 20 seconds. The senders share two arrays: the last score each one
 * sent and the last one that was answered. A second process then starts on the same arguments, and
 * so on the same storage, and its list is compared with those two bounds. The test runs once per
 * store that TestStores offers.
 */
using System.Net.Http.Json;
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>Every score answered with success is still there after the server is killed mid-load.</summary>
public sealed class CrashRecoveryTests
{
    private const int Senders = 16;

    public static TheoryData<string> Stores => TestStores.All();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_killed_server_keeps_every_answered_score(string store)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("flipbeat-lb-crash-").FullName;
        // A fresh prefix per run keeps this test's keys apart from others on a shared Redis, and
        // lets the clean-up delete them by prefix.
        var prefix = "flipbeat-crash-" + Guid.NewGuid().ToString("N");
        var args = new List<string> { "--data-dir", dataDirectory, "--rate-limit-permits", "1000000" };
        if (store == TestStores.Redis)
        {
            args.AddRange(["--store", "redis://" + TestStores.RedisEndpoint, "--redis-key-prefix", prefix]);
        }
        try
        {
            // Sender i writes only slot i of each array, so no lock is needed. WhenAll finishes
            // before the slots are read for the checks.
            var answered = new int[Senders];
            var sent = new int[Senders];
            using (var server = await ServerProcess.StartAsync(args))
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
                var total = 0;
                using var enough = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                var senders = Enumerable.Range(0, Senders).Select(i => Task.Run(async () =>
                {
                    // Each sender raises its own name's score by one per request until the server dies.
                    for (var score = 1; score < 100_000; score++)
                    {
                        // Written before the request goes out, so a score stored without its
                        // answer arriving still falls within the upper bound.
                        Volatile.Write(ref sent[i], score);
                        try
                        {
                            using var response = await client.PostAsJsonAsync("/scores", new { playerName = $"crash{i:00}", score });
                            if (!response.IsSuccessStatusCode)
                            {
                                return;
                            }
                        }
                        catch (HttpRequestException)
                        {
                            return;
                        }
                        catch (TaskCanceledException)
                        {
                            return;
                        }
                        Volatile.Write(ref answered[i], score);
                        // Interlocked.Increment hands each value to one sender, so exactly one
                        // sees 400. The time limit is looked at only after an answered add.
                        if (Interlocked.Increment(ref total) == 400 || enough.IsCancellationRequested)
                        {
                            server.Kill();
                        }
                    }
                })).ToArray();
                await Task.WhenAll(senders);
            }

            using var restarted = await ServerProcess.StartAsync(args);
            using var check = new HttpClient { BaseAddress = restarted.BaseAddress };
            var entries = (await check.GetFromJsonAsync<ScoreEntry[]>("/scores"))!.ToDictionary(e => e.PlayerName, e => e.Score);
            Assert.True(answered.Sum() >= Senders, "the load ran before the kill");
            for (var i = 0; i < Senders; i++)
            {
                var name = $"crash{i:00}";
                // A sender with no answered add was promised nothing, so its name may be present
                // or missing.
                if (answered[i] == 0)
                {
                    continue;
                }
                Assert.True(entries.TryGetValue(name, out var kept), $"{name} lost after {answered[i]} answered adds");
                // An add may have been stored without its answer arriving, never the reverse.
                Assert.InRange(kept, answered[i], sent[i]);
            }
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
            if (store == TestStores.Redis)
            {
                // Both server processes are disposed by now, so the keys are removed over a
                // connection of the test's own.
                await using var redis = await RedisScoreStore.ConnectAsync(RedisLocation.Parse("redis://" + TestStores.RedisEndpoint), prefix, PlayerNameKey.Of);
                await redis.DeleteAllAsync();
            }
        }
    }
}
