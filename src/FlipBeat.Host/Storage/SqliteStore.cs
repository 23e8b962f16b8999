using FlipBeat.Engine;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Storage;

/// <summary>
/// The save file: every write is one committed transaction in WAL mode, so a crash at any moment keeps
/// every write that returned; reads come from the copy in memory loaded at open. A write the file cannot take
/// (a read-only file, a full disk) never fails the game: the value stays in memory, the player is told once,
/// and every later write tries again with all that is still unsaved.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly HashSet<string> _unsavedInts = new();
    private readonly HashSet<string> _unsavedStrings = new();
    private readonly ILog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _setInt;
    private SqliteCommand? _setString;
    private bool _told;
    private bool _closed;

    private SqliteStore(SqliteConnection? connection, string path, ILog log)
    {
        Path = path;
        _log = log;
        Attach(connection);
    }

    public string Path { get; }

    /// <summary>False while writes do not reach the file (they are kept in memory and tried again).</summary>
    public bool Saving { get; private set; } = true;

    /// <summary>Raised once, the first time progress cannot be saved, with a line for the player.</summary>
    public event Action<string>? CannotSave;

    public const string CannotSaveNotice = "Progress cannot be saved: the save file cannot be written. The game goes on.";

    /// <summary>
    /// Opens (or makes) the save file in a folder. A file that is not a usable database is set aside and a
    /// fresh one made; other failures (no permission, a locked file) are thrown, since the file may be fine.
    /// </summary>
    /// <remarks>
    /// A file that can be read but not written (read-only, or on a full disk) is read and left as it is: the
    /// game plays with its values, says progress cannot be saved, and tries the file again at each write.
    /// </remarks>
    public static SqliteStore Open(string directory, ILog log, Func<DateTime>? utcNow = null)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            return OpenFile(path, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SaveFile.Corrupt or SaveFile.NotADatabase)
        {
            SqliteConnection.ClearAllPools();
            var aside = SaveFile.SetAside(path, (utcNow ?? (() => DateTime.UtcNow))());
            log.Write($"save file {path} could not be read ({e.SqliteErrorCode}: {e.Message.Trim()}); kept as {aside}, starting with defaults");
            return OpenFile(path, log);
        }
        catch (SqliteException e)
        {
            var store = ReadOnly(path, log, e);
            store.Fail(e.Message);
            return store;
        }
    }

    private static SqliteStore OpenFile(string path, ILog log)
    {
        var connection = SaveFile.Connect(path);
        try
        {
            KeepToOwner(path);
            var store = new SqliteStore(connection, path, log);
            store.Load(connection);
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // The save holds the player's signing key: only its owner may read it. SQLite gives its journal files the
    // same mode. Only bits are taken away, so a file made read-only stays so.
    private static void KeepToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~Owner) != 0)
        {
            File.SetUnixFileMode(path, mode & Owner);
        }
    }

    // A file that cannot be opened for writing is read as it stands; when even that fails, the first fault is the one to tell.
    private static SqliteStore ReadOnly(string path, ILog log, SqliteException why)
    {
        if (!File.Exists(path))
        {
            throw why;
        }
        try
        {
            using var connection = SaveFile.OpenUnchanged(path);
            var store = new SqliteStore(null, path, log);
            store.Load(connection);
            return store;
        }
        catch (SqliteException)
        {
            throw why;
        }
    }

    private void Attach(SqliteConnection? connection)
    {
        _connection = connection;
        if (connection is null)
        {
            return;
        }
        _setInt = Prepare(connection, "INSERT INTO ints(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", SqliteType.Integer);
        _setString = Prepare(connection, "INSERT INTO strings(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", SqliteType.Text);
    }

    private void Detach()
    {
        _setInt?.Dispose();
        _setString?.Dispose();
        _connection?.Dispose();
        _setInt = _setString = null;
        _connection = null;
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, SqliteType valueType)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$value", valueType);
        return command;
    }

    private void Load(SqliteConnection connection)
    {
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM ints";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                _ints[rows.GetString(0)] = unchecked((int)rows.GetInt64(1));
            }
        }
        using (var read = connection.CreateCommand())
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
        ObjectDisposedException.ThrowIf(_closed, this);
        _ints[key] = value;
        _unsavedInts.Add(key);
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        ObjectDisposedException.ThrowIf(_closed, this);
        _strings[key] = value;
        _unsavedStrings.Add(key);
        Save();
    }

    /// <summary>Writes every value not yet in the file, in one transaction; on failure they wait for the next write.</summary>
    private void Save()
    {
        if (_connection is null && !Reconnect())
        {
            return;
        }
        try
        {
            using (var transaction = _connection!.BeginTransaction())
            {
                foreach (var key in _unsavedInts)
                {
                    Write(_setInt!, transaction, key, _ints[key]);
                }
                foreach (var key in _unsavedStrings)
                {
                    Write(_setString!, transaction, key, _strings[key]);
                }
                transaction.Commit();
            }
            _unsavedInts.Clear();
            _unsavedStrings.Clear();
            if (!Saving)
            {
                Saving = true;
                _log.Write($"progress is saved again in {Path}");
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // A connection that failed a write may hold a broken journal state; the next write starts afresh.
            Detach();
            Fail(e.Message);
        }
    }

    private static void Write(SqliteCommand command, SqliteTransaction transaction, string key, object value)
    {
        command.Transaction = transaction;
        command.Parameters["$key"].Value = key;
        command.Parameters["$value"].Value = value;
        command.ExecuteNonQuery();
    }

    private bool Reconnect()
    {
        try
        {
            Attach(SaveFile.Connect(Path));
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Fail(string why)
    {
        Saving = false;
        if (_told)
        {
            return;
        }
        _told = true;
        _log.Write($"cannot write the save file {Path} ({why.Trim()}); progress cannot be saved for now, the game goes on and tries again at each change");
        CannotSave?.Invoke(CannotSaveNotice);
    }

    /// <summary>Values changed this run that are not in the file.</summary>
    public int Unsaved => _unsavedInts.Count + _unsavedStrings.Count;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Folds the journal back into the file and closes it.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        if (Unsaved > 0)
        {
            Save();
        }
        _closed = true;
        if (Unsaved > 0)
        {
            _log.Write($"changes of this run not saved in {Path}: {Unsaved}");
        }
        if (_connection is not null)
        {
            try
            {
                SaveFile.Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException)
            {
                // The data is committed either way; the checkpoint only tidies.
            }
        }
        Detach();
    }
}
