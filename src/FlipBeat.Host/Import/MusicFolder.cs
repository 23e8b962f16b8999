namespace FlipBeat.Host.Import;

/// <summary>Where the file browser opens: the XDG music folder (~/.config/user-dirs.dirs), else the home folder.</summary>
public static class MusicFolder
{
    public static string Find(string? home = null, string? configHome = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        configHome ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var dirs = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs) && Read(File.ReadLines(dirs), home) is { } music && Directory.Exists(music))
            {
                return music;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file leaves the home folder.
        }
        return home;
    }

    /// <summary>The XDG_MUSIC_DIR line's folder: "$HOME/…" or an absolute path, in double quotes.</summary>
    public static string? Read(IEnumerable<string> lines, string home)
    {
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line["XDG_MUSIC_DIR=".Length..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                return Path.Combine(home, value[5..].TrimStart('/'));
            }
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
