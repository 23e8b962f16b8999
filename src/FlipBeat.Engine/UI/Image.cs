namespace FlipBeat.Engine;

/// <summary>A picture filling its rectangle; with no sprite, a plain coloured rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the sprite as nine slices by its borders.</summary>
    public bool Sliced { get; set; }

    /// <summary>Rounded corners for a plain rectangle, as a fraction of its shorter side (0..0.5).</summary>
    public float Roundness { get; set; }

    /// <summary>Catches the pointer, so controls under it are not clicked.</summary>
    public bool BlocksPointer { get; set; }

    public bool Additive { get; set; }
}
