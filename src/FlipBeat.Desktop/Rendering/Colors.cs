/*
 * Converts float colours to bytes for drawing, and tints or dims them while still floats.
 */
namespace FlipBeat.Desktop.Rendering;

/// <summary>The engine's float colours as Raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(in Engine.Color c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Engine.Color Multiply(in Engine.Color a, in Engine.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Engine.Color Scale(in Engine.Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, 1.2 gives 255, -0.3 gives 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
