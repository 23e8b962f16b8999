/*
 * Starts the game's store soak in a process of its own, kills it at a random moment and checks the
 * save file, over 20 rounds on the same folder. The soak prints each key's number, and a printed
 * number is taken as a promise that the key survives the kill.
 */
using System.Diagnostics;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Storage;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Desktop.Tests;

public class StoreKillTests
{
    [Fact]
    public void Killing_the_game_while_it_writes_keeps_every_write_that_returned()
    {
        var dir = GameProcess.TempDir("store-kill");
        // The fixed seed repeats the same series of delays in each test run.
        var random = new Random(20261223);
        // Starts at -1 so that key 0 already counts as new in the first round.
        var confirmed = -1;
        for (var round = 0; round < 20; round++)
        {
            using var p = Process.Start(GameProcess.StartInfo(["--store-soak", "--data-dir", dir]))!;
            var lastLine = -1;
            var started = new ManualResetEventSlim();
            // Called on another thread, hence the volatile access and the event. Lines that are
            // not numbers, and the null at the end of the stream, are passed over.
            p.OutputDataReceived += (_, e) =>
            {
                if (int.TryParse(e.Data, out var n))
                {
                    Volatile.Write(ref lastLine, n);
                    started.Set();
                }
            };
            p.BeginOutputReadLine();
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game wrote nothing");
            Thread.Sleep(random.Next(5, 120));
            p.Kill();
            // Without a timeout this also waits until the redirected output has been read to its
            // end.
            p.WaitForExit();
            // Lines read after the kill were written before it.
            var returned = Volatile.Read(ref lastLine);
            Assert.True(returned > confirmed, $"round {round}: no new writes");
            confirmed = returned;

            var log = new RecordingLog();
            using var store = SqliteStore.Open(dir, log);
            Assert.Empty(log.Lines);
            // The counter may be further on than the last line, since the kill can fall between a
            // write and its printing.
            Assert.True(store.GetInt("soak.next") > returned, $"round {round}: next key {store.GetInt("soak.next")} after {returned}");
            for (var i = 0; i <= returned; i++)
            {
                Assert.Equal(i, store.GetInt($"soak.int.{i}"));
                Assert.Equal($"value {i} é", store.GetString($"soak.text.{i}"));
            }
            store.Dispose();
            using var check = new SqliteConnection($"Data Source={store.Path};Pooling=False");
            check.Open();
            using var command = check.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", command.ExecuteScalar());
        }
    }
}
