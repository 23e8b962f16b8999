/*
 * Turns a string into placed glyphs, using the regular or bold font together with its glyph map.
 * Break splits the text and leaves the range and width of each line in three arrays that belong to
 * the instance; Widest and Draw call it and read them straight away. That result holds only until
 * the next Break, so one instance must serve one thread at a time. Measure leaves the arrays alone
 * and just adds up advances.
 */
using System.Numerics;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Lays out and draws text glyph by glyph (alignment, wrapping, new lines) without making strings or garbage.</summary>
public sealed class TextPainter
{
    public const float LineHeight = 1.2f;

    private readonly FontSet _fonts;
    /// <summary>
    /// Line l runs from _starts[l] up to, but not including, _ends[l] and is _widths[l] wide.
    /// Entries beyond the count Break returned are leftovers of earlier texts.
    /// </summary>
    private int[] _starts = new int[16];
    private int[] _ends = new int[16];
    private float[] _widths = new float[16];

    public TextPainter(FontSet fonts) => _fonts = fonts;

    private (Font Font, GlyphMap Map) Pick(bool bold) => bold ? (_fonts.Bold, _fonts.BoldGlyphs) : (_fonts.Regular, _fonts.RegularGlyphs);

    /// <summary>Width of part of a text on one line.</summary>
    public float Measure(string text, int start, int end, float size, bool bold = false)
    {
        // Lines are not split here: a new line is looked up in the map like any other character.
        // An end past the text is tolerated, and a surrogate pair that end cuts in two is counted
        // whole.
        var map = Pick(bold).Map;
        var w = 0f;
        for (var i = start; i < end && i < text.Length; i++)
        {
            var cp = Codepoint(text, ref i);
            w += map.Advance(cp, size);
        }
        return w;
    }

    /// <summary>Width of the widest line of a text set without wrapping.</summary>
    public float Widest(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }
        var lines = Break(text, Pick(bold).Map, size, float.PositiveInfinity);
        var widest = 0f;
        for (var l = 0; l < lines; l++)
        {
            widest = MathF.Max(widest, _widths[l]);
        }
        return widest;
    }

    public void Draw(string text, in RectF rect, float size, TextAlign align, float verticalAlign, bool wrap, bool bold, Raylib_cs.Color color, Vector2 offset = default)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A == 0)
        {
            return;
        }
        var (font, map) = Pick(bold);
        var lines = Break(text, map, size, wrap ? rect.Width : float.PositiveInfinity);
        var lineHeight = size * LineHeight;
        // Alignment 0 puts the block of lines at the top, 1 at the bottom. Two lines of size 20
        // are 24 high each, so in a rect 100 high at Y 0 with alignment 0.5 the block starts at
        // 26, and half the spare 4 puts the first glyphs at 28.
        var y = rect.Y + (rect.Height - lines * lineHeight) * verticalAlign + (lineHeight - size) / 2f + offset.Y;
        for (var l = 0; l < lines; l++)
        {
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - _widths[l],
                _ => rect.X + (rect.Width - _widths[l]) / 2f,
            } + offset.X;
            for (var i = _starts[l]; i < _ends[l]; i++)
            {
                var cp = Codepoint(text, ref i);
                if (cp != ' ')
                {
                    Raylib.DrawTextCodepoint(font, map.Drawable(cp), new Vector2(x, y), size, color);
                }
                // Steps by the same advance Break added up, so a line ends where its stored width,
                // and so its alignment, says.
                x += map.Advance(cp, size);
            }
            y += lineHeight;
        }
    }

    /// <summary>Splits into lines at new lines and, when a width is given, at the last space that fits.</summary>
    private int Break(string text, GlyphMap map, float size, float maxWidth)
    {
        var lines = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var cp = Codepoint(text, ref i);
            if (cp == '\n')
            {
                AddLine(ref lines, start, at, width);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = map.Advance(cp, size);
            // An infinite width never gets here, so only new lines split then. Requiring at >
            // start keeps at least one glyph on each wrapped line, even when the width is smaller
            // than a glyph.
            if (width + advance > maxWidth && at > start)
            {
                // With advances of 10 and a width of 45, "ab cd" overflows at d: "ab" is stored 20
                // wide, the space is dropped, and 40 - (20 + 10) leaves 10 for the c already
                // passed. A space that opens the line does not count, as breaking there would
                // store an empty line.
                if (lastSpace > start)
                {
                    AddLine(ref lines, start, lastSpace, widthAtSpace);
                    width -= widthAtSpace + map.Advance(' ', size);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(ref lines, start, at, width);
                    start = at;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            width += advance;
        }
        // The rest is stored even when empty, so there is at least one line, and a text ending in
        // a new line gets an empty last one.
        AddLine(ref lines, start, text.Length, width);
        return lines;
    }

    private void AddLine(ref int lines, int start, int end, float width)
    {
        // The three arrays grow together, since one index serves them all, and keep their size for
        // later texts.
        if (lines == _starts.Length)
        {
            Array.Resize(ref _starts, lines * 2);
            Array.Resize(ref _ends, lines * 2);
            Array.Resize(ref _widths, lines * 2);
        }
        _starts[lines] = start;
        _ends[lines] = end;
        _widths[lines] = width;
        lines++;
    }

    /// <summary>The codepoint at i, stepping over the second half of a surrogate pair.</summary>
    private static int Codepoint(string text, ref int i)
    {
        var c = text[i];
        // Leaves i on the pair's second half, so the caller's own i++ lands on the next character.
        // An unpaired half is returned as it is.
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }
        return c;
    }
}
