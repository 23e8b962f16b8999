using System.Net;
using FlipBeat.Leaderboard.Tests.Runs;

namespace FlipBeat.Leaderboard.Tests.Names;

/// <summary>
/// Posts without a signature (older games): never under a name a key owns, never binding a name; and a bare score
/// above 0 only on a server started with --allow-unverified.
/// </summary>
public sealed class UnsignedPostTests(BotRuns runs) : IClassFixture<BotRuns>
{
    public enum Post
    {
        Registration,
        BareScore,
        Run,
    }

    public static IEnumerable<object[]> Cases => TestStores.Cross(
    [
        // Post, name owned by a key, --allow-unverified, answer
        [Post.Registration, false, false, HttpStatusCode.OK],
        [Post.Registration, true, false, HttpStatusCode.Forbidden],
        [Post.BareScore, false, false, HttpStatusCode.Forbidden],
        [Post.BareScore, true, false, HttpStatusCode.Forbidden],
        [Post.BareScore, false, true, HttpStatusCode.OK],
        [Post.BareScore, true, true, HttpStatusCode.Forbidden],
        [Post.Run, false, false, HttpStatusCode.OK],
        [Post.Run, true, false, HttpStatusCode.Forbidden],
        [Post.Run, true, true, HttpStatusCode.Forbidden],
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_unsigned_post_never_reaches_an_owned_name_and_never_binds_a_free_one(string store, Post post, bool owned, bool allowUnverified,
        HttpStatusCode answer)
    {
        await using var host = await LeaderboardHost.StartAsync(store, ["--allow-unverified", allowUnverified ? "true" : "false"]);
        using var owner = new SignedPost();
        const string name = "Bare Poster";
        if (owned)
        {
            using var registered = await owner.RegisterAsync(host.Client, name);
            Assert.Equal(HttpStatusCode.OK, registered.StatusCode);
        }
        var run = runs.Won(0);
        var score = post == Post.Registration ? 0 : run.Score;
        using var response = await SignedPost.SendAsync(host.Client, SignedPost.Body(name, score, post == Post.Run ? run.Bytes : null, null), post == Post.Run);
        Assert.True(answer == response.StatusCode, $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");

        var kept = (await host.ListAsync()).SingleOrDefault(e => e.PlayerName == name);
        Assert.Equal(owned || answer == HttpStatusCode.OK, kept is not null);
        Assert.Equal(answer == HttpStatusCode.OK ? score : 0, kept?.Score ?? 0);
        // Whatever an unsigned post did, the name is still free for the first key to sign under it, or still the owner's.
        using var intruder = new SignedPost();
        using var claimed = await intruder.RegisterAsync(host.Client, name);
        Assert.Equal(owned ? HttpStatusCode.Forbidden : HttpStatusCode.OK, claimed.StatusCode);
    }
}
