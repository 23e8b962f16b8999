namespace FlipBeat.TestSongs;

/// <summary>How well found beats match known ones: F-measure within a tolerance, and the tempo error in each part at one tempo.</summary>
public static class BeatScore
{
    public const float Tolerance = 0.07f;

    /// <summary>Each known beat matches at most one found beat within the tolerance (beats are far apart, so nearest-first is exact).</summary>
    public static float FMeasure(IReadOnlyList<float> found, IReadOnlyList<float> known, float tolerance = Tolerance)
    {
        if (found.Count == 0 || known.Count == 0)
        {
            return 0f;
        }
        var used = new bool[found.Count];
        var hits = 0;
        var j = 0;
        foreach (var k in known)
        {
            while (j < found.Count && found[j] < k - tolerance)
            {
                j++;
            }
            var best = -1;
            for (var i = j; i < found.Count && found[i] <= k + tolerance; i++)
            {
                if (!used[i] && (best < 0 || MathF.Abs(found[i] - k) < MathF.Abs(found[best] - k)))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                used[best] = true;
                hits++;
            }
        }
        var precision = (float)hits / found.Count;
        var recall = (float)hits / known.Count;
        return hits == 0 ? 0f : 2f * precision * recall / (precision + recall);
    }

    /// <summary>The tempo the found beats keep inside one part (from the middle half of their sorted gaps), or 0 when too few beats fall there.</summary>
    public static float TempoIn(IReadOnlyList<float> found, TempoPart part)
    {
        var margin = 60f / part.Bpm;
        var gaps = new List<float>();
        for (var i = 0; i + 1 < found.Count; i++)
        {
            if (found[i] >= part.Start + margin && found[i + 1] <= part.End - margin)
            {
                gaps.Add(found[i + 1] - found[i]);
            }
        }
        if (gaps.Count < 4)
        {
            return 0f;
        }
        gaps.Sort();
        var from = gaps.Count / 4;
        var to = gaps.Count - gaps.Count / 4;
        var sum = 0f;
        for (var i = from; i < to; i++)
        {
            sum += gaps[i];
        }
        return 60f * (to - from) / sum;
    }

    /// <summary>The largest relative tempo error over the song's parts (1 when a part has no tempo at all).</summary>
    public static float TempoError(IReadOnlyList<float> found, IReadOnlyList<TempoPart> parts)
    {
        var worst = 0f;
        foreach (var part in parts)
        {
            var tempo = TempoIn(found, part);
            worst = MathF.Max(worst, tempo <= 0f ? 1f : MathF.Abs(tempo - part.Bpm) / part.Bpm);
        }
        return worst;
    }
}
