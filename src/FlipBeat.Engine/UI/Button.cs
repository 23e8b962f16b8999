namespace FlipBeat.Engine;

/// <summary>Clicked by a press and a release over it. Bind behaviours' methods, so copies call their own.</summary>
public sealed class Button : Selectable
{
    public Action? OnClick { get; set; }

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public long Clicks { get; private set; }

    /// <summary>Escape and a pad's back button click it: the page's BACK or CLOSE.</summary>
    public bool Cancel { get; set; }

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
