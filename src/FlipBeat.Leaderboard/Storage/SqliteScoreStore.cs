using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The single-server store: one SQLite file in WAL mode. Adds queue for one writer connection
/// (SQLite has one writer anyway), which commits whatever has queued up as one transaction: one
/// sync of the log for many adds, and each add is answered only after the commit that holds it.
/// Reads use pooled connections, which WAL lets run beside the writer.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "leaderboard.db";

    private const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS scores (
            player_name TEXT NOT NULL PRIMARY KEY,
            score INTEGER NOT NULL,
            reached INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, reached ASC);
        CREATE INDEX IF NOT EXISTS scores_reached ON scores (reached);
        """;

    // "reached" orders ties: a new best takes the next number, an equal or lower score keeps the old one.
    private const string UpsertSql = """
        INSERT INTO scores (player_name, score, reached)
        VALUES ($name, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM scores))
        ON CONFLICT (player_name) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > scores.score;
        SELECT score FROM scores WHERE player_name = $name;
        """;

    private const int MaxBatch = 256;

    private const string TopSql = "SELECT player_name, score FROM scores ORDER BY score DESC, reached ASC LIMIT $limit;";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _upsert;

    private readonly Channel<PendingAdd> _queue = Channel.CreateUnbounded<PendingAdd>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;

    private SqliteScoreStore(string connectionString, SqliteConnection writer)
    {
        _connectionString = connectionString;
        _writer = writer;
        _upsert = writer.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsert.Parameters.Add("$name", SqliteType.Text);
        _upsert.Parameters.Add("$score", SqliteType.Integer);
        _writing = Task.Run(WriteQueuedAsync);
    }

    public static SqliteScoreStore Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            Execute(writer, "PRAGMA journal_mode = WAL;");
            // FULL syncs the log on every commit, so an answered write survives even a power cut.
            Execute(writer, "PRAGMA synchronous = FULL;");
            Execute(writer, SchemaSql);
            return new SqliteScoreStore(connectionString, writer);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    public Task<int> AddAsync(string playerName, int score)
    {
        var pending = new PendingAdd(playerName, score);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteScoreStore));
        }
        return pending.Done.Task;
    }

    private async Task WriteQueuedAsync()
    {
        var batch = new List<PendingAdd>(MaxBatch);
        var bests = new int[MaxBatch];
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            try
            {
                using (var transaction = _writer.BeginTransaction())
                {
                    _upsert.Transaction = transaction;
                    for (var i = 0; i < batch.Count; i++)
                    {
                        _upsert.Parameters["$name"].Value = batch[i].PlayerName;
                        _upsert.Parameters["$score"].Value = batch[i].Score;
                        bests[i] = Convert.ToInt32(_upsert.ExecuteScalar(), CultureInfo.InvariantCulture);
                    }
                    transaction.Commit();
                }
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.TrySetResult(bests[i]);
                }
            }
            catch (Exception e)
            {
                // The transaction rolled back as a whole, so none of these adds may be reported as kept.
                foreach (var pending in batch)
                {
                    pending.Done.TrySetException(e);
                }
            }
        }
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = TopSql;
        command.Parameters.AddWithValue("$limit", limit);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var entries = new List<ScoreEntry>(limit);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1)));
        }
        return entries;
    }

    public async Task PingAsync(CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1;";
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writing.ConfigureAwait(false);
        _upsert.Dispose();
        await _writer.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class PendingAdd(string playerName, int score)
    {
        public string PlayerName { get; } = playerName;

        public int Score { get; } = score;

        public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
