using System.Globalization;
using System.Text;

namespace FlipBeat.Leaderboard.Names;

/// <summary>
/// The names the game lets a player register: 5 to 20 UTF-16 code units of printable text, kept in
/// NFC. Refused besides: anything a reader cannot see or that changes how text around it is shown
/// (format and bidi controls, zero-width and filler characters, private-use and unassigned code
/// points, spaces other than the plain one), and a plain space at either end.
/// </summary>
public static class PlayerNameRule
{
    public const int MinLength = 5;
    public const int MaxLength = 20;

    public const string LengthError = "playerName must be 5 to 20 characters";
    public const string ControlError = "playerName must not contain control characters";
    public const string UnicodeError = "playerName must be valid Unicode text";
    public const string InvisibleError = "playerName must not contain invisible, format or private-use characters";
    public const string BlankError = "playerName must not be blank";
    public const string EdgeSpaceError = "playerName must not start or end with a space";

    /// <summary>The name as it is kept, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Accept(string name, out string error)
    {
        error = "";
        if (!IsValidText(name))
        {
            error = UnicodeError;
            return null;
        }
        var kept = name.Normalize(NormalizationForm.FormC);
        if (kept.Length < MinLength || kept.Length > MaxLength)
        {
            error = LengthError;
            return null;
        }
        var previous = UnicodeCategory.OtherNotAssigned;
        foreach (var rune in kept.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                error = ControlError;
                return null;
            }
            if (IsInvisible(rune, previous))
            {
                error = InvisibleError;
                return null;
            }
            previous = Rune.GetUnicodeCategory(rune);
        }
        if (kept.AsSpan().Trim(' ').IsEmpty)
        {
            error = BlankError;
            return null;
        }
        if (kept[0] == ' ' || kept[^1] == ' ')
        {
            error = EdgeSpaceError;
            return null;
        }
        return kept;
    }

    // A lone surrogate is not text: the stores would save it as U+FFFD and the name would no longer match.
    private static bool IsValidText(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(name[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsInvisible(Rune rune, UnicodeCategory previous)
    {
        var value = rune.Value;
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Format:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
                return true;
            case UnicodeCategory.SpaceSeparator:
                return value != ' ';
        }
        // An emoji's presentation selector is fine right after a symbol, and nowhere else.
        if (value is 0xFE0E or 0xFE0F)
        {
            return previous != UnicodeCategory.OtherSymbol;
        }
        return value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x2800 or 0x3164 or 0xFFA0
            or (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0D) or (>= 0xE0100 and <= 0xE01EF);
    }
}
