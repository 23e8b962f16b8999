namespace FlipBeat.Game.Import;

/// <summary>Turns a raw flux curve into onset strength: the local mean taken off (so dense parts do not drown sparse ones) and only the rises kept.</summary>
public static class OnsetShaping
{
    public static float[] AboveLocalMean(float[] flux, int halfWindow)
    {
        var n = flux.Length;
        var prefix = new double[n + 1];
        for (var i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + flux[i];
        }
        var shaped = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(0, i - halfWindow);
            var b = Math.Min(n, i + halfWindow + 1);
            var mean = (float)((prefix[b] - prefix[a]) / (b - a));
            shaped[i] = MathF.Max(0f, flux[i] - mean);
        }
        return shaped;
    }

    /// <summary>The largest value within <paramref name="reach"/> frames of <paramref name="at"/>, and where it is, to sub-frame precision.</summary>
    public static (float Value, float Frame) PeakNear(float[] curve, float at, int reach)
    {
        var centre = (int)MathF.Round(at);
        var best = -1;
        var value = float.NegativeInfinity;
        for (var i = Math.Max(0, centre - reach); i <= Math.Min(curve.Length - 1, centre + reach); i++)
        {
            if (curve[i] > value)
            {
                value = curve[i];
                best = i;
            }
        }
        if (best < 0)
        {
            return (0f, at);
        }
        if (best == 0 || best == curve.Length - 1)
        {
            return (value, best);
        }
        var l = curve[best - 1];
        var r = curve[best + 1];
        var d = l - 2f * value + r;
        var shift = d < 0f ? Math.Clamp(0.5f * (l - r) / d, -0.5f, 0.5f) : 0f;
        return (value, best + shift);
    }
}
