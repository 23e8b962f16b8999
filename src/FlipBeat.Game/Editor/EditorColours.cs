using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>The colours a level's cycle may take in the editor: the game's neon palette, in turn.</summary>
public static class EditorColours
{
    public static readonly Color[] All = [Palette.Cyan, Palette.Magenta, Palette.Pink, Palette.Purple, Palette.Blue, Palette.Lime, Palette.Mint, Palette.Yellow, Palette.Gold, Palette.Orange, Palette.Red];

    /// <summary>The palette's colour after <paramref name="colour"/>; the first one for a colour not in it.</summary>
    public static Color After(Color colour)
    {
        var i = Array.IndexOf(All, colour);
        return All[(i + 1) % All.Length];
    }
}
