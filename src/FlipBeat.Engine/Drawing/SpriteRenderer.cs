namespace FlipBeat.Engine;

/// <summary>Draws a sprite at its object's placement, tinted, in order of <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Added light, for glows.</summary>
    public bool Additive { get; set; }

    internal override void Attached() => World.Drawing.Add(this);

}
