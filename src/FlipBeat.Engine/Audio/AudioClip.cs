namespace FlipBeat.Engine;

/// <summary>
/// A sound: interleaved float samples made by the game, or a host handle. Long songs may get their
/// samples later (rendered in the background); until then the clip reports not ready.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, int channels, float[]? samples = null, float lengthSeconds = 0f)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        DeclaredLength = lengthSeconds;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length known before the samples exist.</summary>
    public float DeclaredLength { get; }

    public float[]? Samples => _samples;

    public bool Ready => _samples is not null;

    public object? HostHandle { get; set; }

    /// <summary>Frames of audio (one sample per channel each).</summary>
    public int FrameCount => _samples is null ? 0 : _samples.Length / Channels;

    public float Length => _samples is null ? DeclaredLength : FrameCount / (float)SampleRate;

    public void SetSamples(float[] samples) => Volatile.Write(ref _samples, samples);
}
