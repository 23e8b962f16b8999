/*
 * Plays two machines as two data folders against one loopback server, with a third folder as the
 * stick that carries the key file across. The server starts before each test and stops after it.
 * Open builds the store, the online services and the key files over one folder, and Eventually
 * polls for what the server or the log shows later. Both machines write to the same log, so a
 * check on it covers both.
 */
using System.Diagnostics;
using FlipBeat.Host.Online;
using FlipBeat.Host.Storage;

namespace FlipBeat.Online.Tests;

/// <summary>
/// A player's name moves with their key: the game signs every submission, so on a new machine the name is refused
/// until the key exported on the old one is imported, and taken again after.
/// </summary>
public sealed class PlayerKeyMoveTests : IAsyncLifetime
{
    private readonly string _oldMachine = Directory.CreateTempSubdirectory("flipbeat-key-old-").FullName;
    private readonly string _newMachine = Directory.CreateTempSubdirectory("flipbeat-key-new-").FullName;
    private readonly string _stick = Directory.CreateTempSubdirectory("flipbeat-key-stick-").FullName;
    private readonly LockedLog _log = new();
    private readonly LoopbackServer _server = new();

    public Task InitializeAsync() => _server.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Pooled SQLite connections can keep the database files open after their stores are
        // disposed, and on Windows an open file would make the deletes below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var dir in new[] { _oldMachine, _newMachine, _stick })
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Polls every 20 ms and fails after 30 seconds, naming what was awaited; a condition that
    /// already holds returns at once.
    /// </summary>
    private static async Task Eventually(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "timed out waiting for " + what);
            await Task.Delay(20);
        }
    }

    private sealed record Machine(SqliteStore Store, OnlineServices Online, PlayerKeyFiles Files) : IDisposable
    {
        /// <summary>
        /// Closes in the reverse order of Open: the online services were given the store, so they
        /// go first.
        /// </summary>
        public void Dispose()
        {
            Online.Dispose();
            Store.Dispose();
        }
    }

    private Machine Open(string dir)
    {
        var store = SqliteStore.Open(dir, _log);
        var online = OnlineServices.Open(store, store.Path, _server.Address, [], _log);
        return new Machine(store, online, new PlayerKeyFiles(online.Key, dir, _log));
    }

    [Fact]
    public async Task Export_then_import_on_a_fresh_data_folder_lets_the_player_post_under_the_name_again()
    {
        string carried;
        using (var old = Open(_oldMachine))
        {
            old.Online.Leaderboard.AddScore("Wanderer", 0);
            // The server must have the name under the old key before this machine closes;
            // otherwise the new machine could claim it first and would not be refused.
            await Eventually(() => _server.Adds.Contains(("Wanderer", 0)), "the registration");
            var exported = old.Files.Export("Wanderer");
            Assert.True(exported.Done, exported.Message);
            Assert.Contains("secret", exported.Message, StringComparison.Ordinal);
            Assert.StartsWith(_oldMachine, old.Files.ExportPath("Wanderer"), StringComparison.Ordinal);
            carried = Path.Combine(_stick, "my key.pem");
            File.Copy(old.Files.ExportPath("Wanderer"), carried);
        }

        using var fresh = Open(_newMachine);
        fresh.Online.Leaderboard.AddScore("Wanderer", 5);
        await Eventually(() => _log.Any("refused a score (403)"), "the new machine's own key to be refused");
        Assert.DoesNotContain(("Wanderer", 5), _server.Adds);

        var refused = fresh.Files.Import(Path.Combine(_stick, "nothing here.pem"), "Wanderer");
        Assert.False(refused.Done);
        // The quotes are part of the string handed over, so Import has to cope with a quoted path,
        // here one with a space in the file name.
        var imported = fresh.Files.Import($"\"{carried}\"", "Wanderer");
        Assert.True(imported.Done, imported.Message);
        // Scores 7, not the refused 5, so the match below can only come from a submission made
        // after the import.
        fresh.Online.Leaderboard.AddScore("Wanderer", 7);
        await Eventually(() => _server.Adds.Contains(("Wanderer", 7)), "the score signed by the imported key");

        // The key itself is never written to the log.
        Assert.False(_log.Any("PRIVATE KEY"));
        // Index 1 is the line after the PEM header, the start of the encoded key, so key text
        // logged without its header is caught too.
        Assert.False(_log.Any(File.ReadAllText(carried).Split('\n')[1]));
    }

    [Fact]
    public void A_file_that_is_not_a_key_is_refused_and_the_machine_keeps_its_own()
    {
        using var machine = Open(_newMachine);
        var before = machine.Online.Key.ExportText();
        var junk = Path.Combine(_stick, "song.ogg");
        File.WriteAllText(junk, "OggS and then some");
        var answer = machine.Files.Import(junk, "Wanderer");
        Assert.False(answer.Done);
        Assert.Contains("does not hold a player key", answer.Message, StringComparison.Ordinal);
        Assert.Equal(before, machine.Online.Key.ExportText());
    }
}
