using System.Text;

namespace FlipBeat.Leaderboard.Names;

/// <summary>
/// What a name looks like, as a key: two names with one key would pass for each other on the board,
/// so only the first to be kept may use it. The key is the name in NFKC (full-width letters, ligatures
/// and the like become plain ones), Cyrillic and Greek look-alikes of Latin letters replaced by the
/// Latin letter, case folded, emoji presentation selectors dropped.
/// </summary>
public static class PlayerNameKey
{
    public static string Of(string name)
    {
        var compatible = name.Normalize(NormalizationForm.FormKC);
        var key = new StringBuilder(compatible.Length);
        Span<char> units = stackalloc char[2];
        foreach (var rune in compatible.EnumerateRunes())
        {
            if (rune.Value is 0xFE0E or 0xFE0F)
            {
                continue;
            }
            // Capitals first: a Greek capital Nu looks like N, but folded to ν it would look like v.
            var folded = Rune.ToLowerInvariant(Rune.ToUpperInvariant(LookalikeLetters.Capital(rune)));
            key.Append(units[..LookalikeLetters.Small(folded).EncodeToUtf16(units)]);
        }
        return key.ToString();
    }

    /// <summary>
    /// Without the operating system's Unicode library the runtime's normalisation does nothing, and the
    /// name checks would quietly let look-alikes through; the server refuses to start instead.
    /// </summary>
    public static bool NormalisationWorks() =>
        "e\u0301".Normalize(NormalizationForm.FormC) == "\u00E9" && "\uFF21".Normalize(NormalizationForm.FormKC) == "A";
}
