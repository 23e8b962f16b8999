namespace FlipBeat.Engine;

/// <summary>
/// A long sound's samples kept outside memory (a file of the host's), read a stretch at a time by a host's
/// worker, so a song need not be held whole while it plays.
/// </summary>
public interface ISampleSource
{
    /// <summary>Frames of audio (one sample per channel each).</summary>
    int FrameCount { get; }

    /// <summary>
    /// Fills <paramref name="into"/> (whole frames, interleaved) with the samples from <paramref name="frame"/> on;
    /// false when they could not be read (the file went away), and then <paramref name="into"/> is left as it was.
    /// </summary>
    bool Read(long frame, Span<float> into);
}
