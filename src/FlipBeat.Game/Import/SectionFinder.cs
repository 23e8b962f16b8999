namespace FlipBeat.Game.Import;

/// <summary>
/// Sections from how each bar sounds: its loudness, the shape of its spectrum (timbre) and how busy
/// its onsets are. A bar line where the few bars before and the few after differ most, and by
/// enough, starts a section; sections are at least four bars long.
/// </summary>
public static class SectionFinder
{
    private const int Context = 4;
    private const int ShortestBars = 4;
    private const float Threshold = 1.2f;

    /// <summary>A drop lasts at least this many bars.</summary>
    private const int SustainedBars = 8;

    /// <summary>Bars either side of a drop's found start where its jump in loudness is looked for.</summary>
    private const int JumpReach = 2;

    public static List<FoundSection> Find(OnsetEnvelope envelope, IReadOnlyList<float> downbeats, out float[] loudness)
    {
        var sections = new List<FoundSection>();
        var bars = downbeats.Count - 1;
        loudness = new float[Math.Max(0, bars)];
        if (bars < 1)
        {
            return sections;
        }
        var features = new float[bars][];
        for (var b = 0; b < bars; b++)
        {
            (features[b], loudness[b]) = BarFeatures(envelope, downbeats[b], downbeats[b + 1]);
        }
        var starts = Boundaries(features, bars);
        for (var i = 0; i < starts.Count; i++)
        {
            sections.Add(Section(downbeats, loudness, starts[i], i + 1 < starts.Count ? starts[i + 1] : bars));
        }
        return sections;
    }

    /// <summary>
    /// The loudest section of at least eight bars (else four) that starts after the first third. A drop
    /// lands on one bar line with a jump in loudness, so its start moves (with the section before's end)
    /// to the bar, within two of where the sound changed, that is loudest against the bar before it.
    /// </summary>
    public static FoundSection? Drop(List<FoundSection> sections, float[] loudness, IReadOnlyList<float> downbeats, float duration)
    {
        foreach (var shortest in new[] { SustainedBars, ShortestBars })
        {
            var best = -1;
            for (var i = 0; i < sections.Count; i++)
            {
                var s = sections[i];
                if (s.Start >= duration / 3f && s.Bars >= shortest && (best < 0 || s.LoudnessDb > sections[best].LoudnessDb))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                return best > 0 ? MoveToJump(sections, best, loudness, downbeats) : sections[best];
            }
        }
        return null;
    }

    private static FoundSection MoveToJump(List<FoundSection> sections, int index, float[] loudness, IReadOnlyList<float> downbeats)
    {
        var before = sections[index - 1];
        var drop = sections[index];
        var start = drop.FirstBar;
        var lo = Math.Max(before.FirstBar + ShortestBars, start - JumpReach);
        var hi = Math.Min(drop.FirstBar + drop.Bars - ShortestBars, start + JumpReach);
        for (var j = lo; j <= hi; j++)
        {
            if (loudness[j] - loudness[j - 1] > loudness[start] - loudness[start - 1])
            {
                start = j;
            }
        }
        if (start != drop.FirstBar)
        {
            sections[index - 1] = Section(downbeats, loudness, before.FirstBar, start);
            sections[index] = Section(downbeats, loudness, start, drop.FirstBar + drop.Bars);
        }
        return sections[index];
    }

    private static FoundSection Section(IReadOnlyList<float> downbeats, float[] loudness, int first, int end)
    {
        var power = 0.0;
        for (var b = first; b < end; b++)
        {
            power += Math.Pow(10, loudness[b] / 10);
        }
        var db = (float)(10 * Math.Log10(power / (end - first) + 1e-12));
        return new FoundSection(downbeats[first], downbeats[end], first, end - first, db);
    }

    private static List<int> Boundaries(float[][] features, int bars)
    {
        var novelty = new float[bars];
        for (var j = 1; j < bars; j++)
        {
            var k = Math.Min(Context, Math.Min(j, bars - j));
            if (k >= 2)
            {
                novelty[j] = Distance(Mean(features, j - k, j), Mean(features, j, j + k));
            }
        }
        var order = new List<int>();
        for (var j = 1; j < bars; j++)
        {
            if (novelty[j] >= Threshold)
            {
                order.Add(j);
            }
        }
        order.Sort((a, b) => novelty[b].CompareTo(novelty[a]));
        var chosen = new List<int> { 0 };
        foreach (var j in order)
        {
            var clear = j >= ShortestBars && bars - j >= ShortestBars;
            foreach (var c in chosen)
            {
                clear &= Math.Abs(c - j) >= ShortestBars;
            }
            if (clear)
            {
                chosen.Add(j);
            }
        }
        chosen.Sort();
        return chosen;
    }

    /// <summary>Loudness (per 3 dB), spectral shape (per 3 dB a band on average) and onset busyness, as one vector.</summary>
    private static (float[] Features, float Loudness) BarFeatures(OnsetEnvelope envelope, float start, float end)
    {
        var bands = envelope.Bands.Count;
        var features = new float[bands + 2];
        var a = Math.Clamp((int)envelope.FrameAt(start), 0, envelope.FrameCount - 1);
        var b = Math.Clamp((int)envelope.FrameAt(end), a + 1, envelope.FrameCount);
        var power = 0.0;
        var busy = 0f;
        for (var f = a; f < b; f++)
        {
            power += Math.Pow(10, envelope.Loudness[f] / 10);
            busy += envelope.Onset[f];
            for (var band = 0; band < bands; band++)
            {
                features[band] += envelope.Levels[f * bands + band];
            }
        }
        var count = b - a;
        var loud = (float)(10 * Math.Log10(power / count + 1e-12));
        var scale = 1f / (3f * MathF.Sqrt(bands));
        for (var band = 0; band < bands; band++)
        {
            features[band] = (features[band] / count - loud) * scale;
        }
        features[bands] = loud / 3f;
        features[bands + 1] = busy / count;
        return (features, loud);
    }

    private static float[] Mean(float[][] rows, int from, int to)
    {
        var mean = new float[rows[0].Length];
        for (var r = from; r < to; r++)
        {
            for (var i = 0; i < mean.Length; i++)
            {
                mean[i] += rows[r][i] / (to - from);
            }
        }
        return mean;
    }

    private static float Distance(float[] a, float[] b)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            sum += (a[i] - b[i]) * (a[i] - b[i]);
        }
        return MathF.Sqrt(sum);
    }
}
