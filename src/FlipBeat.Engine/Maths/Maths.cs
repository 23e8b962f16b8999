/*
 * Stateless float and vector helpers, each computed from its arguments alone. The Lerp overloads
 * and LerpAngle pass their factor through Clamp01, so they never overshoot the end value, and
 * LerpAngle relies on Repeat to bring an angle difference into one turn.
 */
using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>Interpolation and rounding as the game's rules use them: factors clamp to 0..1, halves round to even.</summary>
public static class Maths
{
    public const float Deg2Rad = MathF.PI / 180f;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Interpolates between angles in degrees the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10 the raw difference of -340 wraps to 20. From 10 to 350 it wraps to 340,
        // which the next step turns into -20. The sum is not wrapped again, so 350 to 10 ends at
        // 370.
        var delta = Repeat(b - a, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return a + delta * Clamp01(t);
    }

    /// <summary>
    /// Floor makes negatives wrap upwards: -30 over 360 gives 330. The clamp catches rounding that
    /// would land just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var diff = target - current;
        var dist = diff.Length();
        // The zero test keeps a negative step at the target from dividing by zero.
        if (dist <= maxDelta || dist == 0f)
        {
            return target;
        }
        return current + diff / dist * maxDelta;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
