namespace FlipBeat.Engine;

/// <summary>
/// A bar filled from the left by value over maximum. With a change callback it is a control: the focus reaches
/// it and Left and Right move it by <see cref="Step"/>.
/// </summary>
public sealed class Slider : Selectable
{
    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value { get; set; }

    public Color BackColor { get; set; } = new(1f, 1f, 1f, 0.15f);

    public Color FillColor { get; set; } = Color.White;

    /// <summary>How far one key press moves it; 0 for a tenth of its range.</summary>
    public float Step { get; set; }

    /// <summary>Called after a key moved the value; setting the value from code does not call it.</summary>
    public Action<float>? OnValueChanged { get; set; }

    public float Fraction => MaxValue <= MinValue ? 0f : Maths.Clamp01((Value - MinValue) / (MaxValue - MinValue));

    internal override bool CanTakeFocus => OnValueChanged is not null;

    /// <summary>Moves the value by steps, as the arrow keys do.</summary>
    public void Nudge(int steps)
    {
        if (!Interactable || steps == 0)
        {
            return;
        }
        var step = Step > 0f ? Step : (MaxValue - MinValue) / 10f;
        var next = Maths.Clamp(Value + steps * step, MinValue, MaxValue);
        if (next == Value)
        {
            return;
        }
        Value = next;
        OnValueChanged?.Invoke(Value);
    }
}
