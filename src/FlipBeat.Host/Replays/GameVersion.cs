using System.Reflection;

namespace FlipBeat.Host.Replays;

/// <summary>The game's version as replays carry it: a replay plays the same only on the same game.</summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var game = typeof(FlipBeat.Game.GameManager).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? game.GetName().Version?.ToString() ?? "0";
        return version.Length > 64 ? version[..64] : version;
    }
}
