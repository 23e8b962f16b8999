namespace FlipBeat.Engine;

/// <summary>A text label inside its rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Canvas pixels.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical place in the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;

    public bool Bold { get; set; }

    /// <summary>Wraps at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A soft glow behind the letters.</summary>
    public Color? Glow { get; set; }
}
