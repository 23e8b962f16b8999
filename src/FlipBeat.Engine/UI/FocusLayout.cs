using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>Where the focus goes on screen: the reading order of controls and the nearest one in a direction.</summary>
internal static class FocusLayout
{
    // Rows of the reading order: tops this close count as one row.
    private const float RowStep = 24f;
    // A step sideways costs this much more than a step along the way asked.
    private const float SidewaysCost = 2f;

    public static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = a.GetComponent<UIRect>()!.DrawnRect;
        var rb = b.GetComponent<UIRect>()!.DrawnRect;
        var rows = MathF.Round(ra.Y / RowStep).CompareTo(MathF.Round(rb.Y / RowStep));
        return rows != 0 ? rows : ra.X.CompareTo(rb.X);
    }

    public static Selectable? Nearest(List<Selectable> reachable, Selectable? current, in RectF from, Vector2 direction, bool inLine)
    {
        var centre = Centre(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == current)
            {
                continue;
            }
            var r = s.GetComponent<UIRect>()!.DrawnRect;
            var v = Centre(r) - centre;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f)
            {
                continue;
            }
            var gap = direction.X != 0f ? Gap(from.Y, from.Bottom, r.Y, r.Bottom) : Gap(from.X, from.Right, r.X, r.Right);
            if (inLine && gap > 0f)
            {
                continue;
            }
            var score = along + SidewaysCost * gap;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // How far apart two spans are; 0 when they overlap.
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    public static Vector2 Centre(UIRect rect) => Centre(rect.DrawnRect);

    public static Vector2 Centre(in RectF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
}
