using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The game's colours, for the art and every scene: the neon hues, the dark ground, and the interface's
/// own fills and texts. Scenery that follows the level's colour cycle is painted in greys
/// (<see cref="Tint"/> and friends) so the renderer's tint gives it the level's hue.
/// </summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#07060f");
    public static readonly Color Deep = Color.FromHex("#0e0b22");
    public static readonly Color Ink = Color.FromHex("#18143a");
    public static readonly Color Steel = Color.FromHex("#2a2752");

    public static readonly Color Cyan = Color.FromHex("#22e4ff");
    public static readonly Color Magenta = Color.FromHex("#ff2bd6");
    public static readonly Color Pink = Color.FromHex("#ff5fa8");
    public static readonly Color Purple = Color.FromHex("#9b5cff");
    public static readonly Color Blue = Color.FromHex("#3d7bff");
    public static readonly Color Lime = Color.FromHex("#a6ff3a");
    public static readonly Color Mint = Color.FromHex("#2bffa6");
    public static readonly Color Yellow = Color.FromHex("#ffe14a");
    public static readonly Color Gold = Color.FromHex("#ffb627");
    public static readonly Color Orange = Color.FromHex("#ff8a1f");
    public static readonly Color Red = Color.FromHex("#ff3050");
    public static readonly Color Ice = Color.FromHex("#cfeaff");
    public static readonly Color White = Color.White;

    /// <summary>What shows behind everything: the camera's clear colour and the menu's ground; bluer than <see cref="Night"/>.</summary>
    public static readonly Color Backdrop = Color.FromHex("#0b0420");

    /// <summary>The interface's boxes: panels over the scene, opaque pages, tiles inside them and slider tracks.</summary>
    public static readonly Color PanelFill = new(0.09f, 0.05f, 0.2f, 0.94f);

    /// <summary>Full-screen pages are opaque: on the dark menu even a faint main page behind them reads as clutter.</summary>
    public static readonly Color PageFill = PanelFill.WithAlpha(1f);

    public static readonly Color TileFill = new(0.16f, 0.1f, 0.32f, 1f);
    public static readonly Color TrackFill = Color.FromHex("#281854");

    /// <summary>The veil over a level behind its pause and result screens.</summary>
    public static readonly Color Dimmer = new(0.02f, 0.01f, 0.08f, 0.72f);

    /// <summary>The veil over a row that is still locked.</summary>
    public static readonly Color Shade = new(0.03f, 0.01f, 0.08f, 0.62f);

    /// <summary>Body text and quieter captions.</summary>
    public static readonly Color Soft = new(0.78f, 0.8f, 0.95f, 1f);

    public static readonly Color Dim = new(0.55f, 0.5f, 0.75f, 1f);

    /// <summary>Full-bright grey: takes the tint colour exactly.</summary>
    public static readonly Color Tint = Color.White;

    /// <summary>Dark grey body of tinted scenery: stays dark, with a trace of the hue once tinted.</summary>
    public static readonly Color TintBody = new(0.11f, 0.11f, 0.11f, 1f);

    public static readonly Color TintMid = new(0.45f, 0.45f, 0.45f, 1f);

    /// <summary>A few level colours that suit the tinted scenery (for previews; levels bring their own).</summary>
    public static readonly Color[] SampleLevelColours = [Cyan, Magenta, Lime, Orange, Purple];
}
