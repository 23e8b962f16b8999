/*
 * Measures a finished stereo mix against the section layout of its BeatGrid. Measure makes one
 * pass over the samples for peak and overall RMS, then takes each section's frame range for its
 * own loudness and, outside intro and outro, its longest quiet stretch. Levels are summed in
 * linear form and turned into decibels by ToDb at the end.
 */
namespace FlipBeat.Game.Content;

/// <summary>
/// What a mastering engineer checks first: the sample peak, the loudness of each section and
/// the longest gap of near-silence where music should be playing.
/// </summary>
public sealed record AudioStats(float PeakDb, float RmsDb, IReadOnlyList<SectionLoudness> Sections, float LongestSilence, string? LongestSilenceSection)
{
    /// <summary>Below this a 10 ms window counts as silent.</summary>
    public const float SilenceDb = -50f;

    /// <summary>
    /// Seconds per silence window, and so the resolution of LongestSilence.
    /// </summary>
    private const float Window = 0.01f;

    public static AudioStats Measure(float[] interleaved, int sampleRate, BeatGrid grid)
    {
        // Two samples make a frame, left then right; section times are converted to frames, not to
        // samples.
        var frames = interleaved.Length / 2;
        var peak = 0f;
        var total = 0.0;
        for (var i = 0; i < interleaved.Length; i++)
        {
            var a = MathF.Abs(interleaved[i]);
            peak = MathF.Max(peak, a);
            total += a * a;
        }
        var sections = new List<SectionLoudness>();
        var longest = 0f;
        string? longestIn = null;
        foreach (var s in grid.Sections)
        {
            // Clamping to the frame count lets a mix shorter than its grid be measured: a section
            // past the end becomes an empty range and reads as -180 dB.
            var from = Math.Min(frames, (int)(s.Start * sampleRate));
            var to = Math.Min(frames, (int)(s.End * sampleRate));
            sections.Add(new SectionLoudness(s.Name, s.Kind, ToDb(Rms(interleaved, from, to))));
            // Fades and sparse openings are expected here, so these sections get a loudness but
            // don't count as gaps.
            if (s.Kind is SectionKind.Intro or SectionKind.Outro)
            {
                continue;
            }
            var silence = LongestSilentRun(interleaved, from, to, sampleRate);
            // On a tie the earlier section keeps its place, and the section name stays null when
            // no silent window was found.
            if (silence > longest)
            {
                longest = silence;
                longestIn = s.Name;
            }
        }
        return new AudioStats(ToDb(peak), ToDb(Math.Sqrt(total / Math.Max(1, interleaved.Length))), sections, longest, longestIn);
    }

    /// <summary>
    /// Needs at least one section, since the search starts from the first; equal loudness keeps the
    /// earlier one.
    /// </summary>
    public SectionLoudness Loudest
    {
        get
        {
            var best = Sections[0];
            foreach (var s in Sections)
            {
                if (s.RmsDb > best.RmsDb)
                {
                    best = s;
                }
            }
            return best;
        }
    }

    /// <summary>
    /// The floor avoids the logarithm of zero and joins the curve evenly, as 1e-9 is exactly -180
    /// dB.
    /// </summary>
    public static float ToDb(double linear) => linear <= 1e-9 ? -180f : (float)(20.0 * Math.Log10(linear));

    private static double Rms(float[] x, int fromFrame, int toFrame)
    {
        if (toFrame <= fromFrame)
        {
            return 0.0;
        }
        var sum = 0.0;
        for (var i = fromFrame * 2; i < toFrame * 2; i++)
        {
            sum += x[i] * x[i];
        }
        return Math.Sqrt(sum / ((toFrame - fromFrame) * 2));
    }

    /// <summary>
    /// Windows are laid end to end from the section start, and a remainder shorter than a window is
    /// ignored. A gap from 5 to 30 ms after a loud start counts as 0.02 s, because the first window
    /// still holds sound. Runs don't continue across section borders.
    /// </summary>
    private static float LongestSilentRun(float[] x, int fromFrame, int toFrame, int sampleRate)
    {
        var window = (int)(Window * sampleRate);
        var run = 0;
        var longest = 0;
        for (var f = fromFrame; f + window <= toFrame; f += window)
        {
            if (ToDb(Rms(x, f, f + window)) < SilenceDb)
            {
                run++;
                longest = Math.Max(longest, run);
            }
            else
            {
                run = 0;
            }
        }
        return longest * Window;
    }
}
