using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>The demo's sounds, made in code: a short tone and a long song rendered in the background.</summary>
public static class DemoSounds
{
    public const int SampleRate = 44100;

    /// <summary>The tone the demo plays; its pitch is what the audio check listens for.</summary>
    public const float ToneHz = 880f;

    public const float SongSeconds = 24f;

    public static AudioClip Tone()
    {
        var frames = (int)(SampleRate * 0.5f);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (0.5f - t) / 0.05f);
            samples[i] = 0.5f * envelope * MathF.Sin(MathF.Tau * ToneHz * t);
        }
        return new AudioClip("DemoTone", SampleRate, 1, samples);
    }

    /// <summary>A song whose samples arrive later, from another thread, as real songs do.</summary>
    public static AudioClip Song()
    {
        var clip = new AudioClip("DemoSong", SampleRate, 2, null, SongSeconds);
        Task.Run(() => clip.SetSamples(RenderSong()));
        return clip;
    }

    private static float[] RenderSong()
    {
        // A slow arpeggio of sine notes, kept clear of the tone's pitch.
        float[] notes = [220f, 277.18f, 329.63f, 415.30f, 246.94f, 311.13f, 369.99f, 466.16f];
        var frames = (int)(SampleRate * SongSeconds);
        var samples = new float[frames * 2];
        const float NoteSeconds = 0.25f;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)SampleRate;
            var n = (int)(t / NoteSeconds);
            var local = t - n * NoteSeconds;
            var f = notes[n % notes.Length];
            var envelope = MathF.Exp(-local * 6f) * MathF.Min(1f, local / 0.005f);
            var v = 0.25f * envelope * MathF.Sin(MathF.Tau * f * t);
            samples[i * 2] = v * (n % 2 == 0 ? 1f : 0.6f);
            samples[i * 2 + 1] = v * (n % 2 == 0 ? 0.6f : 1f);
        }
        return samples;
    }
}
