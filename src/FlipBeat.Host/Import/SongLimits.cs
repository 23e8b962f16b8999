namespace FlipBeat.Host.Import;

/// <summary>What a song must be to be imported.</summary>
public static class SongLimits
{
    public const float ShortestSeconds = 45f;
    public const float LongestSeconds = 15f * 60f;

    /// <summary>Bigger than any song of the longest length in the formats read (96 kHz 32-bit stereo WAV is about 700 MB).</summary>
    public const long MostBytes = 1L << 30;

    public static void CheckLength(float seconds)
    {
        if (seconds < ShortestSeconds)
        {
            throw new ImportRefusedException($"The song is {seconds:0} s long; a level needs at least {ShortestSeconds:0} s of music.");
        }
        if (seconds > LongestSeconds)
        {
            throw new ImportRefusedException($"The song is longer than {LongestSeconds / 60f:0} minutes; FlipBeat charts songs of up to {LongestSeconds / 60f:0} minutes.");
        }
    }
}
