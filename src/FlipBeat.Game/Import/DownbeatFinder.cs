namespace FlipBeat.Game.Import;

/// <summary>
/// Bars of four beats, their phase taken from the low bands: the bass changes note and the kick
/// lands hardest where a bar starts, so the beat of the four that gathers most low-band rise is one.
/// So does the harmony: the sound of the two beats after a bar line differs from the two before
/// when the chord changes, while a drum pattern that repeats every two beats cancels out.
/// The phase is a path through the beats, not one number: it may slip where a beat was missed or
/// the tempo changed, at a cost that a few bars of evidence must outweigh.
/// </summary>
public static class DownbeatFinder
{
    public const int BeatsPerBar = 4;

    private const int Reach = 3;

    /// <summary>The harmony is read from the bands up to here: bass and chords, not hats.</summary>
    private const float HarmonyTopHz = 2000f;

    /// <summary>Slipping the bar phase costs this many typical downbeats' worth of evidence.</summary>
    private const float SlipCost = 6f;

    /// <summary>Each beat's place in its bar, 0 for a downbeat.</summary>
    public static int[] Positions(OnsetEnvelope envelope, float[] lowOnset, float[] onset, IReadOnlyList<float> beatFrames)
    {
        var n = beatFrames.Count;
        var positions = new int[n];
        if (n == 0)
        {
            return positions;
        }
        var hits = new float[n];
        for (var i = 0; i < n; i++)
        {
            var low = OnsetShaping.PeakNear(lowOnset, beatFrames[i], Reach).Value;
            var all = OnsetShaping.PeakNear(onset, beatFrames[i], Reach).Value;
            hits[i] = low + 0.25f * all;
        }
        var changes = HarmonyChanges(envelope, beatFrames);
        var hitScale = 1f / Math.Max(1e-6f, Median(hits));
        var changeScale = 1f / Math.Max(1e-6f, Median(changes));
        var weight = new float[n];
        for (var i = 0; i < n; i++)
        {
            weight[i] = hits[i] * hitScale + changes[i] * changeScale;
        }
        var slip = SlipCost * Math.Max(1e-6f, Median(weight));
        // State: the place of beat i in its bar. Walking on adds 1 (mod 4) for free; any other step slips.
        var score = new float[BeatsPerBar];
        var next = new float[BeatsPerBar];
        var from = new int[n * BeatsPerBar];
        for (var s = 0; s < BeatsPerBar; s++)
        {
            score[s] = s == 0 ? weight[0] : 0f;
        }
        for (var i = 1; i < n; i++)
        {
            for (var s = 0; s < BeatsPerBar; s++)
            {
                var best = float.NegativeInfinity;
                var arg = 0;
                for (var p = 0; p < BeatsPerBar; p++)
                {
                    var v = score[p] - ((p + 1) % BeatsPerBar == s ? 0f : slip);
                    if (v > best)
                    {
                        best = v;
                        arg = p;
                    }
                }
                next[s] = best + (s == 0 ? weight[i] : 0f);
                from[i * BeatsPerBar + s] = arg;
            }
            (score, next) = (next, score);
        }
        var state = 0;
        for (var s = 1; s < BeatsPerBar; s++)
        {
            if (score[s] > score[state])
            {
                state = s;
            }
        }
        for (var i = n - 1; i >= 0; i--)
        {
            positions[i] = state;
            state = from[i * BeatsPerBar + state];
        }
        return positions;
    }

    /// <summary>For each beat, how far the mean spectrum (up to the mids) of the two beats from it moved from the two before it, in dB a band.</summary>
    private static float[] HarmonyChanges(OnsetEnvelope envelope, IReadOnlyList<float> beats)
    {
        var n = beats.Count;
        var changes = new float[n];
        var bands = envelope.Bands;
        var binHz = envelope.SampleRate / envelope.FftSize;
        var top = 0;
        while (top < bands.Count && bands.Ends[top] * binHz <= HarmonyTopHz)
        {
            top++;
        }
        if (top == 0)
        {
            return changes;
        }
        // Prefix sums of each band over frames make every stretch's mean one subtraction.
        var frames = envelope.FrameCount;
        var prefix = new float[(frames + 1) * top];
        for (var f = 0; f < frames; f++)
        {
            for (var b = 0; b < top; b++)
            {
                prefix[(f + 1) * top + b] = prefix[f * top + b] + envelope.Levels[f * bands.Count + b];
            }
        }
        for (var i = 2; i + 2 < n; i++)
        {
            var a = Frame(beats[i - 2], frames);
            var m = Frame(beats[i], frames);
            var z = Frame(beats[i + 2], frames);
            if (m <= a || z <= m)
            {
                continue;
            }
            var sum = 0f;
            for (var b = 0; b < top; b++)
            {
                var before = (prefix[m * top + b] - prefix[a * top + b]) / (m - a);
                var after = (prefix[z * top + b] - prefix[m * top + b]) / (z - m);
                sum += MathF.Abs(after - before);
            }
            changes[i] = sum / top;
        }
        return changes;
    }

    private static int Frame(float frame, int frames) => Math.Clamp((int)MathF.Round(frame), 0, frames);

    private static float Median(float[] values)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
