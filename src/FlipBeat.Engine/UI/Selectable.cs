namespace FlipBeat.Engine;

/// <summary>A control the keyboard and a pad can reach: the focus moves to it, and Enter or the pad's confirm presses it.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Off for controls the keys must never land on (one that a play key would press by accident).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Where the focus lands when its page opens: the page's main action.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The focus is on it and shown.</summary>
    public bool HasFocus => World.UI.FocusedControl == this;

    /// <summary>Whether the focus may rest here now, beyond being active, interactable and uncovered.</summary>
    internal virtual bool CanTakeFocus => true;
}
