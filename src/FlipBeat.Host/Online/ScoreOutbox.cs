using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Online;

/// <summary>
/// Scores waiting to reach the leaderboard server, kept in the save database so that a score made offline,
/// or just before the game closes, is sent on a later run.
/// </summary>
public sealed class ScoreOutbox : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly object _gate = new();

    public ScoreOutbox(string databasePath)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA busy_timeout=2000;");
        Execute("CREATE TABLE IF NOT EXISTS leaderboard_outbox (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, score INTEGER NOT NULL);");
    }

    public readonly record struct Pending(long Id, string Name, int Score);

    /// <summary>Committed before it returns.</summary>
    public void Enqueue(string name, int score)
    {
        lock (_gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "INSERT INTO leaderboard_outbox (name, score) VALUES ($name, $score);";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.ExecuteNonQuery();
        }
    }

    public List<Pending> Oldest(int limit)
    {
        lock (_gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT id, name, score FROM leaderboard_outbox ORDER BY id LIMIT $limit;";
            cmd.Parameters.AddWithValue("$limit", limit);
            using var reader = cmd.ExecuteReader();
            var list = new List<Pending>();
            while (reader.Read())
            {
                list.Add(new Pending(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
            }
            return list;
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM leaderboard_outbox;";
                return Convert.ToInt32(cmd.ExecuteScalar());
            }
        }
    }

    public void Remove(long id)
    {
        lock (_gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM leaderboard_outbox WHERE id = $id;";
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
        }
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection.Dispose();
        }
    }
}
