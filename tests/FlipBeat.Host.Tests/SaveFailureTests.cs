/*
 * Drives SqliteStore against a file or disk that refuses writes, and checks that values set
 * meanwhile can still be read and that the file keeps what it held. Each test writes a known state
 * while writing works, then blocks it, and ends by reading the directory through a new store, so
 * the last assertions see the file and not memory. The blocks come from ImmutableFile and
 * SmallDisk, which give null where the machine cannot provide them; the test then prints a line
 * and passes with nothing checked.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Storage;
using Xunit.Abstractions;

namespace FlipBeat.Host.Tests;

/// <summary>A save file the game cannot write never stops it, and never loses what it holds.</summary>
public class SaveFailureTests(ITestOutputHelper output)
{
    [Fact]
    public void A_read_only_file_is_played_from_memory_left_as_it_was_and_written_once_it_can_be()
    {
        var dir = TestDirectory.Make("store-readonly");
        // Closed before the bytes are read below, so the comparison starts from a file that no
        // store holds open.
        using (var store = SqliteStore.Open(dir, new RecordingLog()))
        {
            store.SetInt("Coins", 300);
            store.SetString("PurchasedItems", "Runner2, ");
        }
        var path = Path.Combine(dir, SqliteStore.FileName);
        var before = File.ReadAllBytes(path);
        var log = new RecordingLog();
        var told = 0;
        // The using lifts the block on any way out, and the test also lifts it by hand halfway, so
        // Dispose has to bear being called twice.
        using (var locked = ImmutableFile.TryMake(path))
        {
            if (locked is null)
            {
                output.WriteLine("chattr +i is not available here; nothing to check");
                return;
            }
            using var store = SqliteStore.Open(dir, log);
            // The store knew at open that it could not save, before a handler could be attached.
            // That case is reported by the log line alone: the three changes below leave told at
            // 0.
            store.CannotSave += _ => told++;
            Assert.False(store.Saving);
            Assert.Equal(300, store.GetInt("Coins"));
            Assert.Equal("Runner2, ", store.GetString("PurchasedItems"));
            store.SetInt("Coins", 340);
            store.SetInt("HighscoreNeonDrive", 812);
            store.SetString("PurchasedItems", "Runner2, Plane3, ");
            Assert.Equal(340, store.GetInt("Coins"));
            Assert.Equal("Runner2, Plane3, ", store.GetString("PurchasedItems"));
            Assert.Single(log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
            Assert.Equal(0, told);
            Assert.Equal(before, File.ReadAllBytes(path));

            // Once the file can be written the next change takes everything still waiting with it.
            locked.Dispose();
            // Only Stars changes here, yet the reopened store must also show 340 coins, the
            // highscore and the longer item list: one write that succeeds carries the whole
            // backlog, and Unsaved falls to 0.
            store.SetInt("Stars", 2);
            Assert.True(store.Saving);
            Assert.Equal(0, store.Unsaved);
        }
        using var again = SqliteStore.Open(dir, new RecordingLog());
        Assert.Equal(340, again.GetInt("Coins"));
        Assert.Equal(812, again.GetInt("HighscoreNeonDrive"));
        Assert.Equal(2, again.GetInt("Stars"));
        Assert.Equal("Runner2, Plane3, ", again.GetString("PurchasedItems"));
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_keeps_changes_in_memory_tells_once_and_saves_them_when_room_comes_back()
    {
        using var disk = SmallDisk.TryMount(1024 * 1024);
        if (disk is null)
        {
            output.WriteLine("no tmpfs can be mounted here (needs root on Linux); nothing to check");
            return;
        }
        var log = new RecordingLog();
        var told = new List<string>();
        using (var store = SqliteStore.Open(disk.Path, log))
        {
            store.CannotSave += told.Add;
            store.SetInt("Coins", 120);
            store.SetString("Name", "Runner One");
            disk.Fill();
            var big = new string('x', 3000);
            // Forty notes of just over 3,000 characters make about 120,000, so the store meets the
            // full disk inside the loop even if the first writes still fit. Coins is overwritten
            // on each turn and ends at 121 + 39 = 160.
            for (var i = 0; i < 40; i++)
            {
                store.SetString($"note{i}", big + i);
                store.SetInt("Coins", 121 + i);
            }
            Assert.False(store.Saving);
            Assert.Equal(160, store.GetInt("Coins"));
            Assert.Equal(big + 39, store.GetString("note39"));
            // Many changes fail in the loop but the notice comes once. The same check after the
            // recovery shows that saving again raises no second one.
            Assert.Equal([SqliteStore.CannotSaveNotice], told);
            Assert.Single(log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));

            disk.Empty();
            store.SetInt("Stars", 3);
            Assert.True(store.Saving);
            Assert.Equal([SqliteStore.CannotSaveNotice], told);
        }
        using var again = SqliteStore.Open(disk.Path, new RecordingLog());
        Assert.Equal(160, again.GetInt("Coins"));
        Assert.Equal(3, again.GetInt("Stars"));
        Assert.Equal("Runner One", again.GetString("Name"));
        // A note from the middle of the loop, to show that waiting changes are kept key by key and
        // not just the latest.
        Assert.Equal(new string('x', 3000) + 17, again.GetString("note17"));
    }

    [Fact]
    public void A_full_disk_at_open_reads_the_file_as_it_stands_and_leaves_it_whole()
    {
        using var disk = SmallDisk.TryMount(512 * 1024);
        if (disk is null)
        {
            output.WriteLine("no tmpfs can be mounted here (needs root on Linux); nothing to check");
            return;
        }
        using (var store = SqliteStore.Open(disk.Path, new RecordingLog()))
        {
            store.SetInt("Coins", 75);
            store.SetString("SelectedRunner", "Runner4");
        }
        var path = Path.Combine(disk.Path, SqliteStore.FileName);
        var before = File.ReadAllBytes(path);
        disk.Fill();
        using (var store = SqliteStore.Open(disk.Path, new RecordingLog()))
        {
            Assert.False(store.Saving);
            Assert.Equal(75, store.GetInt("Coins"));
            Assert.Equal("Runner4", store.GetString("SelectedRunner"));
            // Held in memory only. The disk is still full when this store closes, so the 90 is
            // lost with it and the file keeps 75.
            store.SetInt("Coins", 90);
            Assert.Equal(90, store.GetInt("Coins"));
        }
        // Compared before the disk is emptied and the file is opened again, so the bytes show what
        // the blocked store alone did to it.
        Assert.Equal(before, File.ReadAllBytes(path));
        disk.Empty();
        using var again = SqliteStore.Open(disk.Path, new RecordingLog());
        Assert.True(again.Saving);
        Assert.Equal(75, again.GetInt("Coins"));
        Assert.Equal("Runner4", again.GetString("SelectedRunner"));
    }
}
