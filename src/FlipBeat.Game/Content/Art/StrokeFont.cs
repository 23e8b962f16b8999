/*
 * Turns text into drawable stroke shapes from a table of line strips that is built once, when the
 * class is first used. The table is in glyph heights: x and y are fractions of the letter height,
 * so callers multiply widths by their height h, while the stroke half width r is already in output
 * units. Text walks a string, asks Glyph for the strokes of each character, joins them and moves
 * right by Advance. Measure adds up the same advances, so a caller can centre a line before laying
 * it out with Text.
 */
using System.Numerics;

namespace FlipBeat.Game.Content;

/// <summary>
/// An angular neon-tube alphabet: each glyph is a few line strips in a box one unit tall
/// (y down). Used for the title, the notices and the labels of the art sheet.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Gap after each glyph, as a fraction of the letter height: at a height of 190 it is 45.6.
    /// Measure takes the last one off again.
    /// </summary>
    public const float Spacing = 0.24f;

    /// <summary>
    /// Keys are capitals, digits and signs, so each lookup upper-cases its character first; a
    /// lower-case key added here would never be found.
    /// </summary>
    private static readonly Dictionary<char, (float Width, Vector2[][] Strips)> s_glyphs = Build();

    /// <summary>
    /// False for a space as well: it has no strokes, yet Advance still gives it room.
    /// </summary>
    public static bool Has(char c) => s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width of a text at one unit of height, without trailing spacing.</summary>
    public static float Measure(string text)
    {
        // For "FLIP" the widths 0.55 + 0.55 + 0.3 + 0.6 and four gaps of 0.24 make 2.96, less the
        // last gap 2.72. The clamp is for an empty text, which would otherwise measure -0.24.
        var w = 0f;
        foreach (var ch in text)
        {
            w += Advance(ch);
        }
        return MathF.Max(0f, w - Spacing);
    }

    /// <summary>
    /// A character without a glyph, the space included, takes 0.4 + 0.24 = 0.64 of the height, so
    /// unknown characters leave a blank instead of pulling the text together.
    /// </summary>
    public static float Advance(char ch) =>
        s_glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) ? g.Width + Spacing : 0.4f + Spacing;

    /// <summary>The strokes of one glyph as shapes, its top-left at (x, y), height h, half stroke width r.</summary>
    public static IEnumerable<Shape> Glyph(char ch, float x, float y, float h, float r)
    {
        // An unknown character yields no shapes and does not throw. As an iterator, the method
        // does its work while the caller enumerates, and again on each new enumeration.
        if (!s_glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g))
        {
            yield break;
        }
        foreach (var strip in g.Strips)
        {
            // The points go into a new array because the table's strips are shared by all calls,
            // and some by several glyphs; scaling them in place would spoil later text.
            var pts = new Vector2[strip.Length];
            for (var i = 0; i < strip.Length; i++)
            {
                pts[i] = new Vector2(x + strip[i].X * h, y + strip[i].Y * h);
            }
            yield return new PolylineShape(pts, r);
        }
    }

    /// <summary>All glyph strokes of a line of text merged per glyph, top-left at (x, y).</summary>
    public static List<Shape> Text(string text, float x, float y, float h, float r)
    {
        var shapes = new List<Shape>();
        foreach (var ch in text)
        {
            // Strokes are joined before drawing so that a glow or a translucent fill covers
            // crossings, such as the bar and stem of T, once instead of building up there.
            Shape? glyph = null;
            foreach (var s in Glyph(ch, x, y, h, r))
            {
                glyph = glyph is null ? s : glyph.Union(s);
            }
            // Blank characters add nothing, so the list can be shorter than the text and its
            // indexes do not match character positions.
            if (glyph is not null)
            {
                shapes.Add(glyph);
            }
            // Moves on even when nothing was added, which is how spaces appear. The advance is in
            // glyph heights, hence the factor h.
            x += Advance(ch) * h;
        }
        return shapes;
    }

    /// <summary>
    /// Reads a flat list x0, y0, x1, y1 and so on as points. Coordinates must come in pairs: a last
    /// value without a partner is dropped silently by the integer division.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return pts;
    }

    private static Dictionary<char, (float, Vector2[][])> Build()
    {
        // Octagonal ring shared by O, Q and 0. The first point is repeated at the end because a
        // strip is an open line and closes only that way.
        var o = P(0.15f, 0, 0.45f, 0, 0.6f, 0.15f, 0.6f, 0.85f, 0.45f, 1, 0.15f, 1, 0, 0.85f, 0, 0.15f, 0.15f, 0);
        // Stem and bowl in one strip, from the foot up and round to the middle; P is this alone
        // and R adds a leg.
        var pBowl = P(0, 1, 0, 0, 0.45f, 0, 0.6f, 0.15f, 0.6f, 0.35f, 0.45f, 0.5f, 0, 0.5f);
        // Each entry is the advance width and the strips. The width does not clip: the tail of Q
        // reaches 0.66 across and 1.05 down. Dots, as in '!' and ':', are strokes 0.03 long that
        // get their size from r. A repeated key would silently replace the earlier glyph.
        return new Dictionary<char, (float, Vector2[][])>
        {
            ['A'] = (0.6f, [P(0, 1, 0, 0.25f, 0.15f, 0, 0.45f, 0, 0.6f, 0.25f, 0.6f, 1), P(0, 0.55f, 0.6f, 0.55f)]),
            ['B'] = (0.6f, [P(0, 0, 0, 1, 0.45f, 1, 0.6f, 0.85f, 0.6f, 0.64f, 0.46f, 0.5f, 0, 0.5f), P(0, 0, 0.42f, 0, 0.55f, 0.12f, 0.55f, 0.37f, 0.46f, 0.5f)]),
            ['C'] = (0.6f, [P(0.6f, 0, 0.15f, 0, 0, 0.15f, 0, 0.85f, 0.15f, 1, 0.6f, 1)]),
            ['D'] = (0.6f, [P(0, 0, 0, 1, 0.4f, 1, 0.6f, 0.8f, 0.6f, 0.2f, 0.4f, 0, 0, 0)]),
            ['E'] = (0.55f, [P(0.55f, 0, 0, 0, 0, 1, 0.55f, 1), P(0, 0.5f, 0.42f, 0.5f)]),
            ['F'] = (0.55f, [P(0.55f, 0, 0, 0, 0, 1), P(0, 0.5f, 0.42f, 0.5f)]),
            ['G'] = (0.6f, [P(0.6f, 0, 0.15f, 0, 0, 0.15f, 0, 0.85f, 0.15f, 1, 0.6f, 1, 0.6f, 0.55f, 0.32f, 0.55f)]),
            ['H'] = (0.6f, [P(0, 0, 0, 1), P(0.6f, 0, 0.6f, 1), P(0, 0.5f, 0.6f, 0.5f)]),
            ['I'] = (0.3f, [P(0.15f, 0, 0.15f, 1), P(0, 0, 0.3f, 0), P(0, 1, 0.3f, 1)]),
            ['J'] = (0.6f, [P(0.6f, 0, 0.6f, 0.85f, 0.45f, 1, 0.15f, 1, 0, 0.85f)]),
            ['K'] = (0.6f, [P(0, 0, 0, 1), P(0.6f, 0, 0, 0.58f), P(0.22f, 0.42f, 0.6f, 1)]),
            ['L'] = (0.55f, [P(0, 0, 0, 1, 0.55f, 1)]),
            ['M'] = (0.7f, [P(0, 1, 0, 0, 0.35f, 0.45f, 0.7f, 0, 0.7f, 1)]),
            ['N'] = (0.6f, [P(0, 1, 0, 0, 0.6f, 1, 0.6f, 0)]),
            ['O'] = (0.6f, [o]),
            ['P'] = (0.6f, [pBowl]),
            ['Q'] = (0.6f, [o, P(0.38f, 0.75f, 0.66f, 1.05f)]),
            ['R'] = (0.6f, [pBowl, P(0.3f, 0.5f, 0.6f, 1)]),
            ['S'] = (0.6f, [P(0.6f, 0, 0.15f, 0, 0, 0.15f, 0, 0.35f, 0.15f, 0.5f, 0.45f, 0.5f, 0.6f, 0.65f, 0.6f, 0.85f, 0.45f, 1, 0, 1)]),
            ['T'] = (0.6f, [P(0, 0, 0.6f, 0), P(0.3f, 0, 0.3f, 1)]),
            ['U'] = (0.6f, [P(0, 0, 0, 0.85f, 0.15f, 1, 0.45f, 1, 0.6f, 0.85f, 0.6f, 0)]),
            ['V'] = (0.6f, [P(0, 0, 0.3f, 1, 0.6f, 0)]),
            ['W'] = (0.76f, [P(0, 0, 0.16f, 1, 0.38f, 0.4f, 0.6f, 1, 0.76f, 0)]),
            ['X'] = (0.6f, [P(0, 0, 0.6f, 1), P(0.6f, 0, 0, 1)]),
            ['Y'] = (0.6f, [P(0, 0, 0.3f, 0.5f, 0.6f, 0), P(0.3f, 0.5f, 0.3f, 1)]),
            ['Z'] = (0.6f, [P(0, 0, 0.6f, 0, 0, 1, 0.6f, 1)]),
            ['0'] = (0.6f, [o, P(0.44f, 0.22f, 0.16f, 0.78f)]),
            ['1'] = (0.5f, [P(0.05f, 0.2f, 0.3f, 0, 0.3f, 1), P(0.05f, 1, 0.5f, 1)]),
            ['2'] = (0.6f, [P(0, 0.15f, 0.15f, 0, 0.45f, 0, 0.6f, 0.15f, 0.6f, 0.4f, 0, 1, 0.6f, 1)]),
            ['3'] = (0.6f, [P(0, 0, 0.6f, 0, 0.3f, 0.42f, 0.45f, 0.42f, 0.6f, 0.57f, 0.6f, 0.85f, 0.45f, 1, 0, 1)]),
            ['4'] = (0.6f, [P(0.45f, 1, 0.45f, 0, 0, 0.7f, 0.6f, 0.7f)]),
            ['5'] = (0.6f, [P(0.6f, 0, 0, 0, 0, 0.45f, 0.45f, 0.45f, 0.6f, 0.6f, 0.6f, 0.85f, 0.45f, 1, 0, 1)]),
            ['6'] = (0.6f, [P(0.55f, 0, 0.15f, 0, 0, 0.15f, 0, 0.85f, 0.15f, 1, 0.45f, 1, 0.6f, 0.85f, 0.6f, 0.6f, 0.45f, 0.45f, 0, 0.45f)]),
            ['7'] = (0.6f, [P(0, 0, 0.6f, 0, 0.2f, 1)]),
            ['8'] = (0.6f, [P(0.15f, 0, 0.45f, 0, 0.58f, 0.12f, 0.58f, 0.35f, 0.45f, 0.47f, 0.15f, 0.47f, 0.02f, 0.35f, 0.02f, 0.12f, 0.15f, 0), P(0.15f, 0.47f, 0.45f, 0.47f, 0.6f, 0.62f, 0.6f, 0.86f, 0.45f, 1, 0.15f, 1, 0, 0.86f, 0, 0.62f, 0.15f, 0.47f)]),
            ['9'] = (0.6f, [P(0.6f, 0.55f, 0.15f, 0.55f, 0, 0.4f, 0, 0.15f, 0.15f, 0, 0.45f, 0, 0.6f, 0.15f, 0.6f, 0.85f, 0.45f, 1, 0.05f, 1)]),
            ['_'] = (0.6f, [P(0, 1, 0.6f, 1)]),
            ['-'] = (0.45f, [P(0.05f, 0.55f, 0.4f, 0.55f)]),
            ['!'] = (0.12f, [P(0.06f, 0, 0.06f, 0.66f), P(0.06f, 0.97f, 0.06f, 1)]),
            ['.'] = (0.12f, [P(0.06f, 0.97f, 0.06f, 1)]),
            [','] = (0.12f, [P(0.08f, 0.92f, 0.02f, 1.08f)]),
            [':'] = (0.12f, [P(0.06f, 0.3f, 0.06f, 0.33f), P(0.06f, 0.97f, 0.06f, 1)]),
            ['>'] = (0.5f, [P(0, 0, 0.5f, 0.5f, 0, 1)]),
            ['<'] = (0.5f, [P(0.5f, 0, 0, 0.5f, 0.5f, 1)]),
            ['/'] = (0.45f, [P(0.45f, 0, 0, 1)]),
            ['('] = (0.25f, [P(0.25f, 0, 0.05f, 0.2f, 0.05f, 0.8f, 0.25f, 1)]),
            [')'] = (0.25f, [P(0, 0, 0.2f, 0.2f, 0.2f, 0.8f, 0, 1)]),
            ['+'] = (0.5f, [P(0, 0.55f, 0.5f, 0.55f), P(0.25f, 0.3f, 0.25f, 0.8f)]),
            ['='] = (0.5f, [P(0, 0.4f, 0.5f, 0.4f), P(0, 0.7f, 0.5f, 0.7f)]),
        };
    }
}
