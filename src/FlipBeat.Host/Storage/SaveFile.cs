using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Storage;

/// <summary>Opening the save file: its connection for writing, its checks, and a bad file set aside.</summary>
internal static class SaveFile
{
    public const int Corrupt = 11;
    public const int NotADatabase = 26;
    public const int ReadOnly = 8;

    /// <summary>A connection that can write the file, its tables made and its pages checked.</summary>
    public static SqliteConnection Connect(string path)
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
            // SQLite opens a file it may not write read-only without a word; that is a file the game cannot use.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException("attempt to write a readonly database", ReadOnly);
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The file read straight from its pages: no journal, no lock files made, nothing written.</summary>
    public static SqliteConnection OpenUnchanged(string path)
    {
        var uri = new UriBuilder { Scheme = "file", Host = "", Path = Path.GetFullPath(path), Query = "immutable=1" }.Uri.AbsoluteUri;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = uri,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // SQLite takes a short file without its header for an empty database and writes over it; a file that is
    // there and not a database must be kept, not reused.
    public static void CheckHeader(string path)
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
            throw new SqliteException("file is not a database", NotADatabase);
        }
    }

    public static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
        {
            // Raised as the driver would, so the caller treats it like any unreadable file.
            throw new SqliteException($"integrity check failed: {result}", Corrupt);
        }
    }

    public static string SetAside(string path, DateTime utc)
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

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
