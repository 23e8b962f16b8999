using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The two identifiers the ad services know the game by, shared by the menu and the level.
/// They are host settings so a build can carry its own; the defaults are the services' public test values.
/// </summary>
public static class AdSettings
{
    public const string GameIdSetting = "ads-game-id";
    public const string BannerUnitSetting = "ads-banner-unit";

    public const string DefaultGameId = "1486550";
    public const string DefaultBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>The standard banner size, in device points.</summary>
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;

    public static string GameId(Services services) => services.Setting(GameIdSetting, DefaultGameId);

    public static string BannerUnit(Services services) => services.Setting(BannerUnitSetting, DefaultBannerUnit);
}
