/*
 * Checks that a song rendered in one run is played from disk in the next. The test seeds a cache
 * folder with files that must go, then calls Load twice, each time with its own cache object over
 * the same folder. The first call must render and the second must not, and the samples of both are
 * compared.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Host.Content;

namespace FlipBeat.Host.Tests;

public class SongLoaderTests
{
    [Fact]
    public void A_rendered_song_is_on_disk_when_the_loader_closes_and_the_next_run_reads_it_while_stale_files_go()
    {
        var dir = TestDirectory.Make("songs");
        try
        {
            var cache = new SongFileCache(dir);
            Directory.CreateDirectory(cache.Folder);
            // An older synth's song and a write cut short: neither is this game's.
            var stale = Path.Combine(cache.Folder, new string('e', 64) + ".song");
            var torn = Path.Combine(cache.Folder, new string('f', 64) + ".1234.tmp");
            File.WriteAllBytes(stale, SongFileCache.Encode([0.25f, -0.25f]));
            File.WriteAllBytes(torn, [1, 2, 3]);
            var song = SongLibrary.All[0].Excerpt(1);
            var key = SongRenderer.CacheKey(song);

            var (rendered, first) = Load(song, cache);
            Assert.Equal(1, rendered);
            // The exact list proves three things at once: the song was written under its final
            // name before the loader closed, and both seeded files are gone.
            Assert.Equal([key + ".song"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));

            // A new cache object leaves the folder as the only thing the two runs share.
            var (renderedAgain, second) = Load(song, new SongFileCache(dir));
            Assert.Equal(0, renderedAgain);
            Assert.Equal(first.Length, second.Length);
            for (var i = 0; i < first.Length; i++)
            {
                // One step of a 16-bit sample, about 0.00003, is allowed either way.
                Assert.InRange(second[i], first[i] - 1f / 32767f, first[i] + 1f / 32767f);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int Rendered, float[] Samples) Load(SongDefinition song, SongFileCache cache)
    {
        var clip = new AudioClip(song.Name, SongRenderer.SampleRate, SongRenderer.Channels, lengthSeconds: song.Length);
        var log = new RecordingLog();
        int rendered;
        using (var loader = new SongLoader([(song, clip)], cache, log))
        {
            // SpinUntil gives false after a minute, so a loader that hangs fails the test.
            Assert.True(SpinWait.SpinUntil(() => loader.Done, TimeSpan.FromSeconds(60)));
            // Made is 1 in both runs, so only Rendered tells a rendered song from a cached one.
            Assert.Equal(1, loader.Made);
            rendered = loader.Rendered;
        }
        Assert.Empty(log.Lines);
        // Once in the cache the song is played from its file, not held in memory.
        Assert.Null(clip.Samples);
        var source = clip.Source!;
        var samples = new float[source.FrameCount * SongRenderer.Channels];
        Assert.True(source.Read(0, samples));
        return (rendered, samples);
    }
}
