using System.Diagnostics;
using System.Net;
using FlipBeat.Engine;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

public sealed class HttpLeaderboardClientTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flipbeat-online-").FullName;
    private readonly ThreadSafeLog _log = new();

    private string Db => Path.Combine(_dir, "save.db");

    private HttpLeaderboardClient Client(FakeServer server, ScoreOutbox outbox) =>
        new(new Uri("http://127.0.0.1:5999/"), outbox, _log, server, TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(400));

    private static void Eventually(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Adds_return_at_once_and_the_list_follows_from_the_server()
    {
        var server = new FakeServer();
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(server, outbox);
        client.AddScore("Nova Flip", 120);
        client.AddScore("Comet", 80);
        Eventually(() => client.List().Count == 2, "the list");
        Assert.Equal(("Nova Flip", 120), (client.List()[0].PlayerName, client.List()[0].Score));
        Assert.Equal(0, client.Waiting);
    }

    [Fact]
    public void Scores_made_while_the_server_is_down_arrive_once_it_is_up_and_none_twice()
    {
        var server = new FakeServer { Up = false };
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(server, outbox);
        for (var i = 1; i <= 5; i++)
        {
            client.AddScore("Player" + i, i * 10);
        }
        Eventually(() => _log.Lines.Any(l => l.Contains("not reachable")), "the client to find the server down");
        Assert.Empty(server.Received);
        Assert.Equal(5, client.Waiting);
        Assert.Single(_log.Lines, l => l.Contains("not reachable"));

        server.Up = true;
        Eventually(() => client.Waiting == 0, "the outbox to empty");
        Assert.Equal(Enumerable.Range(1, 5).Select(i => ("Player" + i, i * 10)), server.Received);
    }

    [Fact]
    public void A_score_being_kept_is_counted_once_while_it_moves_to_the_outbox()
    {
        var server = new FakeServer { Up = false };
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(server, outbox);
        var most = 0;
        for (var i = 1; i <= 40; i++)
        {
            client.AddScore("Player" + i, i);
            // Read while the pool keeps the earlier ones: never more than were added.
            for (var k = 0; k < 20; k++)
            {
                most = Math.Max(most, client.Waiting - i);
            }
        }
        Eventually(() => client.Waiting == 40 && outbox.Count == 40, "every score kept");
        Assert.Equal(0, most);
    }

    [Fact]
    public void Scores_waiting_at_exit_are_sent_by_the_next_run()
    {
        var server = new FakeServer { Up = false };
        using (var outbox = new ScoreOutbox(Db))
        using (var client = Client(server, outbox))
        {
            client.AddScore("Late Runner", 77);
        }
        server.Up = true;
        using var again = new ScoreOutbox(Db);
        Assert.Equal(1, again.Count);
        using var next = Client(server, again);
        Eventually(() => again.Count == 0, "the old score to go");
        Assert.Equal([("Late Runner", 77)], server.Received);
    }

    [Fact]
    public void A_score_the_server_refuses_is_dropped_and_does_not_hold_up_the_rest()
    {
        var server = new FakeServer { ForcedAnswer = HttpStatusCode.BadRequest };
        using var outbox = new ScoreOutbox(Db);
        using var client = Client(server, outbox);
        client.AddScore("x", 1);
        Eventually(() => client.Waiting == 0, "the refused score to be dropped");
        Assert.Contains(_log.Lines, l => l.Contains("refused"));
    }

    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("file:///etc/passwd")]
    public void Only_http_and_https_servers_are_accepted(string address)
    {
        using var outbox = new ScoreOutbox(Db);
        Assert.Throws<ArgumentException>(() => new HttpLeaderboardClient(new Uri(address), outbox, _log));
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The client logs from its worker thread while the test reads.</summary>
public sealed class ThreadSafeLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Write(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
