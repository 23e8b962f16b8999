namespace FlipBeat.Host.Platform;

/// <summary>
/// Where the song cache lives when no data folder is given: the platform's cache folder, which backups skip and
/// cleaners may empty ($XDG_CACHE_HOME/flipbeat or ~/.cache/flipbeat, ~/Library/Caches/FlipBeat,
/// %LOCALAPPDATA%\FlipBeat\Cache).
/// </summary>
public static class CacheDirectory
{
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(DataDirectory.LocalAppData(), "FlipBeat", "Cache");
        }
        var home = DataDirectory.Home(environment);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "FlipBeat");
        }
        var xdg = environment("XDG_CACHE_HOME");
        // The XDG rules ignore a relative value.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? Path.Combine(xdg, "flipbeat") : Path.Combine(home, ".cache", "flipbeat");
    }

    /// <summary>
    /// Moves the songs an older version cached in the data folder (its cache/ subfolder) to the cache folder,
    /// once: when the cache folder does not exist yet. A failure leaves them where they were, to be rendered anew.
    /// </summary>
    public static void MoveOld(string oldFolder, string folder, Engine.ILog log)
    {
        if (!Directory.Exists(oldFolder) || Directory.Exists(folder))
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(folder))!);
            Directory.Move(oldFolder, folder);
        }
        catch (IOException)
        {
            // Another disk: file by file.
            MoveFiles(oldFolder, folder, log);
        }
        catch (UnauthorizedAccessException e)
        {
            log.Write($"cannot move the song cache from {oldFolder} to {folder} ({e.Message}); the songs are made again");
        }
    }

    private static void MoveFiles(string oldFolder, string folder, Engine.ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.EnumerateFiles(oldFolder, "*.song"))
            {
                File.Move(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            }
            Directory.Delete(oldFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot move the song cache from {oldFolder} to {folder} ({e.Message}); the songs are made again");
        }
    }
}
