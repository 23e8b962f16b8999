using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

/// <summary>What a level-select entry shows beside its best distance: the best percent and tries, and the "NEXT" badge.</summary>
public static class LevelSelectMarks
{
    public static readonly Color Highlight = Cyan.WithAlpha(0.28f);

    /// <summary>The level select's practice switch: every level chosen while it is on opens in practice.</summary>
    public static Toggle PracticeToggle(World w, Transform page)
    {
        var mode = w.Services.Get<LevelPlayMode>();
        Toggle? toggle = null;
        toggle = Toggle(w, "PracticeToggle", page, TopRight, new Vector2(-40f, 110f), "PRACTICE", () => mode.Practice = toggle!.IsOn);
        toggle.IsOn = mode.Practice;
        return toggle;
    }

    public static void Add(World w, GameObject entry, MenuLevel level, NextLevelFocus focus)
    {
        var e = entry.Transform;
        var best = entry.AddComponent<LevelBest>();
        best.HighscoreString = level.HighscoreKey;
        best.end = level.Seconds;
        best.percentText = Label(w, "BestPercent", e, BottomLeft, new Vector2(230f, -66f), new Vector2(380f, 36f), "BEST 0%", 28f, Cyan, bold: true);
        // A tab on top of the entry's PLAY, clear of WATCH beside it.
        var badge = Rect(w, "NextBadge", e, TopRight, new Vector2(-120f, 8f), new Vector2(100f, 44f));
        var image = badge.AddComponent<Image>();
        image.Color = Magenta;
        image.Roundness = 0.5f;
        Label(w, "NextText", badge.Transform, Centre, Vector2.Zero, new Vector2(100f, 44f), "NEXT", 26f, Backdrop, bold: true);
        badge.SetActive(false);
        focus.entries.Add((level.SceneName, entry.GetComponent<Image>()!, badge));
    }
}
