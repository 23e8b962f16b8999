using FlipBeat.Engine.Testing;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

public sealed class LocalLeaderboardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flipbeat-local-").FullName;
    private readonly RecordingLog _log = new();

    private string Db => Path.Combine(_dir, "save.db");

    private static (string, int)[] Rows(LocalLeaderboard board) => board.List().Select(r => (r.PlayerName, r.Score)).ToArray();

    [Fact]
    public void Keeps_the_best_per_name_highest_first_ties_in_the_order_reached_and_across_runs()
    {
        (string, int)[] expected = [("Comet Tail", 140), ("Nova Flip", 96), ("Late Tie", 96), ("Zero Hero", 0)];
        using (var board = new LocalLeaderboard(Db, _log))
        {
            board.AddScore("Nova Flip", 0);
            board.AddScore("Zero Hero", 0);
            board.AddScore("Nova Flip", 96);
            board.AddScore("Comet Tail", 140);
            board.AddScore("Late Tie", 96);
            board.AddScore("Nova Flip", 40);
            board.AddScore("Comet Tail", 0);
            Assert.Equal(expected, Rows(board));
        }
        using var again = new LocalLeaderboard(Db, _log);
        Assert.Equal(expected, Rows(again));
        // A tie reached later still ranks after every earlier one, also after a restart.
        again.AddScore("Fresh Face", 96);
        Assert.Equal(("Fresh Face", 96), Rows(again)[3]);
    }

    [Fact]
    public void A_list_handed_out_does_not_change_under_its_reader()
    {
        using var board = new LocalLeaderboard(Db, _log);
        board.AddScore("First One", 10);
        var before = board.List();
        board.AddScore("Second One", 20);
        Assert.Single(before);
        Assert.Equal(2, board.List().Count);
    }

    [Fact]
    public void Names_with_quotes_and_markup_are_stored_as_they_are()
    {
        const string name = "Bobby'); DROP TABLE local_leaderboard;--";
        using (var board = new LocalLeaderboard(Db, _log))
        {
            board.AddScore(name, 5);
        }
        using var again = new LocalLeaderboard(Db, _log);
        Assert.Equal([(name, 5)], Rows(again));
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
