/*
 * Drives a server past a small request allowance and checks who is refused and for how long.
 * Requests from the host's own client arrive from one loopback address; a different client is made
 * either by connecting from another loopback address or by an X-Forwarded-For header, which
 * GetAsForwarded adds. Requests are sent one after another, so the request that crosses the limit
 * is known exactly. The last theory calls the key function directly, without a server.
 */
using System.Net;
using FlipBeat.Leaderboard.Api;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>Each client address has its own allowance; past it the answer is 429 until the window ends.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// The window is long so that a test's requests fall inside it; the test that waits for a
    /// window to end sets one second instead.
    /// </summary>
    private static readonly string[] ThreePerMinute = ["--rate-limit-permits", "3", "--rate-limit-window-seconds", "60"];

    [Fact]
    public async Task A_client_over_its_allowance_gets_429_while_others_and_health_still_pass()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ThreePerMinute);
        // Two adds and one listing use up the three permits, which shows that reads and writes
        // draw on the same allowance.
        await host.AddOkAsync("alice", 1);
        await host.ListAsync();
        await host.AddOkAsync("alice", 2);

        using var refused = await host.AddAsync("alice", 3);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("{\"error\":\"too many requests\"}", await refused.Content.ReadAsStringAsync());
        // A missing header fails here too, because comparing null with > gives false.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After tells the client when to come back");
        using (var list = await host.Client.GetAsync("/scores"))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, list.StatusCode);
        }
        using (var health = await host.Client.GetAsync("/health"))
        {
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        // Another loopback address is another client.
        using var other = LoopbackClients.ClientFrom(IPAddress.Parse("127.0.0.2"), host.BaseAddress);
        using var fromOther = await other.GetAsync("/scores");
        Assert.Equal(HttpStatusCode.OK, fromOther.StatusCode);

        // The refused add was not stored.
        await using var check = await LeaderboardHost.StartAsync(TestStores.Sqlite, shareWith: host);
        // Read through a second host on the same store, since the first would answer 429 to this
        // client. Had the third add been stored, alice would stand at 3.
        Assert.Equal([new("alice", 2)], await check.ListAsync());
    }

    [Fact]
    public async Task The_allowance_comes_back_when_the_window_ends()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite,
            ["--rate-limit-permits", "2", "--rate-limit-window-seconds", "1"]);
        await host.ListAsync();
        await host.ListAsync();
        using (var refused = await host.Client.GetAsync("/scores"))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        }

        // Half a second more than the window, as a margin for timers.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await host.AddOkAsync("patient", 1);
    }

    [Fact]
    public async Task Behind_a_known_proxy_the_forwarded_address_is_the_client()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite,
            [.. ThreePerMinute, "--known-proxies", "127.0.0.1"]);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await GetAsForwarded(host, "198.51.100.7"));
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, await GetAsForwarded(host, "198.51.100.7"));
        Assert.Equal(HttpStatusCode.OK, await GetAsForwarded(host, "198.51.100.8"));
    }

    [Fact]
    public async Task Without_a_known_proxy_a_forwarded_header_changes_nothing()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ThreePerMinute);
        // Four different addresses are claimed in all. If the header counted, each would have made
        // one request and the fourth would pass.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await GetAsForwarded(host, "198.51.100." + i));
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, await GetAsForwarded(host, "198.51.100.9"));
    }

    /// <summary>
    /// An IPv4 address written in IPv6 form shares the key of the plain one, so it brings no second
    /// allowance. The two 2001:db8 rows differ only after the first 64 bits and get the same key. A
    /// null address falls under the one key "unknown".
    /// </summary>
    [Theory]
    [InlineData("203.0.113.9", "203.0.113.9")]
    [InlineData("::ffff:203.0.113.9", "203.0.113.9")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff::1", "2001:db8:1:2::/64")]
    [InlineData(null, "unknown")]
    public void Clients_are_keyed_by_address_and_IPv6_by_its_64_bit_prefix(string? address, string key)
    {
        Assert.Equal(key, ClientRateLimiting.ClientKey(address is null ? null : IPAddress.Parse(address)));
    }

    private static async Task<HttpStatusCode> GetAsForwarded(LeaderboardHost host, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/scores?limit=1");
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await host.Client.SendAsync(request);
        return response.StatusCode;
    }
}
