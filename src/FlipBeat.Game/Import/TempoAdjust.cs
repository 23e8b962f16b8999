/*
 * Turns a heard beat analysis into a new one in a fixed order. Apply first rescales the beat list
 * by the octave, then shifts each beat in time, picks the downbeats from the result and recounts
 * the sections' bars on them. The index of the first downbeat travels along and is corrected at
 * each step, because halving, doubling and dropped beats all renumber the list. The value is
 * immutable: Halved, Doubled and Moved return changed copies, and Apply leaves the heard analysis
 * untouched.
 */
namespace FlipBeat.Game.Import;

/// <summary>
/// What the player changed of a heard beat on the import screen: the tempo halved or doubled, the bars' first
/// beat moved by whole beats, every beat moved by some milliseconds. Applied to the analysis as heard, so the
/// changes never pile up rounding; all zero gives the analysis back as it was.
/// </summary>
public readonly record struct TempoAdjust(int Octave, int BarShift, float Seconds)
{
    public const float Nudge = 0.01f;

    public bool IsNone => Octave == 0 && BarShift == 0 && Seconds == 0f;

    /// <summary>
    /// Stops at -1, one octave below the heard tempo; from a doubled tempo one call leads back to
    /// 0.
    /// </summary>
    public TempoAdjust Halved() => this with { Octave = Math.Max(-1, Octave - 1) };

    public TempoAdjust Doubled() => this with { Octave = Math.Min(1, Octave + 1) };

    /// <summary>
    /// Rounding to whole milliseconds lets opposite nudges cancel to exactly 0, which IsNone tests
    /// for.
    /// </summary>
    public TempoAdjust Moved(int beats, float seconds) => this with { BarShift = BarShift + beats, Seconds = MathF.Round((Seconds + seconds) * 1000f) / 1000f };

    public BeatAnalysis Apply(BeatAnalysis heard)
    {
        if (IsNone)
        {
            return heard;
        }
        var (beats, first) = Scaled(heard);
        var shifted = new List<float>(beats.Count);
        var dropped = 0;
        foreach (var b in beats)
        {
            var t = b + Seconds;
            if (t < 0f)
            {
                // Beats pushed before the song's start renumber those after them, so they are
                // counted; beats lost past the end do not.
                dropped++;
            }
            else if (t <= heard.Duration)
            {
                shifted.Add(t);
            }
        }
        // With first 2, one beat dropped and a shift of -2 this gives -1, which wraps to 3.
        first = Wrap(first - dropped + BarShift, shifted.Count);
        var downbeats = new List<float>();
        // A pure time shift moves the heard downbeats themselves, so bars that are not four beats
        // long survive; otherwise every fourth beat starts a bar.
        if (Octave == 0 && BarShift == 0)
        {
            var by = Seconds;
            downbeats.AddRange(heard.Downbeats.Select(d => d + by).Where(d => d >= 0f && d <= heard.Duration));
        }
        else
        {
            for (var i = first; i < shifted.Count; i += 4)
            {
                downbeats.Add(shifted[i]);
            }
        }
        var (sections, drop) = Sections(heard, downbeats);
        return new BeatAnalysis
        {
            Bpm = heard.Bpm * MathF.Pow(2f, Octave),
            Beats = shifted,
            FirstDownbeat = downbeats.Count > 0 ? shifted.IndexOf(downbeats[0]) : 0,
            Downbeats = downbeats,
            Sections = sections,
            Drop = drop,
            Duration = heard.Duration,
            MidpointSupport = heard.MidpointSupport,
            AlternateSupport = heard.AlternateSupport,
        };
    }

    private (List<float> Beats, int First) Scaled(BeatAnalysis heard)
    {
        var beats = heard.Beats;
        var scaled = new List<float>(beats.Count * 2);
        if (Octave > 0)
        {
            for (var i = 0; i < beats.Count; i++)
            {
                scaled.Add(beats[i]);
                if (i + 1 < beats.Count)
                {
                    scaled.Add(0.5f * (beats[i] + beats[i + 1]));
                }
            }
            // Heard beat i now sits at index 2i, since one midpoint follows each beat but the
            // last.
            return (scaled, heard.FirstDownbeat * 2);
        }
        if (Octave < 0)
        {
            // Every other beat, kept on the bars' first beats.
            var start = heard.FirstDownbeat % 2;
            for (var i = start; i < beats.Count; i += 2)
            {
                scaled.Add(beats[i]);
            }
            // A first downbeat of 5 starts the walk at beat 1, keeps 1, 3, 5 and so lands at index
            // 2.
            return (scaled, (heard.FirstDownbeat - start) / 2);
        }
        scaled.AddRange(beats);
        return (scaled, heard.FirstDownbeat);
    }

    private static int Wrap(int first, int count)
    {
        first %= 4;
        if (first < 0)
        {
            // The remainder keeps the sign of a negative number, so it is lifted into 0 to 3.
            first += 4;
        }
        return Math.Min(first, Math.Max(0, count - 1));
    }

    // The sections keep their times; their bars are counted again on the new downbeats.
    private (List<FoundSection> Sections, FoundSection? Drop) Sections(BeatAnalysis heard, List<float> downbeats)
    {
        var sections = new List<FoundSection>();
        FoundSection? drop = null;
        foreach (var s in heard.Sections)
        {
            var (start, end) = (s.Start + Seconds, s.End + Seconds);
            // The millisecond of tolerance keeps float rounding from pushing a downbeat on the
            // boundary into the wrong section.
            var firstBar = downbeats.FindIndex(d => d >= start - 1e-3f);
            if (firstBar < 0)
            {
                continue;
            }
            var bars = downbeats.Skip(firstBar).Count(d => d < end - 1e-3f);
            if (bars == 0)
            {
                // A section without a downbeat of its own vanishes, and if it was the drop, the
                // result has none.
                continue;
            }
            var section = new FoundSection(downbeats[firstBar], firstBar + bars < downbeats.Count ? downbeats[firstBar + bars] : end, firstBar, bars, s.LoudnessDb);
            if (sections.Count > 0 && sections[^1].FirstBar + sections[^1].Bars > firstBar)
            {
                continue;
            }
            sections.Add(section);
            if (ReferenceEquals(s, heard.Drop) || (heard.Drop is { } d && d.Start == s.Start))
            {
                drop = section;
            }
        }
        return (sections, drop);
    }
}
