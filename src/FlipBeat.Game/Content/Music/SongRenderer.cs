using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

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
    public const int SynthVersion = 3;

    private const int BlockFrames = 1024;

    private float _progress;

    public SongRenderer(SongDefinition song) => Song = song;

    public SongDefinition Song { get; }

    /// <summary>0 before the render starts, 1 when the samples are ready.</summary>
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>Identifies the audio a definition renders to: SHA-256 of its canonical text and the synth version.</summary>
    public static string CacheKey(SongDefinition song)
    {
        var text = CanonicalText(song) + "|synth=" + SynthVersion + "|rate=" + SampleRate;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    public static string CanonicalText(SongDefinition song) => JsonSerializer.Serialize(song);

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
        var delay = new StereoDelay((int)(tone.DelaySteps * song.SecondsPerStep * SampleRate), (int)((tone.DelaySteps + 1) * song.SecondsPerStep * SampleRate), tone.DelayFeedback);
        var reverb = new Reverb(tone.ReverbSize, tone.ReverbDamping, SampleRate);
        var ducker = new KickDucker(KickFrames(events), tone.DuckDepth, tone.DuckRelease, SampleRate);
        var sweep = new SectionSweep(song, SampleRate);
        var limiter = new MasterLimiter(total, SampleRate);
        // A one-pole high-pass at about 5 Hz on the master: uneven waveforms through the saturation leave a little DC.
        var dcPole = MathF.Exp(-2f * MathF.PI * 5f / SampleRate);
        float dcInL = 0f, dcOutL = 0f, dcInR = 0f, dcOutR = 0f;
        var active = new List<Voice>();
        var hits = new Dictionary<(Instrument, float), SampledVoice.Hit>();
        var next = 0;
        for (var blockStart = 0; blockStart < total; blockStart += BlockFrames)
        {
            cancel.ThrowIfCancellationRequested();
            var count = Math.Min(BlockFrames, total - blockStart);
            var blockEnd = blockStart + count;
            bus.Clear();
            while (next < events.Count && ToFrame(events[next].Start) < blockEnd)
            {
                active.Add(CreateVoice(events[next], tone, hits));
                next++;
            }
            for (var i = active.Count - 1; i >= 0; i--)
            {
                active[i].Render(blockStart, count, bus);
                if (active[i].EndFrame <= blockEnd)
                {
                    active[i] = active[^1];
                    active.RemoveAt(active.Count - 1);
                }
            }
            sweep.Process(bus, blockStart, count);
            delay.Process(bus.DelaySend, bus.MusicL, bus.MusicR, count);
            reverb.Process(bus.ReverbSend, bus.MusicL, bus.MusicR, count);
            ducker.Process(bus, blockStart, count);
            var gain = tone.MasterGain;
            for (var i = 0; i < count; i++)
            {
                var o = (blockStart + i) * Channels;
                var inL = (bus.DrumL[i] + bus.MusicL[i]) * gain;
                var inR = (bus.DrumR[i] + bus.MusicR[i]) * gain;
                dcOutL = dcPole * (dcOutL + inL - dcInL);
                dcOutR = dcPole * (dcOutR + inR - dcInR);
                dcInL = inL;
                dcInR = inR;
                var l = MasterLimiter.Saturate(dcOutL);
                var r = MasterLimiter.Saturate(dcOutR);
                output[o] = l;
                output[o + 1] = r;
                limiter.Track(blockStart + i, l, r);
            }
            Volatile.Write(ref _progress, 0.97f * blockEnd / total);
        }
        limiter.Apply(output);
        Volatile.Write(ref _progress, 1f);
        return output;
    }

    private static int ToFrame(float seconds) => (int)(seconds * SampleRate);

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
            Instrument.Bass => new BassVoice(start, e, tone, SampleRate),
            Instrument.Pad => new PadVoice(start, e, false, tone, SampleRate),
            Instrument.Stab => new PadVoice(start, e, true, tone, SampleRate),
            Instrument.Arp => new ArpVoice(start, e, tone, SampleRate),
            Instrument.Lead => new LeadVoice(start, e, tone, SampleRate),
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
