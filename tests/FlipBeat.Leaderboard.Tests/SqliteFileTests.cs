using FlipBeat.Leaderboard.Storage;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>The score file is set up for a busy single server: WAL, and the top list read from an index.</summary>
public sealed class SqliteFileTests
{
    [Fact]
    public async Task The_file_is_in_WAL_mode_and_the_top_list_uses_the_rank_index()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite);
        await host.AddOkAsync("alice", 1);

        using var connection = new SqliteConnection($"Data Source={Path.Combine(host.DataDirectory, SqliteScoreStore.FileName)};Pooling=False");
        connection.Open();
        Assert.Equal("wal\n", Scalar(connection, "PRAGMA journal_mode;"));
        var plan = Scalar(connection,
            "EXPLAIN QUERY PLAN SELECT player_name, score FROM scores ORDER BY score DESC, reached ASC LIMIT 100;");
        Assert.Contains("scores_rank", plan);
        Assert.DoesNotContain("TEMP B-TREE", plan);
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var text = "";
        while (reader.Read())
        {
            text += reader.GetValue(reader.FieldCount - 1) + "\n";
        }
        return text;
    }
}
