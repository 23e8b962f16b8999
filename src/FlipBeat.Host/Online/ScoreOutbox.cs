/*
 * Keeps a first-in, first-out queue in one SQLite table, over a single connection held for the
 * object's lifetime. Enqueue adds a row, Oldest reads rows without taking them out, and Remove
 * deletes one by its id. A row therefore survives a failed send or a crash until Remove is called
 * for it.
 */
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Online;

/// <summary>
/// Scores waiting to reach the leaderboard server, kept in the save database so that a score made offline,
/// or just before the game closes, is sent on a later run.
/// </summary>
public sealed class ScoreOutbox : IDisposable
{
    private readonly SqliteConnection _connection;
    /// <summary>
    /// Held around each use of the connection after construction, because a SqliteConnection must
    /// not be used by several threads at once.
    /// </summary>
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
        // AUTOINCREMENT never hands out a deleted id again, so a late Remove cannot delete a newer
        // score.
        Execute("CREATE TABLE IF NOT EXISTS leaderboard_outbox (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, score INTEGER NOT NULL, replay BLOB);");
        // Must follow the CREATE, which leaves an existing table as it is, old columns included.
        AddReplayColumn();
    }

    /// <param name="Replay">The run's replay, which proves the score; null for the first-run registration.</param>
    public readonly record struct Pending(long Id, string Name, int Score, byte[]? Replay = null);

    /// <summary>Committed before it returns.</summary>
    public void Enqueue(string name, int score, byte[]? replay = null)
    {
        lock (_gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "INSERT INTO leaderboard_outbox (name, score, replay) VALUES ($name, $score, $replay);";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$score", score);
            // A null parameter value would throw when the command runs; DBNull stores SQL NULL,
            // which Oldest turns back into null.
            cmd.Parameters.AddWithValue("$replay", (object?)replay ?? DBNull.Value);
            cmd.ExecuteNonQuery();
        }
    }

    // Save files from before replays have the table without the column.
    private void AddReplayColumn()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info('leaderboard_outbox') WHERE name = 'replay';";
        // The query gives one row per matching column: 0 means an older table that needs the
        // ALTER, 1 means the column is there, and adding it twice would fail.
        if (Convert.ToInt32(cmd.ExecuteScalar()) == 0)
        {
            Execute("ALTER TABLE leaderboard_outbox ADD COLUMN replay BLOB;");
        }
    }

    /// <summary>
    /// Lowest ids first, which is the order of queueing. Asking again before Remove returns the
    /// same rows; a limit of 0 gives an empty list, and a negative one means no limit in SQLite.
    /// </summary>
    public List<Pending> Oldest(int limit)
    {
        lock (_gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT id, name, score, replay FROM leaderboard_outbox ORDER BY id LIMIT $limit;";
            cmd.Parameters.AddWithValue("$limit", limit);
            using var reader = cmd.ExecuteReader();
            var list = new List<Pending>();
            while (reader.Read())
            {
                list.Add(new Pending(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3)));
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

    /// <summary>
    /// An id no longer in the table deletes nothing and raises no error.
    /// </summary>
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
        // Waits for a call in progress, so the connection is not closed under it.
        lock (_gate)
        {
            _connection.Dispose();
        }
    }
}
