/*
 * Checks that SongStream gives the exact samples of a cached song across starts, seeks, loops and
 * failures. The constructor stores seeded noise and reads it back as the expected samples, then
 * each test opens that file, starts a stream on it and pulls frames through Take and Read. A
 * background reader fills the stream, so the helpers wait for frames instead of expecting them at
 * once. Positions and takes are counted in frames, arrays in samples, two to a frame.
 */
using FlipBeat.Engine;
using FlipBeat.Host.Content;

namespace FlipBeat.Host.Tests;

/// <summary>A song played from its cache file through the read-ahead ring, as the sound device takes it.</summary>
public sealed class SongStreamTests : IDisposable
{
    private const int Rate = 44100;
    private const int Channels = 2;
    // A few rings' worth, and not a whole number of the worker's chunks.
    private const int Frames = Rate * 2 + 777;
    private static readonly string s_key = new('b', 64);

    private readonly string _dir = TestDirectory.Make("stream");
    private readonly SongFileCache _cache;
    private readonly float[] _whole;

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder, which Dispose
    /// deletes.
    /// </summary>
    public SongStreamTests()
    {
        _cache = SongFileCache.InFolder(_dir);
        var random = new Random(7);
        var samples = new float[Frames * Channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(random.NextDouble() * 2 - 1);
        }
        _cache.Store(s_key, samples);
        // The expected samples come from the file, not from the generator, so any rounding in the
        // stored form is already in them and the tests can compare exactly.
        Assert.True(_cache.TryLoad(s_key, out _whole));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(0L, 1024)]
    [InlineData(0L, 441)]
    [InlineData(Rate + 13L, 4410)]
    [InlineData(Frames - 500L, 256)]
    public void The_stream_gives_the_file_s_samples_from_where_it_started_in_takes_of_any_size(long from, int take)
    {
        // Declared before the stream, so it is disposed after it: the stream is closed while its
        // file is still open.
        using var file = Open();
        using var stream = new SongStream(Channels, Rate);

        stream.Start(file, from, loop: false);
        // The last take is usually short: from frame 44113 of 88977 there are 44864 left, ten
        // takes of 4410 and one of 764.
        var heard = Take(stream, (int)(Frames - from), take);

        Assert.Equal(_whole.AsSpan((int)from * Channels).ToArray(), heard);
        // Without looping, the end stays the end: nothing more arrives within 100 ms.
        Assert.Equal(0, Read(stream, new float[take * Channels], TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void A_seek_drops_what_was_read_ahead_and_a_looping_song_goes_on_from_its_start()
    {
        using var file = Open();
        using var stream = new SongStream(Channels, Rate);
        stream.Start(file, 0, loop: false);
        Take(stream, 3000, 1000);
        // Waits until frames lie ready from the old position, as otherwise the second Start would
        // have nothing to drop.
        Assert.True(SpinWait.SpinUntil(() => stream.Buffered > 0, TimeSpan.FromSeconds(5)));

        // Back to a checkpoint, near the end, looping: the end runs straight on into the start.
        var at = Frames - 1000L;
        stream.Start(file, at, loop: true);
        var heard = Take(stream, 3000, 700);

        // 3000 frames from 1000 before the end are the last 1000 of the song and then its first
        // 2000.
        var expected = _whole.AsSpan((int)at * Channels).ToArray().Concat(_whole.AsSpan(0, 2000 * Channels).ToArray());
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void A_missing_or_wrong_file_is_not_opened_and_a_file_that_cannot_be_read_gives_nothing_and_says_so()
    {
        Assert.False(_cache.TryOpen(new string('c', 64), Frames * Channels, Channels, out _));
        // Two samples more is one stereo frame more than was stored, enough to be refused.
        Assert.False(_cache.TryOpen(s_key, Frames * Channels + 2, Channels, out _));
        Assert.False(_cache.TryOpen("../not-a-key", Frames * Channels, Channels, out _));

        var file = Open();
        file.Dispose();
        using var stream = new SongStream(Channels, Rate);
        stream.Start(file, 0, loop: false);

        // Start does not throw on the closed file; the failure shows later through Failed, so it
        // has to be waited for.
        Assert.True(SpinWait.SpinUntil(() => stream.Failed, TimeSpan.FromSeconds(5)));
        Assert.Equal(0, stream.Read(new float[512 * Channels]));
    }

    [Fact]
    public void A_song_file_replaced_while_it_plays_goes_on_from_the_file_that_was_opened()
    {
        using var file = Open();
        using var stream = new SongStream(Channels, Rate);
        stream.Start(file, 0, loop: false);

        // A fresh store of the same key renames a new file over the old one.
        _cache.Store(s_key, new float[Frames * Channels]);
        // The new file is silence, so a single frame read from it would differ from the noise. The
        // whole song is taken because frames already read ahead would match in either case.
        var heard = Take(stream, Frames, 2048);

        Assert.Equal(_whole, heard);
    }

    private SongFile Open()
    {
        Assert.True(_cache.TryOpen(s_key, Frames * Channels, Channels, out var file));
        return file!;
    }

    // Takes frames as a device would, a take at a time, giving the reader time to catch up when it runs short.
    private static float[] Take(SongStream stream, int frames, int take)
    {
        var heard = new List<float>(frames * Channels);
        var buffer = new float[take * Channels];
        while (heard.Count < frames * Channels)
        {
            // Shortened at the end so that no frame too many is taken: 3000 frames in takes of 700
            // are four full ones and one of 200. A read that gives less than asked is made up by
            // the next round.
            var want = Math.Min(take, frames - heard.Count / Channels);
            // ToArray makes a copy, so the samples land there and come back only through heard;
            // buffer just sets the size.
            var got = Read(stream, buffer.AsSpan(0, want * Channels).ToArray(), TimeSpan.FromSeconds(5), heard);
            Assert.True(got > 0, $"the stream gave nothing after {heard.Count / Channels} frames");
        }
        return [.. heard];
    }

    private static int Read(SongStream stream, float[] into, TimeSpan wait, List<float>? heard = null)
    {
        var got = 0;
        // Polls until a read gives at least one frame or the wait is over. A timeout leaves got at
        // 0, which the callers check.
        SpinWait.SpinUntil(() => (got = stream.Read(into)) > 0, wait);
        heard?.AddRange(into.AsSpan(0, got * Channels));
        return got;
    }
}
