namespace FlipBeat.Game.Menu;

/// <summary>Text cut to fit a line of the menu.</summary>
public static class MenuText
{
    public static string Clip(string text, int most) => text.Length <= most ? text : text[..(most - 1)] + "…";
}
