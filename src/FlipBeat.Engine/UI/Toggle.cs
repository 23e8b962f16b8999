namespace FlipBeat.Engine;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> from code does not call back; only a click does, after
/// the state has changed.
/// </summary>
public sealed class Toggle : Selectable
{
    public bool IsOn { get; set; }

    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>Shown while on; optional.</summary>
    public GameObject? Checkmark { get; set; }

    public bool Hovered { get; internal set; }

    public void Click()
    {
        if (!Interactable)
        {
            return;
        }
        IsOn = !IsOn;
        OnValueChanged?.Invoke(IsOn);
    }
}
