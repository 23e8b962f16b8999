using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The look of a teaching level's hints: a dark strip with a glowing edge at the foot of the screen, below
/// the corridor, that lets every click through to the game.
/// </summary>
internal static class HintPanel
{
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_size = new(1280f, 110f);

    public static LevelHints Build(World w, Transform canvas)
    {
        var hints = w.CreateObject("Hints").AddComponent<LevelHints>();
        var panel = Rect(w, "HintPanel", canvas, s_top, new Vector2(0f, 925f), s_size);
        var back = panel.AddComponent<Image>();
        back.Color = Color.FromHex("#0b0820").WithAlpha(0.82f);
        back.Roundness = 0.4f;
        back.BlocksPointer = false;
        var edge = Rect(w, "HintEdge", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(1180f, 6f)).AddComponent<Image>();
        edge.Color = Cyan;
        edge.Roundness = 1f;
        var text = Label(w, "HintText", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1220f, 90f), "", 40f, Color.White, bold: true);
        text.Glow = Cyan.WithAlpha(0.6f);
        hints.panel = panel;
        hints.label = text;
        panel.SetActive(false);
        return hints;
    }
}
