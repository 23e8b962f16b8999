namespace FlipBeat.Engine;

/// <summary>A bar filled from the left by value over maximum.</summary>
public sealed class Slider : Component
{
    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value { get; set; }

    public Color BackColor { get; set; } = new(1f, 1f, 1f, 0.15f);

    public Color FillColor { get; set; } = Color.White;

    public float Fraction => MaxValue <= MinValue ? 0f : Maths.Clamp01((Value - MinValue) / (MaxValue - MinValue));
}
