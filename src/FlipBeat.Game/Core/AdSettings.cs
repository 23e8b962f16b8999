using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// The identifiers the ad services know this game by. The host may set its own through the settings
/// "ads-game-id" and "ads-banner-unit"; a value not in the services' form falls back to the built-in one.
/// </summary>
public static class AdSettings
{
    public const string GameIdSetting = "ads-game-id";
    public const string BannerUnitSetting = "ads-banner-unit";

    public const string DefaultGameId = "4172635";
    public const string DefaultBannerUnit = "ca-app-pub-7305194826401739/2817364950";

    /// <summary>The standard banner strip, in device pixels.</summary>
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;

    private const string BannerUnitPrefix = "ca-app-pub-";

    public static string GameId(Services services)
    {
        var value = services.Setting(GameIdSetting);
        return IsGameId(value) ? value : DefaultGameId;
    }

    public static string BannerUnit(Services services)
    {
        var value = services.Setting(BannerUnitSetting);
        return IsBannerUnit(value) ? value : DefaultBannerUnit;
    }

    /// <summary>Seven decimal digits.</summary>
    public static bool IsGameId(string value) => value.Length == 7 && AllDigits(value, 0, 7);

    /// <summary>"ca-app-pub-" + 16-digit publisher + "/" + 10-digit unit.</summary>
    public static bool IsBannerUnit(string value)
    {
        var p = BannerUnitPrefix.Length;
        return value.Length == p + 16 + 1 + 10
            && value.StartsWith(BannerUnitPrefix, StringComparison.Ordinal)
            && AllDigits(value, p, 16)
            && value[p + 16] == '/'
            && AllDigits(value, p + 17, 10);
    }

    private static bool AllDigits(string s, int start, int count)
    {
        for (var i = start; i < start + count; i++)
        {
            if (s[i] is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
    }
}
