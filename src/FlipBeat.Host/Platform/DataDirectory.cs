namespace FlipBeat.Host.Platform;

/// <summary>
/// Where the save file lives when no folder is given: the platform's folder for application data
/// ($XDG_DATA_HOME/flipbeat or ~/.local/share/flipbeat, ~/Library/Application Support/FlipBeat,
/// %LOCALAPPDATA%\FlipBeat).
/// </summary>
public static class DataDirectory
{
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(LocalAppData(), "FlipBeat");
        }
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "flipbeat");
        }
        return Path.Combine(Home(environment), ".local", "share", "flipbeat");
    }

    /// <summary>%LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS; not made or checked here.</summary>
    public static string LocalAppData() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    public static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify) : home;
    }
}
