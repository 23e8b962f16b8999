namespace FlipBeat.Leaderboard.Api;

/// <summary>The names the game lets a player register: 5 to 20 UTF-16 code units of printable text.</summary>
public static class PlayerNameRule
{
    public const int MinLength = 5;
    public const int MaxLength = 20;

    public static string? Check(string name)
    {
        if (name.Length < MinLength || name.Length > MaxLength)
        {
            return $"playerName must be {MinLength} to {MaxLength} characters";
        }
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c))
            {
                return "playerName must not contain control characters";
            }
            // A lone surrogate is not text: the stores would save it as U+FFFD and the name would no longer match.
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return "playerName must be valid Unicode text";
            }
        }
        return null;
    }
}
