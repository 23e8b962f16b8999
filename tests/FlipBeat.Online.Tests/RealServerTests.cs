/*
 * Checks that scores survive a server that is down, goes away or starts only after the game has
 * closed, and that each arrives once. Client puts an HttpLeaderboardClient over a ScoreOutbox kept
 * in a database file, and each test chooses when the server starts. The tests then compare the
 * client's waiting count and list with the adds the server recorded.
 */
using System.Diagnostics;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

/// <summary>The game's leaderboard client against the real server over a loopback socket.</summary>
public sealed class RealServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flipbeat-real-").FullName;
    private readonly LockedLog _log = new();
    private readonly LoopbackServer _server = new();

    /// <summary>
    /// The same path throughout one test, which lets a second outbox find what the first left;
    /// xUnit makes a new instance, and so a new folder, for each test.
    /// </summary>
    private string Db => Path.Combine(_dir, "save.db");

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Refreshes and retries within 300 ms keep recovery well inside the 30 seconds Eventually
    /// allows.
    /// </summary>
    private HttpLeaderboardClient Client(ScoreOutbox outbox) =>
        new(_server.Address, outbox, _log, refreshEvery: TimeSpan.FromMilliseconds(200), longestRetry: TimeSpan.FromMilliseconds(300));

    private static async Task Eventually(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Scores_made_while_the_server_is_down_arrive_once_it_starts_and_none_twice()
    {
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(outbox);
        var clock = Stopwatch.StartNew();
        client.AddScore("Nova Flip", 0);
        client.AddScore("Nova Flip", 96);
        client.AddScore("Comet Tail", 140);
        client.AddScore("Nova Flip", 40);
        // Read before any waiting, so it times the four AddScore calls alone and shows they do not
        // block on the absent server.
        var addTime = clock.Elapsed;
        await Eventually(() => _log.Any("not reachable"), "the first failed try");
        Assert.Equal(4, client.Waiting);
        Assert.Empty(client.List());

        await _server.StartAsync();
        await Eventually(() => client.Waiting == 0, "the queue to empty");
        await Eventually(() => client.List().Count == 2, "the list from the server");

        // Compares the full sequence, so a score sent twice, lost or out of order fails.
        Assert.Equal([("Nova Flip", 0), ("Nova Flip", 96), ("Comet Tail", 140), ("Nova Flip", 40)], _server.Adds);
        // The list keeps each player's best, highest first: Nova Flip's 0, 96 and 40 leave 96,
        // below Comet Tail's 140.
        Assert.Equal([("Comet Tail", 140), ("Nova Flip", 96)], client.List().Select(r => (r.PlayerName, r.Score)));
        Assert.True(addTime < TimeSpan.FromSeconds(1), $"four adds took {addTime.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task A_server_that_goes_away_and_comes_back_gets_the_scores_made_meanwhile_once()
    {
        await _server.StartAsync();
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(outbox);
        client.AddScore("Early Bird", 10);
        await Eventually(() => client.List().Count == 1, "the first score listed");

        await _server.StopAsync();
        client.AddScore("Night Owl", 55);
        // The server was up before the client existed, so this log line can only come from the
        // stop above.
        await Eventually(() => _log.Any("not reachable"), "the client to see the server gone");
        Assert.Equal(1, client.Waiting);

        await _server.StartAsync();
        await Eventually(() => client.Waiting == 0 && client.List().Count == 2, "the late score listed");
        Assert.Equal([("Early Bird", 10), ("Night Owl", 55)], _server.Adds);
        Assert.Equal("Night Owl", client.List()[0].PlayerName);
    }

    [Fact]
    public async Task A_score_left_waiting_when_the_game_closed_is_sent_by_the_next_run()
    {
        // Client and outbox are both disposed before the server first starts, so the score can
        // reach the next run only through the database file.
        using (var outbox = new ScoreOutbox(Db))
        using (var client = Client(outbox))
        {
            client.AddScore("Last Second", 123);
        }
        await _server.StartAsync();
        using var again = new ScoreOutbox(Db);
        using var next = Client(again);
        await Eventually(() => next.Waiting == 0 && next.List().Count == 1, "the old score listed");
        Assert.Equal([("Last Second", 123)], _server.Adds);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // A folder that cannot be deleted, for instance because a file is still in use, is left
        // behind without failing the test.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
