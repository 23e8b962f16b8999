namespace FlipBeat.Engine;

/// <summary>
/// A sound: interleaved float samples made by the game, or a host handle. Long songs may get their
/// samples later (rendered in the background), and may then be kept outside memory as a source the host
/// streams from; until either comes the clip reports not ready.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private ISampleSource? _source;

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

    public float[]? Samples => Volatile.Read(ref _samples);

    /// <summary>Where a streamed clip's samples are read from; null while they are in memory or not made.</summary>
    public ISampleSource? Source => Volatile.Read(ref _source);

    public bool Ready => Samples is not null || Source is not null;

    public object? HostHandle { get; set; }

    /// <summary>Frames of audio (one sample per channel each).</summary>
    public int FrameCount => Samples is { } samples ? samples.Length / Channels : Source?.FrameCount ?? 0;

    public float Length => Ready ? FrameCount / (float)SampleRate : DeclaredLength;

    public void SetSamples(float[] samples) => Volatile.Write(ref _samples, samples);

    /// <summary>
    /// From now on the samples are read from <paramref name="source"/>, and the ones in memory are let go (a
    /// voice playing them keeps them until it starts again).
    /// </summary>
    public void SetSource(ISampleSource source)
    {
        Volatile.Write(ref _source, source);
        Volatile.Write(ref _samples, null);
    }
}
