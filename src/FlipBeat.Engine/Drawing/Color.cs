/*
 * Colour arithmetic and hex parsing for drawing, with red, green, blue and alpha handled alike.
 */
namespace FlipBeat.Engine;

/// <summary>A colour of four floats, nominally 0..1; sums are not clamped.</summary>
public record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Adds alpha too, so two opaque colours give an alpha of 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Progress outside 0..1 holds the nearer end colour.
        t = Maths.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>From a hex text such as "#22e4ff" or "22e4ffcc".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"'{hex}' is not a colour of 6 or 8 hex digits");
        }
        var v = Convert.ToUInt32(s, 16);
        if (s.Length == 6)
        {
            // Six digits get an opaque alpha as the lowest byte: 22e4ff becomes 22e4ffff, so both
            // forms unpack the same way below.
            v = (v << 8) | 0xFF;
        }
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
