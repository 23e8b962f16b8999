/*
 * Checks that SqliteStore keeps its values across openings, keeps them private and survives a
 * damaged file. Most tests write through one store, dispose it and open a second on the same
 * folder, so that what is read comes from disk and not from memory. The damage tests put bad bytes
 * in the save file first, then expect a store with defaults, the old file set aside and one line
 * in the log.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Storage;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.Tests;

public class SqliteStoreTests
{
    [Fact]
    public void Values_come_back_after_the_store_is_reopened_and_absent_keys_read_as_defaults()
    {
        var dir = TestDirectory.Make("store");
        var log = new RecordingLog();
        using (var store = SqliteStore.Open(dir, log))
        {
            store.SetInt("Coins", 120);
            // The second write to a key replaces the first, so 125 is expected below.
            store.SetInt("Coins", 125);
            store.SetInt("Negative", int.MinValue);
            store.SetString("PurchasedItems", "Runner2, Plane3, ");
            store.SetString("Name", "Zoë «Ñ» 🎵");
        }
        using var again = SqliteStore.Open(dir, log);
        Assert.Equal(125, again.GetInt("Coins"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal("Runner2, Plane3, ", again.GetString("PurchasedItems"));
        Assert.Equal("Zoë «Ñ» 🎵", again.GetString("Name"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Equal("", again.GetString("Missing"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_save_file_is_readable_by_its_owner_only_as_it_holds_the_signing_key()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var dir = TestDirectory.Make("store-mode");
        var path = Path.Combine(dir, SqliteStore.FileName);
        using (var store = SqliteStore.Open(dir, new RecordingLog()))
        {
            store.SetString("player-signing-key", "secret");
        }
        // Compared for equality, so a single bit for the group or for others fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A save from before, open to everyone, is closed on its next opening, its values kept.
        File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var again = SqliteStore.Open(dir, new RecordingLog());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("secret", again.GetString("player-signing-key"));
    }

    [Theory]
    [InlineData("x'); DROP TABLE ints; --")]
    [InlineData("key with \"quotes\" and $value")]
    [InlineData("")]
    public void Keys_and_texts_are_data_never_sql(string key)
    {
        var dir = TestDirectory.Make("store-keys");
        using (var store = SqliteStore.Open(dir, new RecordingLog()))
        {
            // The same key goes into both tables and must give back a number from one and a text
            // from the other.
            store.SetInt(key, 7);
            store.SetString(key, key + "'; --");
            // A plain row beside the odd key, which would be lost if the key's DROP TABLE were
            // run.
            store.SetInt("Other", 1);
        }
        using var again = SqliteStore.Open(dir, new RecordingLog());
        Assert.Equal(7, again.GetInt(key));
        Assert.Equal(key + "'; --", again.GetString(key));
        Assert.Equal(1, again.GetInt("Other"));
    }

    [Fact]
    public void Every_write_is_in_the_file_before_it_returns()
    {
        var dir = TestDirectory.Make("store-committed");
        // Stays open while the second connection reads, so the values cannot have been written
        // merely by closing the store.
        using var store = SqliteStore.Open(dir, new RecordingLog());
        store.SetInt("Stars", 3);
        store.SetString("EquipedSkin", "Neon");
        // A second connection sees only what has been committed.
        using var reader = new SqliteConnection($"Data Source={store.Path};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var command = reader.CreateCommand();
        // In SQL, joining with NULL gives NULL, so one missing row is enough to fail the
        // comparison.
        command.CommandText = "SELECT (SELECT value FROM ints WHERE key = 'Stars') || '|' || (SELECT value FROM strings WHERE key = 'EquipedSkin')";
        Assert.Equal("3|Neon", command.ExecuteScalar());
        // Write-ahead logging is recorded in the database file itself, so another connection can
        // see it.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData(4096)]
    [InlineData(100)]
    [InlineData(1)]
    public void A_file_that_is_not_a_database_is_kept_aside_and_the_game_starts_with_defaults(int size)
    {
        var dir = TestDirectory.Make("store-corrupt");
        var junk = new byte[size];
        // Seeded with the size, so each case has the same junk on each run.
        new Random(size).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(dir, SqliteStore.FileName), junk);
        var log = new RecordingLog();
        var now = new DateTime(2026, 12, 23, 9, 30, 5, DateTimeKind.Utc);
        // The clock passed in fixes the time in the name of the file set aside, so the test can
        // look for that exact name.
        using (var store = SqliteStore.Open(dir, log, () => now))
        {
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 5);
        }
        var aside = Path.Combine(dir, "save.db.corrupt-20261223-093005");
        // The bad file is moved aside byte for byte, not repaired or cut.
        Assert.Equal(junk, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains("save.db.corrupt-20261223-093005", line);
        using var again = SqliteStore.Open(dir, log);
        Assert.Equal(5, again.GetInt("Coins"));
        // Still the one line from the first opening: the new database opens without complaint.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_database_that_has_lost_pages_is_kept_aside_too()
    {
        var dir = TestDirectory.Make("store-truncated");
        using (var store = SqliteStore.Open(dir, new RecordingLog()))
        {
            // About 100,000 characters in all, so the rows spread over many pages beyond the first
            // 4096 bytes.
            for (var i = 0; i < 500; i++)
            {
                store.SetString($"k{i}", new string('x', 200));
            }
        }
        var path = Path.Combine(dir, SqliteStore.FileName);
        var bytes = File.ReadAllBytes(path);
        // Keep the header, wreck the pages after it.
        new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
        File.WriteAllBytes(path, bytes);
        var log = new RecordingLog();
        using var reopened = SqliteStore.Open(dir, log);
        // A key that was written reads as absent, so nothing is salvaged from the damaged file.
        Assert.Equal("", reopened.GetString("k1"));
        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(dir, "save.db.corrupt-*"));
    }
}
