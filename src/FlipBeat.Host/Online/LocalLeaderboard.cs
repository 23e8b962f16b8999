using FlipBeat.Engine;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Online;

/// <summary>
/// The leaderboard when no server is set: a table in the save database, the best score per name, highest
/// first, equal scores in the order they were reached. The list is held in memory, so reading it costs nothing,
/// and the writes are made on the pool, so a frame never waits on the disk.
/// </summary>
public sealed class LocalLeaderboard : ILeaderboardClient, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly ILog _log;
    private LeaderboardRecord[] _list = Array.Empty<LeaderboardRecord>();
    private readonly Dictionary<string, long> _reached = new();
    private long _lastReached;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Name, int Score, long Reached)> _unsaved = new();
    private readonly object _saveGate = new();
    private bool _closed;

    /// <param name="databasePath">The save database; ":memory:" keeps the scores for this run only.</param>
    public LocalLeaderboard(string databasePath, ILog log)
    {
        _log = log;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA busy_timeout=2000");
        if (databasePath != ":memory:")
        {
            Execute("PRAGMA journal_mode=WAL");
        }
        Execute("CREATE TABLE IF NOT EXISTS local_leaderboard(name TEXT PRIMARY KEY NOT NULL, score INTEGER NOT NULL, reached INTEGER NOT NULL)");
        Execute("CREATE INDEX IF NOT EXISTS local_leaderboard_rank ON local_leaderboard(score DESC, reached)");
        _upsert = _connection.CreateCommand();
        // A lower score never replaces a name's best; an equal one keeps the earlier moment it was reached.
        _upsert.CommandText = """
            INSERT INTO local_leaderboard(name, score, reached) VALUES ($name, $score, $reached)
            ON CONFLICT(name) DO UPDATE SET score = excluded.score, reached = excluded.reached WHERE excluded.score > local_leaderboard.score
            """;
        _upsert.Parameters.Add("$name", SqliteType.Text);
        _upsert.Parameters.Add("$score", SqliteType.Integer);
        _upsert.Parameters.Add("$reached", SqliteType.Integer);
        Load();
    }

    private void Load()
    {
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT name, score, reached FROM local_leaderboard ORDER BY score DESC, reached";
        using var rows = read.ExecuteReader();
        var list = new List<LeaderboardRecord>();
        while (rows.Read())
        {
            var name = rows.GetString(0);
            var reached = rows.GetInt64(2);
            list.Add(new LeaderboardRecord(name, unchecked((int)rows.GetInt64(1))));
            _reached[name] = reached;
            _lastReached = Math.Max(_lastReached, reached);
        }
        _list = list.ToArray();
    }

    public void AddScore(string playerName, int score)
    {
        var name = playerName ?? "";
        var at = IndexOf(name);
        if (at >= 0 && _list[at].Score >= score)
        {
            return;
        }
        var reached = ++_lastReached;
        _reached[name] = reached;
        Place(at, new LeaderboardRecord(name, score), reached);
        _unsaved.Enqueue((name, score, reached));
        Task.Run(Save);
    }

    private void Save()
    {
        lock (_saveGate)
        {
            while (!_closed && _unsaved.TryDequeue(out var s))
            {
                try
                {
                    _upsert.Parameters["$name"].Value = s.Name;
                    _upsert.Parameters["$score"].Value = s.Score;
                    _upsert.Parameters["$reached"].Value = s.Reached;
                    _upsert.ExecuteNonQuery();
                }
                catch (SqliteException e)
                {
                    // The score still counts for this run.
                    _log.Write($"leaderboard: could not save a score ({e.Message.Trim()})");
                }
            }
        }
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _list.Length; i++)
        {
            if (_list[i].PlayerName == name)
            {
                return i;
            }
        }
        return -1;
    }

    // A fresh array each change: a list handed out earlier never changes under its reader.
    private void Place(int oldIndex, LeaderboardRecord record, long reached)
    {
        var list = new List<LeaderboardRecord>(_list);
        if (oldIndex >= 0)
        {
            list.RemoveAt(oldIndex);
        }
        var insert = 0;
        while (insert < list.Count && (list[insert].Score > record.Score
            || list[insert].Score == record.Score && _reached[list[insert].PlayerName] < reached))
        {
            insert++;
        }
        list.Insert(insert, record);
        _list = list.ToArray();
    }

    public IReadOnlyList<LeaderboardRecord> List() => _list;

    public bool ListIsFromServer => false;

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Saves what is still waiting, then closes.</summary>
    public void Dispose()
    {
        Save();
        lock (_saveGate)
        {
            _closed = true;
        }
        _upsert.Dispose();
        _connection.Dispose();
    }
}
