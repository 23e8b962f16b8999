namespace FlipBeat.Game.Menu;

/// <summary>Text cut to fit a line of the menu.</summary>
public static class MenuText
{
    public static string Clip(string text, int most) => text.Length <= most ? text : text[..(most - 1)].TrimEnd() + "…";

    /// <summary>A level's name cut to fit, the difficulty at its end (" (Hard)") kept whole.</summary>
    public static string LevelName(string name, int most)
    {
        var cut = name.LastIndexOf(" (", StringComparison.Ordinal);
        if (name.Length <= most || cut <= 0 || !name.EndsWith(')'))
        {
            return Clip(name, most);
        }
        var end = name[cut..];
        return end.Length + 2 > most ? Clip(name, most) : Clip(name[..cut], most - end.Length) + end;
    }
}
