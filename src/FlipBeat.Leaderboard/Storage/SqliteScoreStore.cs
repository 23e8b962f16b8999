/*
 * Keeps each player's best score and the name that owns each look-alike key. Open is the only way
 * in: it sets up the file, its tables and any missing name keys on the writer connection before
 * the store exists. Writes are handed as delegates to the batched writer, which passes them its
 * transaction, and they share the writer connection and its reused commands. Reads instead take
 * one of a fixed number of reader slots and a connection of their own. Reads that fail on the
 * storage itself surface as StoreUnavailableException, while other errors and cancellation pass
 * through unchanged.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The single-server store: one SQLite file in WAL mode. Adds go through the batched writer (one
/// writer connection, a transaction for whatever has queued, each add answered after its commit).
/// Reads use pooled connections, which WAL lets run beside the writer.
/// </summary>
public sealed partial class SqliteScoreStore : IScoreStore
{
    public const string FileName = "leaderboard.db";

    /// <summary>
    /// Each statement is skipped when its table or index exists, so this runs at every open. In
    /// name_keys both columns are unique: a key has one name and a name has one key, which Add
    /// relies on to refuse. The index on reached lets the upsert find its highest number without a
    /// scan.
    /// </summary>
    private const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS scores (
            player_name TEXT NOT NULL PRIMARY KEY,
            score INTEGER NOT NULL,
            reached INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (score DESC, reached ASC);
        CREATE INDEX IF NOT EXISTS scores_reached ON scores (reached);
        CREATE TABLE IF NOT EXISTS name_keys (
            name_key TEXT NOT NULL PRIMARY KEY,
            player_name TEXT NOT NULL UNIQUE
        );
        CREATE TABLE IF NOT EXISTS write_probe (
            id INTEGER NOT NULL PRIMARY KEY,
            at INTEGER NOT NULL
        );
        """;

    // The first name to reach a key keeps it; the answer is the key's owner, new or old.
    private const string ClaimSql = """
        INSERT INTO name_keys (name_key, player_name) VALUES ($key, $name) ON CONFLICT DO NOTHING;
        SELECT player_name FROM name_keys WHERE name_key = $key;
        """;

    /// <summary>
    /// The fixed id means repeated probes overwrite one row, so the table never grows.
    /// </summary>
    private const string ProbeSql = "INSERT OR REPLACE INTO write_probe (id, at) VALUES (1, $at);";

    // Names kept before names had keys, oldest first, so the earliest of two look-alikes owns the key.
    private const string UnkeyedSql = """
        SELECT player_name FROM scores s
        WHERE NOT EXISTS (SELECT 1 FROM name_keys k WHERE k.player_name = s.player_name)
        ORDER BY reached;
        """;

    // "reached" orders ties: a new best takes the next number, an equal or lower score keeps the old one.
    private const string UpsertSql = """
        INSERT INTO scores (player_name, score, reached)
        VALUES ($name, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM scores))
        ON CONFLICT (player_name) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > scores.score;
        SELECT score FROM scores WHERE player_name = $name;
        """;

    // Each pooled reader holds three files (the database, its log and shared memory): however many
    // requests list at once, the pool stays this small, so connections are what the file handles go to.
    private const int MaxReaders = 16;

    /// <summary>
    /// The order matches the scores_rank index, so only the first rows are read. Of two players on
    /// 500 with reached 3 and 7, the one with 3 comes first.
    /// </summary>
    private const string TopSql = "SELECT player_name, score FROM scores ORDER BY score DESC, reached ASC LIMIT $limit;";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    /// <summary>
    /// These three commands are built once and their parameters overwritten on each use, so they
    /// may run only inside a delegate of the writer, never from a request's thread.
    /// </summary>
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _claim;
    private readonly SqliteCommand _probe;

    private readonly BatchedWriter _writes;

    internal string ConnectionString => _connectionString;

    internal SqliteConnection Writer => _writer;

    /// <summary>
    /// Lets SqliteRunKeeper put the owner's claim, the score and the level board into one delegate,
    /// and so one transaction.
    /// </summary>
    internal BatchedWriter Writes => _writes;
    private readonly SemaphoreSlim _readers = new(MaxReaders);

    private SqliteScoreStore(string connectionString, SqliteConnection writer)
    {
        _connectionString = connectionString;
        _writer = writer;
        _upsert = writer.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsert.Parameters.Add("$name", SqliteType.Text);
        _upsert.Parameters.Add("$score", SqliteType.Integer);
        _claim = writer.CreateCommand();
        _claim.CommandText = ClaimSql;
        _claim.Parameters.Add("$key", SqliteType.Text);
        _claim.Parameters.Add("$name", SqliteType.Text);
        _probe = writer.CreateCommand();
        _probe.CommandText = ProbeSql;
        _probe.Parameters.Add("$at", SqliteType.Integer);
        _writes = new BatchedWriter(writer, Unavailable, nameof(SqliteScoreStore));
    }

    /// <param name="keyOf">The look-alike key of a name, for names kept before names had keys.</param>
    public static SqliteScoreStore Open(string dataDirectory, Func<string, string> keyOf)
    {
        // SQLite creates a missing file but not a missing folder; an existing folder is left as it
        // is.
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
            // WAL mode is stored in the file, so reader connections find it already set; the
            // synchronous setting belongs to this connection alone, the one that commits.
            Execute(writer, "PRAGMA journal_mode = WAL;");
            // FULL syncs the log on every commit, so an answered write survives even a power cut.
            Execute(writer, "PRAGMA synchronous = FULL;");
            // The tables must exist before KeyOldNames, which reads scores and fills name_keys.
            Execute(writer, SchemaSql);
            Execute(writer, OwnersSchemaSql);
            KeyOldNames(writer, keyOf);
            return new SqliteScoreStore(connectionString, writer);
        }
        catch
        {
            // Until the store is returned nobody else holds the writer, so a failed step must
            // close it here.
            writer.Dispose();
            throw;
        }
    }

    public Task<AddResult> AddAsync(string playerName, string nameKey, int score) =>
        _writes.WriteAsync(transaction => Add(transaction, playerName, nameKey, score));

    /// <summary>
    /// Sends a real write down the same queue as the scores. Cancelling ends only the caller's
    /// wait: a probe already queued is not withdrawn.
    /// </summary>
    public async Task CheckWriteAsync(CancellationToken cancellationToken) =>
        await _writes.WriteAsync(Probe).WaitAsync(cancellationToken).ConfigureAwait(false);

    private bool Probe(SqliteTransaction transaction)
    {
        _probe.Transaction = transaction;
        _probe.Parameters["$at"].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _probe.ExecuteNonQuery();
        return true;
    }

    /// <summary>
    /// Returns the best score kept, not necessarily the one sent: with 900 stored, 700 changes
    /// nothing and gives 900, while 1200 replaces it and gives 1200. The transaction must be one on
    /// the writer connection.
    /// </summary>
    internal AddResult Add(SqliteTransaction transaction, string name, string nameKey, int score)
    {
        // The command was made outside any transaction, and the provider refuses to run it unless
        // it carries the connection's current one.
        _claim.Transaction = transaction;
        _claim.Parameters["$key"].Value = nameKey;
        _claim.Parameters["$name"].Value = name;
        // The insert yields no rows, so the scalar is the key's owner. A different owner means a
        // look-alike came first; null means this name already holds another key, so the insert was
        // ignored and the new key has no owner. Both are refused before a score is written.
        if (!string.Equals((string?)_claim.ExecuteScalar(), name, StringComparison.Ordinal))
        {
            return AddResult.Taken;
        }
        _upsert.Transaction = transaction;
        _upsert.Parameters["$name"].Value = name;
        _upsert.Parameters["$score"].Value = score;
        return AddResult.Kept(Convert.ToInt32(_upsert.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    public async Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken)
    {
        // Waits outside the try, so a cancelled wait does not release a slot it never took.
        await _readers.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return await ReadTopAsync(limit, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (Unavailable(e) is { } failure)
        {
            throw failure;
        }
        finally
        {
            _readers.Release();
        }
    }

    private async Task<IReadOnlyList<ScoreEntry>> ReadTopAsync(int limit, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = TopSql;
        command.Parameters.AddWithValue("$limit", limit);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        // The limit sizes the list up front, so it must not be negative and a huge one costs
        // memory even when few rows exist.
        var entries = new List<ScoreEntry>(limit);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1)));
        }
        return entries;
    }

    public async Task PingAsync(CancellationToken cancellationToken)
    {
        await _readers.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await SelectOneAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (Unavailable(e) is { } failure)
        {
            throw failure;
        }
        finally
        {
            _readers.Release();
        }
    }

    /// <summary>
    /// Reads no table: it shows that a connection opens and answers, while CheckWriteAsync covers
    /// writing.
    /// </summary>
    private async Task SelectOneAsync(CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1;";
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        // Must come first, as writes still running use the commands and the connection disposed
        // below.
        await _writes.StopAsync().ConfigureAwait(false);
        _upsert.Dispose();
        _claim.Dispose();
        _probe.Dispose();
        _readers.Dispose();
        await _writer.DisposeAsync().ConfigureAwait(false);
        // Disposed connections go back to the pool with their files open. The pool is found by
        // connection string, so a new, unopened connection is enough to name it.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    // A full disk, a file gone read-only or locked by another program: the store's trouble, not a bug.
    private static StoreUnavailableException? Unavailable(Exception e) => e switch
    {
        StoreUnavailableException unavailable => unavailable,
        SqliteException { SqliteErrorCode: 3 or 5 or 6 or 8 or 10 or 11 or 13 or 14 or 15 or 26 } sqlite =>
            new StoreUnavailableException("the score file cannot be used: " + sqlite.Message, sqlite),
        IOException or UnauthorizedAccessException => new StoreUnavailableException("the score file cannot be used: " + e.Message, e),
        _ => null,
    };

    /// <summary>
    /// If "Ann" (reached 2) and "ANN" (reached 5) share a key, Ann gets it and ANN's insert is
    /// ignored. ANN stays listed with its old score, its later adds under that key are refused, and
    /// each open selects it again to no effect.
    /// </summary>
    private static void KeyOldNames(SqliteConnection writer, Func<string, string> keyOf)
    {
        var names = new List<string>();
        using (var select = writer.CreateCommand())
        {
            select.CommandText = UnkeyedSql;
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }
        }
        if (names.Count == 0)
        {
            return;
        }
        // One transaction keeps all the keys or none, with a single sync. It must begin before the
        // insert command is created, since CreateCommand picks up the connection's current
        // transaction.
        using var transaction = writer.BeginTransaction();
        using var insert = writer.CreateCommand();
        insert.CommandText = "INSERT INTO name_keys (name_key, player_name) VALUES ($key, $name) ON CONFLICT DO NOTHING;";
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        foreach (var oldName in names)
        {
            key.Value = keyOf(oldName);
            name.Value = oldName;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
