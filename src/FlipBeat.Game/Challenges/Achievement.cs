using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>One challenge: what is tested, against what, and what it pays.</summary>
[PlainData]
public sealed class Achievement
{
    public string achievementName = "";
    public AchievementType type = AchievementType.Score;
    public Operation operation = Operation.MoreThan;
    public int whatVariable;
    public Prize prize = Prize.Skin;

    /// <summary>Appended to the owned list as it is, so it carries its own separator if it wants one.</summary>
    public string WonThisSkin = " Won This Skin!";
    public int WonCoins = 1000;
    public Sprite? wonImage;
    public string wonText = "";
    public string description = "";
    public string needSkinBought = "Defaulty";
    public string titleText = "Achievment Unlocked!";
    public Sound getSound = new();
}
