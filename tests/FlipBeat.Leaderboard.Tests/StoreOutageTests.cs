using System.Diagnostics;
using System.Net;
using System.Text;
using FlipBeat.Engine.Testing;
using Xunit.Abstractions;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// A store that is down is the store's trouble, not a bug: every request that needs it is answered
/// 503 with Retry-After at once, the liveness probe still answers, and service resumes by itself.
/// </summary>
public sealed class StoreOutageTests(ITestOutputHelper output)
{
    private static readonly TimeSpan s_promptly = TimeSpan.FromSeconds(1);

    [OwnRedisFact]
    public async Task A_Redis_that_goes_down_is_answered_503_at_once_and_served_again_soon_after_it_is_back()
    {
        using var redis = await RedisProcess.StartAsync();
        await using var host = await LeaderboardHost.StartAsync(TestStores.Redis,
            ["--store", redis.Url, "--Logging:LogLevel:Default", "None"]);
        await host.AddOkAsync("before", 10);

        redis.Stop();
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < 3; i++)
        {
            foreach (var request in StoreRequests())
            {
                var (response, took) = await TimedAsync(host.Client, request);
                using (response)
                {
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                    if (request.RequestUri!.OriginalString.StartsWith("/scores", StringComparison.Ordinal))
                    {
                        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After tells the client when to come back");
                    }
                }
                Assert.True(took < s_promptly, $"{request.Method} {request.RequestUri} took {took.TotalMilliseconds:F0} ms");
                slowest = took > slowest ? took : slowest;
            }
        }
        using (var live = await host.Client.GetAsync("/health/live"))
        {
            Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        }

        await redis.StartAgainAsync();
        var back = Stopwatch.StartNew();
        while (true)
        {
            using var response = await host.Client.PostAsync("/scores", Json("{\"playerName\":\"after\",\"score\":5}"));
            if (response.StatusCode == HttpStatusCode.OK)
            {
                break;
            }
            Assert.True(back.Elapsed < s_promptly, $"still {(int)response.StatusCode} {back.ElapsedMilliseconds} ms after Redis came back");
            await Task.Delay(25);
        }
        var recovered = back.Elapsed;
        using (var ready = await host.Client.GetAsync("/health/ready"))
        {
            Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        }
        output.WriteLine($"Redis down: slowest answer {slowest.TotalMilliseconds:F0} ms (503); back up: served again after {recovered.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public async Task A_full_disk_is_answered_503_and_not_ready_and_served_again_once_there_is_room()
    {
        using var disk = SmallDisk.TryMount(256 * 1024);
        if (disk is null)
        {
            Assert.False(TestStores.InCi, "CI runs as root and must be able to mount a small tmpfs");
            output.WriteLine("skipped: cannot mount a small tmpfs here (needs root)");
            return;
        }
        await using (var host = await LeaderboardHost.StartAsync(TestStores.Sqlite,
            ["--data-dir", disk.Path, "--Logging:LogLevel:Default", "None"]))
        {
            await host.AddOkAsync("before", 10);
            disk.Fill();

            var refused = 0;
            for (var i = 0; i < 50 && refused == 0; i++)
            {
                // New names need new pages: one of these must reach past the end of the disk.
                var (response, took) = await TimedAsync(host.Client, Post($"{{\"playerName\":\"filler{i:00}{new string('x', 12)}\",\"score\":{i}}}"));
                using (response)
                {
                    Assert.True(took < s_promptly, $"an add on a full disk took {took.TotalMilliseconds:F0} ms");
                    if (response.StatusCode == HttpStatusCode.ServiceUnavailable)
                    {
                        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After tells the client when to come back");
                        refused++;
                    }
                    else
                    {
                        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                    }
                }
            }
            Assert.Equal(1, refused);
            using (var ready = await host.Client.GetAsync("/health/ready"))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            }
            using (var live = await host.Client.GetAsync("/health/live"))
            {
                Assert.Equal(HttpStatusCode.OK, live.StatusCode);
            }

            disk.Empty();
            await host.AddOkAsync("after", 20);
            using (var ready = await host.Client.GetAsync("/health/ready"))
            {
                Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
            }
            Assert.Equal("after", (await host.ListAsync())[0].PlayerName);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    private static IEnumerable<HttpRequestMessage> StoreRequests()
    {
        yield return Post("{\"playerName\":\"during\",\"score\":5}");
        yield return new HttpRequestMessage(HttpMethod.Get, "/scores");
        yield return new HttpRequestMessage(HttpMethod.Get, "/health");
        yield return new HttpRequestMessage(HttpMethod.Get, "/health/ready");
    }

    private static HttpRequestMessage Post(string body) => new(HttpMethod.Post, "/scores") { Content = Json(body) };

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    private static async Task<(HttpResponseMessage Response, TimeSpan Took)> TimedAsync(HttpClient client, HttpRequestMessage request)
    {
        var clock = Stopwatch.StartNew();
        var response = await client.SendAsync(request);
        await response.Content.LoadIntoBufferAsync();
        return (response, clock.Elapsed);
    }
}
