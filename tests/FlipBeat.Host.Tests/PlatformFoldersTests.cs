/*
 * Covers where cached songs live and what happens to odd contents there: the choice of folder from
 * the environment, the single move from the old folder, and a cache entry that is not a regular
 * file. Tests that need a certain system return early elsewhere and then count as passed.
 */
using System.Diagnostics;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Content;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Tests;

public class PlatformFoldersTests
{
    [Theory]
    [InlineData("/var/cache/u", "/home/u", "/var/cache/u/flipbeat")]
    [InlineData("", "/home/u", "/home/u/.cache/flipbeat")]
    [InlineData("relative", "/home/u", "/home/u/.cache/flipbeat")]
    [InlineData(null, "/home/u", "/home/u/.cache/flipbeat")]
    public void Songs_are_cached_in_the_xdg_cache_home(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The variables come in through a function, so the process's own environment is neither
        // read nor changed. An unset, empty or relative XDG_CACHE_HOME falls back to .cache under
        // HOME.
        Assert.Equal(expected, CacheDirectory.Default(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_old_cache_in_the_data_folder_moves_once_to_the_cache_folder()
    {
        var root = TestDirectory.Make("cache-move");
        var old = Path.Combine(root, "data", "cache");
        Directory.CreateDirectory(old);
        var song = new string('a', 64) + ".song";
        File.WriteAllText(Path.Combine(old, song), "song bytes");
        var folder = Path.Combine(root, "cache-home", "flipbeat");
        var log = new RecordingLog();

        // Neither the target nor its parent cache-home has been made here, so the move has to cope
        // with both missing.
        CacheDirectory.MoveOld(old, folder, log);
        Assert.Equal("song bytes", File.ReadAllText(Path.Combine(folder, song)));
        Assert.False(Directory.Exists(old));

        // Later starts leave a cache folder that exists alone, even if an old one turns up again.
        Directory.CreateDirectory(old);
        // Different text under the same name, so an overwrite would show in the next read.
        File.WriteAllText(Path.Combine(old, song), "older");
        CacheDirectory.MoveOld(old, folder, log);
        Assert.Equal("song bytes", File.ReadAllText(Path.Combine(folder, song)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_a_cached_song_is_skipped_not_waited_on()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var cache = SongFileCache.InFolder(TestDirectory.Make("cache-fifo"));
        var key = new string('b', 64);
        var pipe = Path.Combine(cache.Folder, key + ".song");
        // Opening a pipe for reading blocks until someone opens it for writing, and here nobody
        // does.
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // Runs on another thread so that a blocked read fails the check after 10 s instead of
        // hanging the test.
        var load = Task.Run(() => cache.TryLoad(key, out _));
        var first = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(first == load, "reading the cache waited on a pipe");
        Assert.False(await load);
        Assert.Contains("not a song file", cache.LastError);

        // The song made in its place is a regular file that reads back.
        cache.Store(key, [0.25f, -0.5f]);
        // Can only succeed if Store replaced the pipe with a real file under the same name.
        Assert.True(cache.TryLoad(key, out var samples));
        Assert.Equal(2, samples.Length);
    }
}
