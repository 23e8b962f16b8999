using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The game's short sounds, synthesised with the same oscillators and filters as the songs so
/// they sit in the mix: a flip whoosh, a coin chime, a star sparkle, a crash, a challenge fanfare
/// and a UI click. Each is a stereo clip at 44.1 kHz peaking at −3 dBFS.
/// </summary>
public static class SoundEffects
{
    public const string Flip = "Flip";
    public const string Coin = "Coin";
    public const string Star = "Star";
    public const string Crash = "Crash";
    public const string ChallengeComplete = "ChallengeComplete";
    public const string Click = "Click";

    private const int Rate = SongRenderer.SampleRate;
    private const float PeakTarget = 0.708f;

    public static IReadOnlyList<string> Names { get; } = [Flip, Coin, Star, Crash, ChallengeComplete, Click];

    private static readonly Lazy<List<AudioClip>> s_shared = new(CreateClips);

    /// <summary>
    /// Adds the effects a library lacks (made once per process and shared), so a scene built on any library,
    /// a test's included, finds every effect by name.
    /// </summary>
    public static void AddMissingTo(AssetLibrary assets)
    {
        foreach (var clip in s_shared.Value)
        {
            if (assets.LoadClip(clip.Name) is null)
            {
                assets.Add(clip);
            }
        }
    }

    /// <summary>Every effect as a named clip, ready to add to the asset library.</summary>
    public static List<AudioClip> CreateClips()
    {
        var clips = new List<AudioClip>();
        foreach (var name in Names)
        {
            clips.Add(new AudioClip(name, Rate, 2, Render(name)));
        }
        return clips;
    }

    public static float[] Render(string name)
    {
        var mono = name switch
        {
            Flip => RenderFlip(),
            Coin => RenderCoin(),
            Star => RenderStar(),
            Crash => RenderCrash(),
            ChallengeComplete => RenderFanfare(),
            Click => RenderClick(),
            _ => throw new ArgumentException($"no sound effect '{name}'", nameof(name)),
        };
        return Finish(mono, name is Star or ChallengeComplete or Coin ? 0.22f : 0.08f);
    }

    /// <summary>A short filtered saw that sweeps up an octave: the runner snapping across the corridor.</summary>
    private static float[] RenderFlip()
    {
        var x = new float[(int)(0.16f * Rate)];
        var filter = new StateVariableFilter();
        var noise = new NoiseSource(11);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var hz = 420f * MathF.Pow(2f, Math.Min(t / 0.07f, 1f) * 1.2f);
            var step = hz / Rate;
            phase = Oscillator.Advance(phase, step);
            if (i % 16 == 0)
            {
                filter.SetCutoff(900f + 5000f * MathF.Exp(-t / 0.05f), 0.5f, Rate);
            }
            filter.Process(Oscillator.Saw(phase, step) + noise.Next() * 0.3f * MathF.Exp(-t / 0.01f));
            x[i] = filter.Low * MathF.Exp(-t / 0.045f) * Attack(t, 0.002f);
        }
        return x;
    }

    /// <summary>Two bright square notes a fourth apart, the second left to ring.</summary>
    private static float[] RenderCoin()
    {
        var x = new float[(int)(0.45f * Rate)];
        AddNote(x, 0f, 0.07f, 83, 0.25f, 0.5f, 0.9f);
        AddNote(x, 0.07f, 0.34f, 88, 0.25f, 0.5f, 1f);
        return x;
    }

    /// <summary>A quick rising arpeggio of bell tones with a shimmer on top.</summary>
    private static float[] RenderStar()
    {
        var x = new float[(int)(0.9f * Rate)];
        int[] notes = [84, 88, 91, 96, 100];
        for (var k = 0; k < notes.Length; k++)
        {
            AddBell(x, k * 0.045f, 0.5f, notes[k], k == notes.Length - 1 ? 1f : 0.7f);
        }
        return x;
    }

    /// <summary>Noise through a closing low-pass over a falling boom, with some grit.</summary>
    private static float[] RenderCrash()
    {
        var x = new float[(int)(1.4f * Rate)];
        var filter = new StateVariableFilter();
        var noise = new NoiseSource(5);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            if (i % 16 == 0)
            {
                filter.SetCutoff(200f + 6000f * MathF.Exp(-t / 0.12f), 0.2f, Rate);
            }
            filter.Process(noise.Next());
            var boomHz = 28f + 90f * MathF.Exp(-t / 0.08f);
            phase = Oscillator.Advance(phase, boomHz / Rate);
            var boom = Oscillator.Sine(phase) * MathF.Exp(-t / 0.35f);
            var v = filter.Low * 1.4f * MathF.Exp(-t / 0.4f) + boom * 0.9f;
            x[i] = MathF.Tanh(v * 1.8f) * Attack(t, 0.001f) * Release(t, 1.4f, 0.2f);
        }
        return x;
    }

    /// <summary>A major arpeggio into a held, detuned chord: the game's little fanfare.</summary>
    private static float[] RenderFanfare()
    {
        var x = new float[(int)(1.3f * Rate)];
        AddNote(x, 0f, 0.09f, 72, 0f, 0.4f, 0.7f);
        AddNote(x, 0.09f, 0.09f, 76, 0f, 0.4f, 0.7f);
        AddNote(x, 0.18f, 0.09f, 79, 0f, 0.4f, 0.7f);
        foreach (var n in (int[])[72, 76, 79, 84])
        {
            AddNote(x, 0.27f, 0.75f, n, 0f, 0.3f, 0.45f);
            AddNote(x, 0.27f, 0.75f, n + 0.1f, 0f, 0.3f, 0.3f);
        }
        AddBell(x, 0.27f, 0.8f, 96, 0.4f);
        return x;
    }

    /// <summary>A tiny tick: a high sine blip with a breath of noise.</summary>
    private static float[] RenderClick()
    {
        var x = new float[(int)(0.05f * Rate)];
        var noise = new NoiseSource(3);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            phase = Oscillator.Advance(phase, 1900f / Rate);
            x[i] = (Oscillator.Sine(phase) * MathF.Exp(-t / 0.008f) + noise.Next() * 0.3f * MathF.Exp(-t / 0.0015f)) * Attack(t, 0.0005f);
        }
        return x;
    }

    /// <summary>A pulse-wave note (or a saw when <paramref name="width"/> is 0) with a plucked filter.</summary>
    private static void AddNote(float[] x, float start, float length, float midi, float width, float decay, float gain)
    {
        var step = Oscillator.MidiToHz(midi) / Rate;
        var filter = new StateVariableFilter();
        var from = (int)(start * Rate);
        var phase = 0f;
        var envelope = new Envelope(0.002f, decay * 0.3f, 0.5f, 0.08f);
        var frames = (int)(envelope.Length(length) * Rate);
        for (var i = 0; i < frames && from + i < x.Length; i++)
        {
            var t = i / (float)Rate;
            if (i % 16 == 0)
            {
                filter.SetCutoff(1500f + 6000f * MathF.Exp(-t / 0.06f), 0.2f, Rate);
            }
            phase = Oscillator.Advance(phase, step);
            filter.Process(width > 0f ? Oscillator.Pulse(phase, step, width) : Oscillator.Saw(phase, step));
            x[from + i] += filter.Low * envelope.Level(t, length) * gain * 0.5f;
        }
    }

    /// <summary>Two sines at an inharmonic ratio with a fast decay: a small bell.</summary>
    private static void AddBell(float[] x, float start, float length, float midi, float gain)
    {
        var hz = Oscillator.MidiToHz(midi);
        var from = (int)(start * Rate);
        var frames = (int)(length * Rate);
        float p1 = 0f, p2 = 0f;
        for (var i = 0; i < frames && from + i < x.Length; i++)
        {
            var t = i / (float)Rate;
            p1 = Oscillator.Advance(p1, hz / Rate);
            p2 = Oscillator.Advance(p2, hz * 2.76f / Rate);
            var v = Oscillator.Sine(p1) * MathF.Exp(-t / 0.18f) + 0.4f * Oscillator.Sine(p2) * MathF.Exp(-t / 0.05f);
            x[from + i] += v * gain * 0.4f * Attack(t, 0.001f) * Release(t, length, 0.05f);
        }
    }

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Release(float t, float length, float seconds) => t <= length - seconds ? 1f : MathF.Max(0f, (length - t) / seconds);

    /// <summary>Adds a touch of room, spreads the sound to stereo and brings its peak to −3 dBFS.</summary>
    private static float[] Finish(float[] mono, float room)
    {
        var tail = (int)(0.25f * Rate);
        var length = mono.Length + (room > 0.1f ? tail : 0);
        var send = new float[length];
        Array.Copy(mono, send, mono.Length);
        var wetL = new float[length];
        var wetR = new float[length];
        new Reverb(0.6f, 0.4f, Rate).Process(send, null, wetL, wetR, length);
        var stereo = new float[length * 2];
        var peak = 1e-6f;
        for (var i = 0; i < length; i++)
        {
            var dry = i < mono.Length ? mono[i] : 0f;
            stereo[2 * i] = dry + wetL[i] * room;
            stereo[2 * i + 1] = dry + wetR[i] * room;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(stereo[2 * i]), MathF.Abs(stereo[2 * i + 1])));
        }
        var gain = PeakTarget / peak;
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] *= gain;
        }
        // The last few milliseconds fade out, so no effect ends on a click.
        var fade = Math.Min(length, 220);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            stereo[2 * (length - 1 - i)] *= g;
            stereo[2 * (length - 1 - i) + 1] *= g;
        }
        return stereo;
    }
}
