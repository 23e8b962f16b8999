/*
 * Ranks each name's best score per level in SQLite and holds replays for the top places only. An
 * instance either borrows the score store's writer and its queue (OnAsync) or opens its own on the
 * same file (Open), and that choice decides what disposal closes. An add is queued, then Keep
 * upserts, ranks and prunes in one transaction, so score and replay commit or roll back together.
 * Reads open a connection per call, limited by a semaphore. SQLite failures that mean the file
 * cannot serve become StoreUnavailableException on both paths.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The level boards in the single-server store's file, in tables of their own. Adds go through a batched writer,
/// like the main board's; reads use pooled connections.
/// </summary>
public sealed class SqliteLevelBoards : ILevelBoardStore
{
    /// <summary>
    /// Run at each start, hence IF NOT EXISTS. The first index follows the ranking order within a
    /// level; the second lets the upsert find the highest reached number without scanning the
    /// table.
    /// </summary>
    private const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS level_scores (
            level TEXT NOT NULL,
            player_name TEXT NOT NULL,
            score INTEGER NOT NULL,
            reached INTEGER NOT NULL,
            PRIMARY KEY (level, player_name)
        );
        CREATE INDEX IF NOT EXISTS level_scores_rank ON level_scores (level, score DESC, reached ASC);
        CREATE INDEX IF NOT EXISTS level_scores_reached ON level_scores (reached);
        CREATE TABLE IF NOT EXISTS level_replays (
            level TEXT NOT NULL,
            player_name TEXT NOT NULL,
            replay BLOB NOT NULL,
            PRIMARY KEY (level, player_name)
        );
        """;

    // A new best takes the next "reached" number, so equal scores rank in the order they were reached.
    private const string UpsertSql = """
        INSERT INTO level_scores (level, player_name, score, reached)
        VALUES ($level, $name, $score, (SELECT COALESCE(MAX(reached), 0) + 1 FROM level_scores))
        ON CONFLICT (level, player_name) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > level_scores.score;
        SELECT changes(), score, reached FROM level_scores WHERE level = $level AND player_name = $name;
        """;

    /// <summary>
    /// Place is one more than the number of rows ahead. With 900, 700 (reached 4) and 700 (reached
    /// 9), the last has two rows ahead and gets place 3.
    /// </summary>
    private const string PlaceSql = """
        SELECT COUNT(*) + 1 FROM level_scores
        WHERE level = $level AND (score > $score OR (score = $score AND reached < $reached));
        """;

    // A new best in the top keeps its replay; whoever it pushed to the first place past the top loses theirs.
    private const string KeepReplaySql = """
        INSERT OR REPLACE INTO level_replays (level, player_name, replay) VALUES ($level, $name, $replay);
        DELETE FROM level_replays WHERE level = $level AND player_name =
            (SELECT player_name FROM level_scores WHERE level = $level ORDER BY score DESC, reached ASC LIMIT 1 OFFSET $kept);
        """;

    /// <summary>
    /// Score descending, then reached ascending, is the ranking everywhere in this class. The place
    /// counts, the pruning and the replay lookup must keep the same order, or a place would point
    /// at another run's replay.
    /// </summary>
    private const string TopSql = "SELECT player_name, score FROM level_scores WHERE level = $level ORDER BY score DESC, reached ASC LIMIT $limit;";

    /// <summary>
    /// Works out the same place as PlaceSql, but starts from the name's own row, so a name without
    /// a score on the level yields no row rather than place 1.
    /// </summary>
    private const string OwnSql = """
        SELECT s.score, (SELECT COUNT(*) + 1 FROM level_scores o
            WHERE o.level = s.level AND (o.score > s.score OR (o.score = s.score AND o.reached < s.reached)))
        FROM level_scores s WHERE s.level = $level AND s.player_name = $name;
        """;

    private const string ReplayOfSql = "SELECT replay FROM level_replays WHERE level = $level AND player_name = $name;";

    /// <summary>
    /// OFFSET counts from zero. The result is empty when the level has fewer runs than asked for,
    /// or when the run at that place has no replay kept.
    /// </summary>
    private const string ReplayAtSql = """
        SELECT replay FROM level_replays WHERE level = $level AND player_name =
            (SELECT player_name FROM level_scores WHERE level = $level ORDER BY score DESC, reached ASC LIMIT 1 OFFSET $offset);
        """;

    private const int MaxReaders = 16;
    private const int FirstRows = 128;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly BatchedWriter _writes;
    /// <summary>
    /// A seventeenth concurrent read waits here for a slot instead of opening another connection.
    /// </summary>
    private readonly SemaphoreSlim _readers = new(MaxReaders);

    // Null when the writer is the score store's, which closes it.
    private readonly SqliteConnection? _ownWriter;

    private SqliteLevelBoards(string connectionString, SqliteConnection writer, BatchedWriter? writes = null)
    {
        _connectionString = connectionString;
        _writer = writer;
        // Passing a queue means the writer is borrowed; without one this instance owns the
        // connection and must close it.
        _ownWriter = writes is null ? writer : null;
        _writes = writes ?? new BatchedWriter(writer, Unavailable, nameof(SqliteLevelBoards));
    }

    /// <summary>The boards in the score store's file, written by its writer: one writer for the file, so a run's writes never wait on each other's lock.</summary>
    internal static async Task<SqliteLevelBoards> OnAsync(SqliteScoreStore store)
    {
        // The tables are created through the store's queue because its worker is already using
        // that connection. Awaiting the commit ensures that they exist before any board can be
        // used.
        await store.Writes.WriteAsync(transaction =>
        {
            using var schema = store.Writer.CreateCommand();
            // Microsoft.Data.Sqlite refuses a command without the transaction while its connection
            // has one open.
            schema.Transaction = transaction;
            schema.CommandText = SchemaSql;
            return schema.ExecuteNonQuery();
        }).ConfigureAwait(false);
        return new SqliteLevelBoards(store.ConnectionString, store.Writer, store.Writes);
    }

    public static SqliteLevelBoards Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, SqliteScoreStore.FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            // With a write-ahead log, readers keep seeing the last committed state while the
            // writer commits, so reads need not queue behind adds.
            Execute(writer, "PRAGMA journal_mode = WAL;");
            // Syncs the log at each commit, so an add is on disk before its task completes. The
            // setting belongs to the connection, so it has to be made on the writer itself.
            Execute(writer, "PRAGMA synchronous = FULL;");
            Execute(writer, SchemaSql);
            return new SqliteLevelBoards(connectionString, writer);
        }
        catch
        {
            // No instance exists yet to dispose the connection, so it is closed here before the
            // failure goes on.
            writer.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Completes only after the batch holding this add has committed; if another write in the batch
    /// fails, this one fails with it.
    /// </summary>
    public Task<LevelPlace> AddAsync(string level, string playerName, int score, byte[] replay) =>
        _writes.WriteAsync(transaction => Keep(transaction, level, playerName, score, replay));

    /// <summary>True when the boards are written by <paramref name="store"/>'s writer, so a write of its can hold theirs.</summary>
    internal bool WritesThrough(SqliteScoreStore store) => ReferenceEquals(_writes, store.Writes);

    /// <summary>The add, inside a transaction of the writer's.</summary>
    internal LevelPlace Keep(SqliteTransaction transaction, string level, string playerName, int score, byte[] replay)
    {
        long changed, best, reached;
        using (var upsert = Command(_writer, transaction, UpsertSql, level))
        {
            upsert.Parameters.AddWithValue("$name", playerName);
            upsert.Parameters.AddWithValue("$score", score);
            // The reader skips the insert, which returns no rows, to the select.
            using var row = upsert.ExecuteReader();
            // A row is certain here: the upsert has either inserted the name or found it already
            // there.
            row.Read();
            (changed, best, reached) = (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2));
        }
        long place;
        using (var rank = Command(_writer, transaction, PlaceSql, level))
        {
            // Ranks the stored best, not the submitted score. A run of 500 by a name whose best is
            // 800 is answered with 800 and its place.
            rank.Parameters.AddWithValue("$score", best);
            rank.Parameters.AddWithValue("$reached", reached);
            place = Convert.ToInt64(rank.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        // A run that did not beat the best must not replace the replay, which belongs to the
        // better run. One placed past the top stores none.
        if (changed > 0 && place <= ILevelBoardStore.KeptReplays)
        {
            using var keep = Command(_writer, transaction, KeepReplaySql, level);
            keep.Parameters.AddWithValue("$name", playerName);
            keep.Parameters.AddWithValue("$replay", replay);
            // Used as a zero-based offset, 100 selects the run in place 101, the only one a new
            // top entry can push out. With 100 runs or fewer the subquery finds nobody and nothing
            // is deleted.
            keep.Parameters.AddWithValue("$kept", ILevelBoardStore.KeptReplays);
            keep.ExecuteNonQuery();
        }
        return new LevelPlace((int)place, playerName, (int)best);
    }

    public Task<LevelBoard> ListAsync(string level, int limit, string? playerName, CancellationToken cancellationToken) =>
        ReadAsync(level, cancellationToken, async connection =>
        {
            // Caps the space reserved up front, so a very large limit does not allocate for rows
            // that may not exist; the list still grows as needed.
            var entries = new List<ScoreEntry>(Math.Min(limit, FirstRows));
            await using (var top = Command(connection, null, TopSql, level))
            {
                top.Parameters.AddWithValue("$limit", limit);
                await using var rows = await top.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                while (await rows.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    entries.Add(new ScoreEntry(rows.GetString(0), rows.GetInt32(1)));
                }
            }
            LevelPlace? own = null;
            if (playerName is not null)
            {
                await using var mine = Command(connection, null, OwnSql, level);
                mine.Parameters.AddWithValue("$name", playerName);
                await using var row = await mine.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                if (await row.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    // OwnSql returns the score first and the place second, the reverse of
                    // LevelPlace's order.
                    own = new LevelPlace(row.GetInt32(1), playerName, row.GetInt32(0));
                }
            }
            return new LevelBoard(level, entries, own);
        });

    public Task<byte[]?> ReplayOfAsync(string level, string playerName, CancellationToken cancellationToken) =>
        ReadAsync(level, cancellationToken, async connection =>
        {
            await using var command = Command(connection, null, ReplayOfSql, level);
            command.Parameters.AddWithValue("$name", playerName);
            // The cast turns a missing row into null, which callers read as no replay kept.
            return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as byte[];
        });

    public Task<byte[]?> ReplayAtAsync(string level, int place, CancellationToken cancellationToken) =>
        ReadAsync(level, cancellationToken, async connection =>
        {
            await using var command = Command(connection, null, ReplayAtSql, level);
            // Places start at 1 and offsets at 0, so place 1 reads offset 0.
            command.Parameters.AddWithValue("$offset", place - 1);
            return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as byte[];
        });

    private async Task<T> ReadAsync<T>(string level, CancellationToken cancellationToken, Func<SqliteConnection, Task<T>> read)
    {
        // Waits outside the try: a cancelled wait has taken no slot, and releasing one in the
        // finally would raise the limit.
        await _readers.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            return await read(connection).ConfigureAwait(false);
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
    /// Binds $level for all the statements that use it; callers add the rest. Reads pass a null
    /// transaction, while writes must pass the batch's.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, string level)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$level", level);
        return command;
    }

    /// <summary>
    /// Sorts the store's trouble from other errors by SQLite's primary result codes, such as 5 for
    /// busy and 13 for a full disk. Null means the exception is not the store's, so the batched
    /// writer and ReadAsync let it through unchanged.
    /// </summary>
    private static StoreUnavailableException? Unavailable(Exception e) => e switch
    {
        StoreUnavailableException unavailable => unavailable,
        SqliteException { SqliteErrorCode: 3 or 5 or 6 or 8 or 10 or 11 or 13 or 14 or 15 or 26 } sqlite =>
            new StoreUnavailableException("the score file cannot be used: " + sqlite.Message, sqlite),
        IOException or UnauthorizedAccessException => new StoreUnavailableException("the score file cannot be used: " + e.Message, e),
        _ => null,
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        _readers.Dispose();
        if (_ownWriter is null)
        {
            return;
        }
        // Queued adds still need the connection, so the queue is drained before the writer closes.
        await _writes.StopAsync().ConfigureAwait(false);
        await _ownWriter.DisposeAsync().ConfigureAwait(false);
        // Pools are found by connection string, so a fresh, unopened connection is enough to drop
        // the idle ones that would keep the file open.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
