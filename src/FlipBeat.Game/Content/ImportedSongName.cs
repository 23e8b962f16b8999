namespace FlipBeat.Game.Content;

/// <summary>The song name a level of an imported song plays: "import:" and the song file's SHA-256; the host loads its clip from the file.</summary>
public static class ImportedSongName
{
    public const string Prefix = "import:";

    public static string Of(string sha) => Prefix + sha;

    public static bool Is(string song) =>
        song.Length == Prefix.Length + 64 && song.StartsWith(Prefix, StringComparison.Ordinal)
        && song.AsSpan(Prefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;
}
