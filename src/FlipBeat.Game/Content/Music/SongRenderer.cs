using System.Globalization;
using System.Text;

namespace FlipBeat.Game.Content;

/// <summary>
/// Renders a song definition to interleaved stereo at 44.1 kHz. Meant to run on a worker:
/// <see cref="Progress"/> can be read from any thread while it works.
/// </summary>
public sealed class SongRenderer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Bump whenever a change to the synth changes what a definition sounds like, so old caches are not used.</summary>
    public const int SynthVersion = 4;

    private const int BlockFrames = 1024;

    /// <summary>
    /// The melodic voices are all under a low-pass that rarely opens past 5 kHz, so they are rendered at
    /// half the rate and doubled back up: it halves the largest share of the work. Drums and noise keep the full rate.
    /// </summary>
    private const int MelodicRate = SampleRate / 2;

    private float _progress;

    public SongRenderer(SongDefinition song) => Song = song;

    public SongDefinition Song { get; }

    /// <summary>0 before the render starts, 1 when the samples are ready.</summary>
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>Identifies the audio a definition renders to: SHA-256 of its canonical text and the synth version.</summary>
    public static string CacheKey(SongDefinition song)
    {
        var text = CanonicalText(song) + "|synth=" + SynthVersion + "|rate=" + SampleRate;
        return Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Everything a render depends on, as text. The records print every property they have, so a new
    /// setting joins the key without anyone remembering to add it; printed in the invariant culture,
    /// the text is the same on every machine. (A JSON serializer did the same but cost a tenth of a
    /// second of start-up on first use.)
    /// </summary>
    public static string CanonicalText(SongDefinition song)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var text = new StringBuilder();
            text.Append(song.Name).Append('|').Append(song.Bpm).Append('|').Append(song.TailSeconds).Append('|').Append(song.Tone);
            foreach (var pattern in song.Patterns)
            {
                text.Append('|').Append(pattern);
            }
            foreach (var section in song.Sections)
            {
                // A section prints its list of layers only by type, so each layer follows it.
                text.Append('|').Append(section with { Layers = [] });
                foreach (var layer in section.Layers)
                {
                    text.Append('|').Append(layer);
                }
            }
            return text.ToString();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>The cached samples when the cache has them, otherwise a fresh render that is then stored.</summary>
    public float[] RenderCached(ISongCache? cache, CancellationToken cancel = default)
    {
        var key = CacheKey(Song);
        var expected = FrameCount(Song) * Channels;
        if (cache is not null && cache.TryLoad(key, out var cached) && cached.Length == expected)
        {
            Volatile.Write(ref _progress, 1f);
            return cached;
        }
        var samples = Render(cancel);
        cache?.Store(key, samples);
        return samples;
    }

    public static int FrameCount(SongDefinition song) => (int)MathF.Ceiling(song.Length * SampleRate);

    public float[] Render(CancellationToken cancel = default)
    {
        Volatile.Write(ref _progress, 0f);
        var song = Song;
        var tone = song.Tone;
        var events = Sequencer.Build(song);
        var total = FrameCount(song);
        var output = new float[total * Channels];
        var bus = new MixBus(BlockFrames);
        // Only melodic voices feed the echo, so it runs at their rate.
        var delay = new StereoDelay((int)(tone.DelaySteps * song.SecondsPerStep * MelodicRate), (int)((tone.DelaySteps + 1) * song.SecondsPerStep * MelodicRate), tone.DelayFeedback, MelodicRate);
        var reverb = new Reverb(tone.ReverbSize, tone.ReverbDamping, SampleRate);
        var ducker = new KickDucker(KickFrames(events), tone.DuckDepth, tone.DuckRelease, SampleRate);
        var sweep = new SectionSweep(song, SampleRate);
        var limiter = new MasterLimiter(SampleRate);
        var master = new MasterMix(tone.MasterGain, SampleRate);
        var active = new List<Voice>();
        var melodic = new List<Voice>();
        var halfBus = new MixBus(BlockFrames / 2);
        var upMusicL = new HalfRateUpsampler();
        var upMusicR = new HalfRateUpsampler();
        var hits = new Dictionary<(Instrument, float), SampledVoice.Hit>();
        var next = 0;
        for (var blockStart = 0; blockStart < total; blockStart += BlockFrames)
        {
            cancel.ThrowIfCancellationRequested();
            var count = Math.Min(BlockFrames, total - blockStart);
            var blockEnd = blockStart + count;
            bus.Clear();
            halfBus.Clear();
            // A melodic voice starts early by the upsampler's delay, so it still begins by this block.
            while (next < events.Count && ToFrame(events[next].Start) - HalfRateUpsampler.DelayFrames < blockEnd)
            {
                var e = events[next];
                if (IsMelodic(e.Instrument))
                {
                    melodic.Add(CreateMelodic(e, tone));
                }
                else
                {
                    active.Add(CreateVoice(e, tone, hits));
                }
                next++;
            }
            RenderVoices(active, blockStart, count, bus);
            RenderVoices(melodic, blockStart / 2, BlockFrames / 2, halfBus);
            delay.Process(halfBus.DelaySend, halfBus.MusicL, halfBus.MusicR, BlockFrames / 2);
            upMusicL.AddTo(halfBus.MusicL, bus.MusicL, BlockFrames / 2);
            upMusicR.AddTo(halfBus.MusicR, bus.MusicR, BlockFrames / 2);
            sweep.Process(bus, blockStart, count);
            reverb.Process(bus.ReverbSend, halfBus.ReverbSend, bus.MusicL, bus.MusicR, count);
            ducker.Process(bus, blockStart, count);
            master.Process(bus, count);
            limiter.Process(bus.DrumL.AsSpan(0, count), bus.DrumR.AsSpan(0, count), output);
            Volatile.Write(ref _progress, 0.97f * blockEnd / total);
        }
        limiter.Finish(output);
        Volatile.Write(ref _progress, 1f);
        return output;
    }

    private static int ToFrame(float seconds) => (int)(seconds * SampleRate);

    private static void RenderVoices(List<Voice> voices, int blockStart, int count, MixBus bus)
    {
        var blockEnd = blockStart + count;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Render(blockStart, count, bus);
            if (voices[i].EndFrame <= blockEnd)
            {
                voices[i] = voices[^1];
                voices.RemoveAt(voices.Count - 1);
            }
        }
    }

    private static bool IsMelodic(Instrument instrument) =>
        instrument is Instrument.Bass or Instrument.Pad or Instrument.Stab or Instrument.Arp or Instrument.Lead;

    private static Voice CreateMelodic(NoteEvent e, SongTone tone)
    {
        var start = Math.Max(0, (int)(e.Start * MelodicRate) - HalfRateUpsampler.DelayFrames / 2);
        return e.Instrument switch
        {
            Instrument.Bass => new BassVoice(start, e, tone, MelodicRate),
            Instrument.Pad => new PadVoice(start, e, false, tone, MelodicRate),
            Instrument.Stab => new PadVoice(start, e, true, tone, MelodicRate),
            Instrument.Arp => new ArpVoice(start, e, tone, MelodicRate),
            _ => new LeadVoice(start, e, tone, MelodicRate),
        };
    }

    private static List<int> KickFrames(List<NoteEvent> events)
    {
        var frames = new List<int>();
        foreach (var e in events)
        {
            if (e.Instrument == Instrument.Kick)
            {
                frames.Add(ToFrame(e.Start));
            }
        }
        return frames;
    }

    private static Voice CreateVoice(NoteEvent e, SongTone tone, Dictionary<(Instrument, float), SampledVoice.Hit> hits)
    {
        var start = ToFrame(e.Start);
        var seed = (uint)(e.Index * 2654435761L + 12345);
        if (e.Instrument is Instrument.Kick or Instrument.Snare or Instrument.Clap or Instrument.ClosedHat or Instrument.OpenHat)
        {
            if (!hits.TryGetValue((e.Instrument, e.Velocity), out var hit))
            {
                hit = SampledVoice.Hit.From(CreateDrum(e.Instrument, e.Velocity, tone, (uint)e.Instrument * 7919u + 17u));
                hits[(e.Instrument, e.Velocity)] = hit;
            }
            return new SampledVoice(start, hit, SampleRate);
        }
        return e.Instrument switch
        {
            Instrument.Impact => new ImpactVoice(start, e.Velocity, SampleRate, seed),
            Instrument.Riser => new RiserVoice(start, e.Gate, e.Velocity, SampleRate, seed),
            _ => throw new ArgumentOutOfRangeException(nameof(e), e.Instrument, "no voice for this instrument"),
        };
    }

    private static Voice CreateDrum(Instrument instrument, float velocity, SongTone tone, uint seed) => instrument switch
    {
        Instrument.Kick => new KickVoice(0, velocity, tone, SampleRate, seed),
        Instrument.Snare => new SnareVoice(0, velocity, SampleRate, seed),
        Instrument.Clap => new ClapVoice(0, velocity, SampleRate, seed),
        Instrument.ClosedHat => new HatVoice(0, velocity, false, SampleRate, seed),
        _ => new HatVoice(0, velocity, true, SampleRate, seed),
    };
}
