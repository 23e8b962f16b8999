using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The player's display and comfort choices, saved in the store. Every one reads as the game always played
/// when absent: windowed, drawn as often as the display refreshes, full flashes, the frame-rate readout shown, an
/// immediate resume. The window's choices (fullscreen, vsync, the frame cap) are the host's to apply.
/// </summary>
public static class DisplaySettings
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string ReduceFlashingKey = "ReduceFlashing";
    public const string ShowFpsKey = "ShowFps";
    public const string ResumeCountdownKey = "ResumeCountdown";

    /// <summary>The frame cap's choices as saved, in the order the settings page steps through them.</summary>
    public const string Cap60 = "60";
    public const string Cap120 = "120";
    public const string Cap144 = "144";
    public const string CapDisplay = "Display";
    public const string CapUnlimited = "Unlimited";

    public static readonly string[] FrameCaps = [Cap60, Cap120, Cap144, CapDisplay, CapUnlimited];

    /// <summary>How much of a scenery pulse is left with reduced flashing.</summary>
    public const float GentlePulse = 0.35f;

    public static bool IsOn(IKeyValueStore store, string key) => store.GetString(key) == SaveKeys.On;

    public static bool ReducesFlashing(IKeyValueStore store) => IsOn(store, ReduceFlashingKey);

    public static bool ShowsFps(IKeyValueStore store) => store.GetString(ShowFpsKey) != SaveKeys.Off;

    public static bool CountsDown(IKeyValueStore store) => IsOn(store, ResumeCountdownKey);

    /// <summary>The saved frame cap, or the display's own rate (how the window draws unless told) when absent or unknown.</summary>
    public static string FrameCap(IKeyValueStore store) =>
        Array.IndexOf(FrameCaps, store.GetString(FrameCapKey)) >= 0 ? store.GetString(FrameCapKey) : CapDisplay;

    /// <summary>Frames per second a cap stands for: 0 for no cap, -1 for the display's own rate.</summary>
    public static int CapRate(string cap) => cap switch
    {
        Cap120 => 120,
        Cap144 => 144,
        CapDisplay => -1,
        CapUnlimited => 0,
        _ => 60,
    };

    /// <summary>The next cap after this one, wrapping round.</summary>
    public static string NextCap(string cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    public static void Set(IKeyValueStore store, string key, bool on) => store.SetString(key, on ? SaveKeys.On : SaveKeys.Off);
}
