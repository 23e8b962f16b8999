namespace FlipBeat.Host.Import;

/// <summary>A decoded song: interleaved samples in -1..1, and the title its tags give (null when none).</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int SampleRate, string? Title)
{
    public float Seconds => Samples.Length / (float)(Channels * SampleRate);
}
