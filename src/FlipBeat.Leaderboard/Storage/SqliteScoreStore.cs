using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The single-server store: one SQLite file in WAL mode. Writes go through one connection in turn
/// (SQLite has one writer anyway, and this avoids busy retries); reads use pooled connections,
/// which WAL lets run beside the writer.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "leaderboard.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS scores (
            player_name TEXT NOT NULL PRIMARY KEY,
            score INTEGER NOT NULL,
            reached INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, reached ASC);
        CREATE INDEX IF NOT EXISTS scores_reached ON scores (reached);
        """;

    // "reached" orders ties: a new best takes the next number, an equal or lower score keeps the old one.
    private const string Upsert = """
        INSERT INTO scores (player_name, score, reached)
        VALUES ($name, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM scores))
        ON CONFLICT (player_name) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > scores.score;
        SELECT score FROM scores WHERE player_name = $name;
        """;

    private const string Top = "SELECT player_name, score FROM scores ORDER BY score DESC, reached ASC LIMIT $limit;";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _upsert;
    private readonly SemaphoreSlim _writeTurn = new(1, 1);

    private SqliteScoreStore(string connectionString, SqliteConnection writer)
    {
        _connectionString = connectionString;
        _writer = writer;
        _upsert = writer.CreateCommand();
        _upsert.CommandText = Upsert;
        _upsert.Parameters.Add("$name", SqliteType.Text);
        _upsert.Parameters.Add("$score", SqliteType.Integer);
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
        writer.Open();
        Execute(writer, "PRAGMA journal_mode = WAL;");
        // FULL syncs the log on every commit, so an answered write survives even a power cut.
        Execute(writer, "PRAGMA synchronous = FULL;");
        Execute(writer, Schema);
        return new SqliteScoreStore(connectionString, writer);
    }

    public async Task<int> AddAsync(string playerName, int score)
    {
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            _upsert.Parameters["$name"].Value = playerName;
            _upsert.Parameters["$score"].Value = score;
            var best = _upsert.ExecuteScalar();
            return Convert.ToInt32(best, System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            _writeTurn.Release();
        }
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = Top;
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
        await _writeTurn.WaitAsync().ConfigureAwait(false);
        _upsert.Dispose();
        await _writer.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _writeTurn.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
