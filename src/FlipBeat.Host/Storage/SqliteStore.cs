using FlipBeat.Engine;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Storage;

/// <summary>
/// The save file: every write is one committed transaction in WAL mode, so a crash at any moment keeps
/// every write that returned; reads come from the copy in memory loaded at open.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;
    private bool _closed;

    private SqliteStore(SqliteConnection connection)
    {
        _connection = connection;
        _setInt = Prepare("INSERT INTO ints(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", SqliteType.Integer);
        _setString = Prepare("INSERT INTO strings(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", SqliteType.Text);
    }

    public string Path { get; private init; } = "";

    /// <summary>
    /// Opens (or makes) the save file in a folder. A file that is not a usable database is set aside and a
    /// fresh one made; other failures (no permission, a locked file) are thrown, since the file may be fine.
    /// </summary>
    public static SqliteStore Open(string directory, ILog log, Func<DateTime>? utcNow = null)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            return OpenFile(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            SqliteConnection.ClearAllPools();
            var aside = SetAside(path, (utcNow ?? (() => DateTime.UtcNow))());
            log.Write($"save file {path} could not be read ({e.SqliteErrorCode}: {e.Message.Trim()}); kept as {aside}, starting with defaults");
            return OpenFile(path);
        }
    }

    private static SqliteStore OpenFile(string path)
    {
        CheckHeader(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS ints(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            Execute(connection, "CREATE TABLE IF NOT EXISTS strings(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)");
            CheckIntegrity(connection);
            var store = new SqliteStore(connection) { Path = path };
            store.Load();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // SQLite takes a short file without its header for an empty database and writes over it; a file that is
    // there and not a database must be kept, not reused.
    private static void CheckHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            return;
        }
        var header = new byte[16];
        int read;
        using (var file = File.OpenRead(path))
        {
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        if (read < header.Length || !header.AsSpan().SequenceEqual("SQLite format 3\0"u8))
        {
            throw new SqliteException("file is not a database", SqliteNotADatabase);
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
        {
            // Raised as the driver would, so the caller treats it like any unreadable file.
            throw new SqliteException($"integrity check failed: {result}", SqliteCorrupt);
        }
    }

    private static string SetAside(string path, DateTime utc)
    {
        var aside = $"{path}.corrupt-{utc:yyyyMMdd-HHmmss}";
        var n = 1;
        while (File.Exists(aside))
        {
            aside = $"{path}.corrupt-{utc:yyyyMMdd-HHmmss}-{n++}";
        }
        File.Move(path, aside);
        // The journal files belong to the bad file; a fresh database must not pick them up.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, SqliteType valueType)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$value", valueType);
        return command;
    }

    private void Load()
    {
        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM ints";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                _ints[rows.GetString(0)] = unchecked((int)rows.GetInt64(1));
            }
        }
        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM strings";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                _strings[rows.GetString(0)] = rows.GetString(1);
            }
        }
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Write(_setInt, key, value);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Write(_setString, key, value);
        _strings[key] = value;
    }

    private void Write(SqliteCommand command, string key, object value)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        using var transaction = _connection.BeginTransaction();
        command.Transaction = transaction;
        command.Parameters["$key"].Value = key;
        command.Parameters["$value"].Value = value;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Folds the journal back into the file and closes it.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // The data is committed either way; the checkpoint only tidies.
        }
        _setInt.Dispose();
        _setString.Dispose();
        _connection.Dispose();
    }
}
