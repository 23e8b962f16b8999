using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Codepoint to advance width, looked up in a table instead of Raylib's linear search.</summary>
public sealed unsafe class GlyphMap
{
    private const int TableSize = 0x10000;

    private readonly float[] _advance = new float[TableSize];
    private readonly bool[] _present = new bool[TableSize];
    private readonly float _fallback;

    public GlyphMap(Font font)
    {
        BaseSize = Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value < 0 || g.Value >= TableSize)
            {
                continue;
            }
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _present[g.Value] = true;
        }
        _fallback = _present['?'] ? _advance['?'] : BaseSize * 0.5f;
    }

    public int BaseSize { get; }

    public bool Has(int codepoint) => codepoint is >= 0 and < TableSize && _present[codepoint];

    /// <summary>The codepoint drawn for this one: itself, or a stand-in the font has.</summary>
    public int Drawable(int codepoint) => Has(codepoint) ? codepoint : Has(0xFFFD) ? 0xFFFD : '?';

    /// <summary>Advance in pixels at a font size.</summary>
    public float Advance(int codepoint, float size) => (Has(codepoint) ? _advance[codepoint] : _fallback) * size / BaseSize;
}
