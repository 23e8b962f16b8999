using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// A rectangle of the canvas (1920 × 1080 reference pixels, y down), placed against its parent's rectangle:
/// anchors are fractions of the parent, the pivot a fraction of this rectangle, and <see cref="Size"/> what
/// the rectangle adds to the anchors' span (its whole size when both anchors are the same point).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Worked out by the layout pass of each frame.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The scroll view viewport this rectangle is drawn inside, if any.</summary>
    public RectF? Clip { get; internal set; }

    /// <summary>Scale from the object's transform chain, applied about the pivot.</summary>
    public Vector2 DrawScale { get; internal set; } = Vector2.One;

    public Vector2 PivotPoint => new(ScreenRect.X + ScreenRect.Width * Pivot.X, ScreenRect.Y + ScreenRect.Height * Pivot.Y);

    /// <summary>Fills the parent.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each), placed at an offset with a size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        Size = size;
        return this;
    }

    public bool Contains(Vector2 point)
    {
        if (Clip is { } clip && !clip.Contains(point))
        {
            return false;
        }
        return DrawnRect.Contains(point);
    }

    /// <summary>The rectangle as drawn, after the transform scale about the pivot.</summary>
    public RectF DrawnRect
    {
        get
        {
            var r = ScreenRect;
            if (DrawScale == Vector2.One)
            {
                return r;
            }
            var p = PivotPoint;
            return new RectF(p.X + (r.X - p.X) * DrawScale.X, p.Y + (r.Y - p.Y) * DrawScale.Y, r.Width * DrawScale.X, r.Height * DrawScale.Y);
        }
    }

    internal void Layout(in RectF parent)
    {
        var minX = parent.X + parent.Width * AnchorMin.X;
        var minY = parent.Y + parent.Height * AnchorMin.Y;
        var maxX = parent.X + parent.Width * AnchorMax.X;
        var maxY = parent.Y + parent.Height * AnchorMax.Y;
        var w = maxX - minX + Size.X;
        var h = maxY - minY + Size.Y;
        var px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        var py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        ScreenRect = new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(in RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new RectF(x, y, MathF.Max(0f, MathF.Min(Right, o.Right) - x), MathF.Max(0f, MathF.Min(Bottom, o.Bottom) - y));
    }
}
