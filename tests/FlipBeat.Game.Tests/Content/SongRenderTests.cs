/*
 * Checks the path from a song definition to audio: pattern and chord parsing, the beat grid, the
 * rendered mix, and the key under which a render is cached. Tests that need samples render a short
 * excerpt, while those on structure or keys read the definition alone. The theories over song
 * names draw their cases from the library, so a song added there is tested too. The cache tests
 * use a dictionary in memory that counts its stores.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class SongRenderTests
{
    public static TheoryData<string> SongNames()
    {
        // Only names are passed on, so each theory looks its song up again with Find.
        var data = new TheoryData<string>();
        foreach (var s in SongLibrary.All)
        {
            data.Add(s.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Excerpt_is_mastered_under_the_ceiling_with_the_drop_loudest_and_no_gaps(string name)
    {
        var song = SongLibrary.Find(name)!.Excerpt(2);
        var samples = new SongRenderer(song).Render();
        // The grid must be built from the same excerpt as the samples, or the section levels would
        // be measured over the wrong spans.
        var stats = AudioStats.Measure(samples, SongRenderer.SampleRate, new BeatGrid(song));

        Assert.True(stats.PeakDb <= -1f, $"peak {stats.PeakDb:0.00} dBFS");
        Assert.Equal(SectionKind.Drop, stats.Loudest.Kind);
        // A rest of up to one bar passes; at 120 BPM in four-four time that would be 2 seconds.
        Assert.True(stats.LongestSilence <= song.SecondsPerBar, $"{stats.LongestSilence:0.00} s of silence in {stats.LongestSilenceSection}");
        Assert.All(stats.Sections, s => Assert.True(s.RmsDb > -40f, $"{s.Name} is nearly silent ({s.RmsDb:0.0} dBFS)"));

        // Samples are interleaved, left then right, so the loop steps by two. The sums of squares
        // give each side's power, and their ratio in decibels shows the balance.
        double left = 0, right = 0, mean = 0;
        for (var i = 0; i < samples.Length; i += 2)
        {
            left += samples[i] * samples[i];
            right += samples[i + 1] * samples[i + 1];
            mean += samples[i] + samples[i + 1];
        }
        // Within 1 dB means a power ratio between about 0.79 and 1.26.
        Assert.InRange(10 * Math.Log10(left / right), -1.0, 1.0);
        // Both channels went into the sum, so dividing by the full sample count gives the mean
        // offset, which must stay near zero.
        Assert.InRange(mean / samples.Length, -1e-3, 1e-3);
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Song_lasts_about_three_minutes_with_every_part_of_a_track(string name)
    {
        var song = SongLibrary.Find(name)!;
        var grid = new BeatGrid(song);

        // The teaching level's song is a gentle two minutes; the others about three.
        var (shortest, longest) = name == FirstFlightSong.Name ? (90f, 125f) : (170f, 190f);
        Assert.InRange(song.Length, shortest, longest);
        Assert.Equal(SectionKind.Intro, grid.Sections[0].Kind);
        Assert.Equal(SectionKind.Outro, grid.Sections[^1].Kind);
        // The comparison is exact: a build has to end on the very time the drop starts, with no
        // gap or overlap.
        Assert.Contains(grid.Sections, s => s.Kind == SectionKind.Build && s.End == grid.Drop.Start);
        Assert.True(grid.Drop.End < grid.MusicLength, "the song goes on after its drop");
        // Four steps to the beat make sixteenths, and a kick may stray from one by a thousandth of
        // a second.
        Assert.All(grid.KickTimes, t => Assert.True(grid.OnGrid(t, 4, 1e-3f), $"kick at {t} is off the sixteenth grid"));
    }

    [Fact]
    public void Same_definition_renders_the_same_audio_and_key_and_a_change_gives_a_new_key()
    {
        var song = SongLibrary.All[0].Excerpt(1);
        // Two separate renderers, so equal output can't come from one object handing back its
        // earlier result.
        var a = new SongRenderer(song).Render();
        var b = new SongRenderer(song).Render();
        var changed = song with { Bpm = song.Bpm + 1f };

        Assert.Equal(a, b);
        // The excerpt is cut afresh here, so the key has to follow from the content and not from
        // which object holds it.
        Assert.Equal(SongRenderer.CacheKey(song), SongRenderer.CacheKey(SongLibrary.All[0].Excerpt(1)));
        Assert.NotEqual(SongRenderer.CacheKey(song), SongRenderer.CacheKey(changed));
        Assert.Matches("^[0-9a-f]{64}$", SongRenderer.CacheKey(song));
    }

    [Theory]
    [InlineData("tone")]
    [InlineData("pattern")]
    [InlineData("section")]
    [InlineData("layer")]
    [InlineData("tail")]
    public void A_change_at_any_depth_of_the_definition_gives_a_new_key(string where)
    {
        var song = SongLibrary.All[0];
        var first = song.Sections[0];
        // Each arm copies the records down to the one it changes and keeps the rest, so the two
        // songs differ in a single value. "tail" takes the default arm. A key that skipped any of
        // these levels would let an outdated render be loaded after an edit.
        var changed = where switch
        {
            "tone" => song with { Tone = song.Tone with { ReverbDamping = song.Tone.ReverbDamping + 0.01f } },
            "pattern" => song with { Patterns = [song.Patterns[0] with { Steps = song.Patterns[0].Steps + "x" }, .. song.Patterns.Skip(1)] },
            "section" => song with { Sections = [first with { SweepTo = first.SweepTo + 1f }, .. song.Sections.Skip(1)] },
            "layer" => song with { Sections = [first with { Layers = [first.Layers[0] with { Gain = first.Layers[0].Gain * 0.5f }, .. first.Layers.Skip(1)] }, .. song.Sections.Skip(1)] },
            _ => song with { TailSeconds = song.TailSeconds + 1f },
        };

        Assert.NotEqual(SongRenderer.CacheKey(song), SongRenderer.CacheKey(changed));
    }

    [Fact]
    public void The_key_is_the_same_whatever_the_culture_of_the_thread()
    {
        var song = SongLibrary.All[1];
        var invariant = SongRenderer.CacheKey(song);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimal commas, as many players' machines do.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // The clone is needed because the invariant culture itself is read-only.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            // Proves the comma culture is really in force; without this the key comparison below
            // could pass without testing anything.
            Assert.Equal("0,5", 0.5f.ToString());
            Assert.Equal(invariant, SongRenderer.CacheKey(song));
            // Working out the key must also leave the thread's culture as it found it.
            Assert.Same(comma, System.Globalization.CultureInfo.CurrentCulture);
        }
        finally
        {
            // Put back even when an assertion fails, so later tests on this thread don't format
            // with commas.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public async Task Render_on_a_worker_reports_progress_and_fills_the_clip()
    {
        var song = SongLibrary.All[0].Excerpt(1);
        var renderer = new SongRenderer(song);
        // The clip starts with a length but no samples; it gets them from the worker through
        // SetSamples.
        var clip = new FlipBeat.Engine.AudioClip(song.Name, SongRenderer.SampleRate, SongRenderer.Channels, null, song.Length);
        Assert.Equal(0f, renderer.Progress);

        var seen = new List<float>();
        var work = Task.Run(() => clip.SetSamples(renderer.Render()));
        // Progress is read from this thread while the worker renders. A very quick render may
        // leave few readings or none, and the order check below copes with both.
        while (!work.IsCompleted)
        {
            seen.Add(renderer.Progress);
            await Task.Delay(1);
        }
        // Awaiting the finished task rethrows a failure from the render, which the loop alone
        // would hide.
        await work;

        Assert.True(clip.Ready);
        Assert.Equal(1f, renderer.Progress);
        Assert.Equal(SongRenderer.FrameCount(song), clip.FrameCount);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], "progress never goes back");
        }
    }

    [Fact]
    public void Cached_samples_are_used_and_a_fresh_render_is_stored()
    {
        var song = SongLibrary.All[0].Excerpt(1);
        var cache = new MemoryCache();
        var first = new SongRenderer(song).RenderCached(cache);
        Assert.Equal(1, cache.Stores);

        // A copy of the right length with one sample altered: it passes the length check, yet can
        // be told from a fresh render.
        var marker = (float[])first.Clone();
        marker[0] = 0.5f;
        cache.Items[SongRenderer.CacheKey(song)] = marker;
        var second = new SongRenderer(song).RenderCached(cache);

        // The same array comes back and the store count stays at 1, so nothing was rendered and
        // stored again.
        Assert.Same(marker, second);
        Assert.Equal(1, cache.Stores);
    }

    [Fact]
    public void Cached_samples_of_the_wrong_length_are_rendered_again()
    {
        var song = SongLibrary.All[0].Excerpt(1);
        var cache = new MemoryCache();
        // Ten samples can't match the frame count, so the entry has to be replaced although its
        // key is right.
        cache.Items[SongRenderer.CacheKey(song)] = new float[10];

        var samples = new SongRenderer(song).RenderCached(cache);

        Assert.Equal(SongRenderer.FrameCount(song) * 2, samples.Length);
        Assert.Equal(1, cache.Stores);
    }

    [Theory]
    [InlineData(Instrument.Kick, "x..q", "'q' is not a drum step")]
    [InlineData(Instrument.Bass, "r.9.", "'9' is not a bass step")]
    [InlineData(Instrument.Lead, "A4 - H2", "'H' is not a note letter")]
    [InlineData(Instrument.Arp, "01a3", "'a' is not an arp step")]
    public void Bad_pattern_steps_are_named_in_the_error(Instrument instrument, string steps, string message)
    {
        var song = new SongDefinition("Test", 120f, new SongTone(), [new SongPattern("p", steps)],
            [new SongSection("Only", SectionKind.Main, 1, "Am", [new SongLayer(instrument, "p")])]);

        // Steps are parsed when the sequence is built, not when the definition is made. Each row
        // has one bad character among steps its instrument accepts, and the message must name that
        // character.
        var e = Assert.Throws<FormatException>(() => Sequencer.Build(song));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("F#m7", 6, new[] { 0, 3, 7, 10 })]
    [InlineData("Bbmaj7", 10, new[] { 0, 4, 7, 11 })]
    [InlineData("Gsus4", 7, new[] { 0, 5, 7 })]
    [InlineData("Cb", 11, new[] { 0, 4, 7 })]
    public void Chord_names_give_their_root_and_tones(string name, int root, int[] intervals)
    {
        // The root counts semitones up from C and wraps within the octave: A is 9, and Cb is one
        // below 0, which gives 11. Intervals count from the root, so a minor triad is 0, 3, 7.
        var chord = Chord.Parse(name);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    private sealed class MemoryCache : ISongCache
    {
        public Dictionary<string, float[]> Items { get; } = new();

        /// <summary>
        /// Counts calls to Store alone, so a test can put an entry straight into Items without
        /// raising it.
        /// </summary>
        public int Stores { get; private set; }

        /// <summary>
        /// On a miss the samples come out null, so a caller must look at the result first.
        /// </summary>
        public bool TryLoad(string key, out float[] samples) => Items.TryGetValue(key, out samples!);

        public void Store(string key, float[] samples)
        {
            Stores++;
            Items[key] = samples;
        }
    }
}
