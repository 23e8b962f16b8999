namespace FlipBeat.Engine;

/// <summary>Clicked by a press and a release over it. Bind behaviours' methods, so copies call their own.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public Action? OnClick { get; set; }

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public long Clicks { get; private set; }

    /// <summary>A click as the pointer makes it; does nothing while not interactable.</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }
        Clicks++;
        OnClick?.Invoke();
    }
}
