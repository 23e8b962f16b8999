using FlipBeat.Engine;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Replays;

/// <summary>
/// The best run of each level, kept in the save database (table best_runs, by the level record's hash) so it can
/// be watched again. Read once when opened; a better run is written on a worker, never in the frame.
/// </summary>
public sealed class BestRuns : IDisposable
{
    private readonly SqliteConnection? _connection;
    private readonly ILog _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, (int Distance, byte[] Replay)> _kept = new(StringComparer.Ordinal);
    private Task _writing = Task.CompletedTask;

    /// <param name="databasePath">The save database; null keeps the runs for this session only.</param>
    public BestRuns(string? databasePath, ILog log)
    {
        _log = log;
        if (databasePath is null)
        {
            return;
        }
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA busy_timeout=2000;");
        Execute("CREATE TABLE IF NOT EXISTS best_runs (level_hash TEXT PRIMARY KEY, level TEXT NOT NULL, distance INTEGER NOT NULL, replay BLOB NOT NULL);");
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT level_hash, distance, replay FROM best_runs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            _kept[reader.GetString(0)] = (reader.GetInt32(1), (byte[])reader.GetValue(2));
        }
    }

    /// <summary>The best distance kept for the level with this hash, or null.</summary>
    public int? Distance(string levelHash)
    {
        lock (_gate)
        {
            return _kept.TryGetValue(levelHash, out var k) ? k.Distance : null;
        }
    }

    /// <summary>The best run kept for the level with this hash, or null (also when it no longer reads).</summary>
    public Replay? Load(string levelHash)
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_kept.TryGetValue(levelHash, out var k))
            {
                return null;
            }
            bytes = k.Replay;
        }
        try
        {
            return ReplayCodec.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            _log.Write($"the best run kept for a level cannot be played ({e.Message})");
            return null;
        }
    }

    /// <summary>Keeps the run if it went further than the one kept for its level (the first of equals stays).</summary>
    public void Offer(Replay replay, int distance)
    {
        var hash = Convert.ToHexStringLower(replay.LevelHash);
        lock (_gate)
        {
            if (_kept.TryGetValue(hash, out var k) && k.Distance >= distance)
            {
                return;
            }
            // Encoding takes microseconds; only the disk waits for the worker.
            var bytes = ReplayCodec.Write(replay);
            _kept[hash] = (distance, bytes);
            _writing = _writing.ContinueWith(_ => Keep(hash, replay.LevelName, bytes, distance), TaskScheduler.Default);
        }
    }

    private void Keep(string hash, string level, byte[] bytes, int distance)
    {
        lock (_gate)
        {
            if (_connection is null)
            {
                return;
            }
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "INSERT OR REPLACE INTO best_runs (level_hash, level, distance, replay) VALUES ($hash, $level, $distance, $replay);";
                cmd.Parameters.AddWithValue("$hash", hash);
                cmd.Parameters.AddWithValue("$level", level);
                cmd.Parameters.AddWithValue("$distance", distance);
                cmd.Parameters.AddWithValue("$replay", bytes);
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Write($"could not keep the best run of {level} ({e.Message.Trim()})");
            }
        }
    }

    /// <summary>Waits for the writes under way; for tests and closing.</summary>
    public void Flush() => _writing.Wait();

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _connection?.Dispose();
        }
    }
}
