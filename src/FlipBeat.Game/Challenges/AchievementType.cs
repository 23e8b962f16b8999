namespace FlipBeat.Game;

/// <summary>What a challenge tests.</summary>
public enum AchievementType
{
    Score = 0,
    Coins = 1,
    Stars = 2,
    CompletedGame = 3,
    BoughtSkin = 4,
    HighscorePlace = 5,
}
