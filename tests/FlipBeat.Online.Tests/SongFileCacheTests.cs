/*
 * Checks a cache that keeps rendered songs as 16-bit files named by a key. Tests that touch the
 * disk work under a temporary folder made for that one test case, which Dispose deletes
 * afterwards. They go through Store, TryLoad and Prune and then look at the real files, and some
 * read back through a second cache object so that the answer has to come from the disk. The codec
 * test stays in memory, and the last test puts a real renderer in front of the cache.
 */
using FlipBeat.Game.Content;
using FlipBeat.Host.Content;

namespace FlipBeat.Online.Tests;

public sealed class SongFileCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees
    /// another's files.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "flipbeat-cache-" + Guid.NewGuid().ToString("N"));
    private static readonly string s_key = new('a', 64);

    public void Dispose()
    {
        // Some tests leave no folder behind, and deleting a missing one would throw.
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void Stored_samples_load_back_within_one_step_of_sixteen_bits_from_the_cache_folder()
    {
        var cache = new SongFileCache(_dataFolder);
        // 1e-5 is less than one step (1/32767 is about 3.05e-5), so it can only come back rounded.
        float[] samples = [0f, 0.5f, -0.5f, 0.871f, -0.871f, 1e-5f];

        cache.Store(s_key, samples);

        Assert.True(File.Exists(Path.Combine(_dataFolder, "cache", s_key + ".song")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dataFolder, "cache"), "*.tmp"));
        Assert.True(new SongFileCache(_dataFolder).TryLoad(s_key, out var loaded));
        Assert.Equal(samples.Length, loaded.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.InRange(loaded[i], samples[i] - 1f / 32767f, samples[i] + 1f / 32767f);
        }
    }

    [Fact]
    public void Every_sixteen_bit_value_decodes_to_the_same_sample_in_bulk_and_one_by_one()
    {
        // 65535 values, not a whole number of vectors: the bulk and the one-by-one tail both run.
        var samples = new float[65535];
        for (var i = 0; i < samples.Length; i++)
        {
            // Runs from -1 at i = 0 through 0 at i = 32767 to 1 at i = 65534, so -32768 is never
            // produced.
            samples[i] = (i - 32767) / 32767f;
        }
        Assert.True(SongFileCache.TryDecode(SongFileCache.Encode(samples), out var decoded));
        Assert.Equal(samples, decoded);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_damaged_file_is_ignored_and_the_next_store_replaces_it(string damage)
    {
        var cache = new SongFileCache(_dataFolder);
        cache.Store(s_key, [0.1f, 0.2f, 0.3f, 0.4f]);
        var path = Path.Combine(_dataFolder, "cache", s_key + ".song");
        var bytes = File.ReadAllBytes(path);
        // Dropping two bytes loses exactly one sample. Inverting the last byte keeps the length,
        // so only a check of the content can notice it. The "empty" row takes the default arm.
        var damaged = damage switch
        {
            "truncated" => bytes[..^2],
            "flipped" => Flip(bytes, bytes.Length - 1),
            "garbage" => "not a song at all"u8.ToArray(),
            _ => [],
        };
        File.WriteAllBytes(path, damaged);

        Assert.False(cache.TryLoad(s_key, out var none));
        Assert.Empty(none);
        Assert.Contains("damaged", cache.LastError);

        // One sample in place of four, so Single below proves the new content is read.
        cache.Store(s_key, [0.25f]);
        Assert.True(cache.TryLoad(s_key, out var fresh));
        Assert.Single(fresh);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("ABCDEF")]
    [InlineData("")]
    public void Keys_that_are_not_renderer_hashes_are_refused(string key)
    {
        var cache = new SongFileCache(_dataFolder);

        Assert.False(cache.TryLoad(key, out _));
        Assert.Throws<ArgumentException>(() => cache.Store(key, [0f]));
        // The refusal must come before the cache creates its folder.
        Assert.False(Directory.Exists(Path.Combine(_dataFolder, "cache")));
    }

    [Fact]
    public void A_missing_file_is_a_plain_miss()
    {
        Assert.False(new SongFileCache(_dataFolder).TryLoad(s_key, out _));
    }

    [Fact]
    public void Prune_keeps_the_wanted_songs_and_removes_old_ones_and_left_over_temporaries()
    {
        var cache = new SongFileCache(_dataFolder);
        var old = new string('b', 64);
        cache.Store(s_key, [0f]);
        cache.Store(old, [0f]);
        // The temporary carries the wanted key, so matching on the key alone would wrongly keep
        // it.
        File.WriteAllText(Path.Combine(cache.Folder, s_key + ".123.tmp"), "half");

        cache.Prune([s_key]);

        Assert.Equal([s_key + ".song"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_renderer_with_the_file_cache_renders_once_and_then_reads_the_file()
    {
        var song = new SongDefinition("Tiny", 120f, new SongTone(), [new SongPattern("k", "x...")],
            [new SongSection("Only", SectionKind.Main, 1, "Am", [new SongLayer(Instrument.Kick, "k")])], TailSeconds: 0.5f);
        var cache = new SongFileCache(_dataFolder);
        var rendered = new SongRenderer(song).RenderCached(cache);

        var loaded = new SongRenderer(song).RenderCached(new SongFileCache(_dataFolder));

        Assert.Equal(rendered.Length, loaded.Length);
        Assert.True(File.Exists(Path.Combine(cache.Folder, SongRenderer.CacheKey(song) + ".song")));
        // 1e-4 is a little over three 16-bit steps, which leaves room for the rounding in the
        // file.
        Assert.InRange(loaded[1000], rendered[1000] - 1e-4f, rendered[1000] + 1e-4f);
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0xFF;
        return copy;
    }
}
