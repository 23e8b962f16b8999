namespace FlipBeat.Game.Content;

/// <summary>
/// One coat of paint applied from a shape's distance field. Several layers of one shape are painted
/// in one pass (the distance is worked out once per pixel), which keeps neon looks cheap.
/// </summary>
public readonly record struct Layer(LayerKind Kind, float Reach, Paint Paint, BlendMode Blend, float Opacity, float Grow)
{
    public static Layer Fill(Paint paint, float grow = 0f, float opacity = 1f, BlendMode blend = BlendMode.Over) =>
        new(LayerKind.Fill, 0f, paint, blend, opacity, grow);

    /// <summary>An outline of the given width centred on the edge (moved outward by grow).</summary>
    public static Layer Stroke(float width, Paint paint, float grow = 0f, float opacity = 1f) =>
        new(LayerKind.Stroke, width / 2f, paint, BlendMode.Over, opacity, grow);

    /// <summary>Light falling off outside over radius; full inside.</summary>
    public static Layer Glow(float radius, Paint paint, float strength = 1f, BlendMode blend = BlendMode.Add) =>
        new(LayerKind.Glow, radius, paint, blend, strength, 0f);

    /// <summary>Light falling off on both sides of the edge.</summary>
    public static Layer EdgeGlow(float radius, Paint paint, float strength = 1f, BlendMode blend = BlendMode.Add) =>
        new(LayerKind.EdgeGlow, radius, paint, blend, strength, 0f);
}

public enum LayerKind
{
    Fill,
    Stroke,
    Glow,
    EdgeGlow,
}
