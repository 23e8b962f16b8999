using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Opens one page of the menu when the menu first opens, as the host's "menu-page" setting names it, so a
/// page can be looked at (and pictured) straight from the command line.
/// </summary>
public sealed class StartPage : Behaviour
{
    public const string Setting = "menu-page";

    public static readonly string[] Names = ["levels", "shop", "challenges", "leaderboard", "settings", "display", "name"];

    public MenuScene.Parts? parts;

    protected override void Start()
    {
        var name = Services.Setting(Setting);
        if (parts is null || name.Length == 0)
        {
            return;
        }
        // Only the first opening: coming back from a level shows the main page as always.
        Services.Settings.Remove(Setting);
        switch (name)
        {
            case "levels":
                parts.Menu.GameStart();
                break;
            case "shop":
                parts.ShopPage.SetActive(true);
                break;
            case "challenges":
                parts.ChallengePage.SetActive(true);
                break;
            case "leaderboard":
                parts.LeaderboardPage.SetActive(true);
                parts.Leaderboard.GetScores();
                break;
            case "settings":
                parts.SettingsPage.SetActive(true);
                break;
            case "display":
                parts.SettingsPage.SetActive(true);
                parts.Buttons["DisplaySettingsButton"].OnClick?.Invoke();
                break;
            case "name":
                parts.Intro.SetActive(false);
                parts.NamePage.SetActive(true);
                break;
        }
    }
}
