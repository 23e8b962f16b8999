using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Fullscreen as the window is now (the command line may have chosen it over the saved choice), told by the
/// host each frame, and a change the player asked on the settings page, until the host makes it.
/// </summary>
public sealed class WindowMode
{
    /// <summary>Whether the window is fullscreen; null where there is no window.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>Fullscreen or not as the player just asked; the host clears it once the window follows.</summary>
    public bool? Asked { get; set; }

    /// <summary>What the settings show: the change asked, else the window as it is, else the saved choice.</summary>
    public bool Shown(IKeyValueStore store) => Asked ?? Fullscreen ?? DisplaySettings.IsOn(store, DisplaySettings.FullscreenKey);

    /// <summary>The other mode than the one shown, saved as the player's choice and asked of the window.</summary>
    public void Toggle(IKeyValueStore store)
    {
        var want = !Shown(store);
        DisplaySettings.Set(store, DisplaySettings.FullscreenKey, want);
        Asked = want;
    }
}
