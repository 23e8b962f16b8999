namespace FlipBeat.Game;

/// <summary>The keys of the save store. A level's best distance has no fixed key: each level names its own.</summary>
public static class SaveKeys
{
    public const string Music = "Music";

    /// <summary>Whole milliseconds the picture trails the heard song (the player's calibration); absent is 0.</summary>
    public const string AudioOffsetMs = "AudioOffsetMs";

    /// <summary>"On" plays a tick on every main beat of a level's chart; anything else, or absent, none.</summary>
    public const string BeatClick = "BeatClick";
    public const string SFX = "SFX";

    /// <summary>The key bound to tap and to pause, by its name ("X", "LeftShift"); absent: Space, Up and W tap, P pauses.</summary>
    public const string TapKey = "TapKey";
    public const string PauseKey = "PauseKey";
    public const string SavedName = "SavedName";
    public const string Coins = "Coins";
    public const string Stars = "Stars";
    public const string PurchasedItems = "PurchasedItems";
    public const string EquipedSkin = "EquipedSkin";
    public const string EquipedAirplane = "EquipedAirplane";
    public const string CompletedChallenges = "CompletedChallenges";
    public const string LeaderboardPlace = "LeaderboardPlace";
    public const string CompletedGame = "CompletedGame";

    /// <summary>The key of a level's attempt count, beside its best-distance key.</summary>
    public static string AttemptsOf(string highscoreKey) => "Attempts " + highscoreKey;

    public const string On = "On";
    public const string Off = "Off";

    /// <summary>Separator appended after each name of a stored list.</summary>
    public const string ListSeparator = ", ";
}
