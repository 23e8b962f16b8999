using System.Text.Json;
using FlipBeat.Engine.Testing;
using Xunit.Abstractions;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// The game played to victory on a save file it cannot write: it plays on, says progress cannot be saved, and
/// the file is left exactly as it was.
/// </summary>
public class UnwritableSaveTests(ITestOutputHelper output)
{
    private static readonly string[] s_victory = ["--headless", "--autoplay", "--scene", "1", "--seed", "3"];

    public static TheoryData<string> Faults => new() { "read-only file", "full disk" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_is_won_and_the_save_file_keeps_all_it_held(string fault)
    {
        using var disk = fault == "full disk" ? SmallDisk.TryMount(1024 * 1024) : null;
        if (fault == "full disk" && disk is null)
        {
            output.WriteLine("no tmpfs can be mounted here (needs root on Linux); nothing to check");
            return;
        }
        var dir = disk?.Path ?? GameProcess.TempDir("save-unwritable");
        // A first win fills the file with a high score and coins to keep.
        var first = GameProcess.Run([.. s_victory, "--data-dir", dir]);
        Assert.True(first.ExitCode == 0, first.Errors);
        var path = Path.Combine(dir, "save.db");
        var before = File.ReadAllBytes(path);
        var coins = Coins(dir);
        Assert.True(coins > 0);

        using var locked = fault == "read-only file" ? ImmutableFile.TryMake(path) : null;
        if (fault == "read-only file" && locked is null)
        {
            output.WriteLine("chattr +i is not available here; nothing to check");
            return;
        }
        disk?.Fill();
        var run = GameProcess.Run([.. s_victory, "--data-dir", dir]);

        Assert.True(run.ExitCode == 0, run.Errors);
        using var json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        Assert.Equal("victory", json.RootElement.GetProperty("outcome").GetString());
        Assert.Contains("progress cannot be saved", run.Errors, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));

        // Once it can be written again the game goes on from what it held, as from an untouched copy of it.
        locked?.Dispose();
        disk?.Empty();
        var copy = GameProcess.TempDir("save-copy");
        File.WriteAllBytes(Path.Combine(copy, "save.db"), before);
        foreach (var folder in new[] { dir, copy })
        {
            var after = GameProcess.Run([.. s_victory, "--data-dir", folder]);
            Assert.True(after.ExitCode == 0, after.Errors);
            Assert.DoesNotContain("cannot", after.Errors, StringComparison.Ordinal);
        }
        Assert.True(Coins(dir) > coins);
        Assert.Equal(Coins(copy), Coins(dir));
    }

    private static int Coins(string dir)
    {
        using var store = FlipBeat.Host.Storage.SqliteStore.Open(dir, new RecordingLog());
        return store.GetInt("Coins");
    }
}
