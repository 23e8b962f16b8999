using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// The player's key as a file in the data folder, named after the player, so it can be carried to another machine
/// and imported there. The file is the player's secret: it is written readable by its owner only, and its content
/// is never logged.
/// </summary>
public sealed class PlayerKeyFiles(PlayerKey key, string dataFolder, ILog log) : IPlayerKeyFiles
{
    public const string Secret = "This file is your secret: whoever has it can post under your name. Keep it safe.";

    private const int MostFileBytes = 16 * 1024;

    public string ExportPath(string playerName) => Path.Combine(dataFolder, $"flipbeat-key-{FileSafe(playerName)}.pem");

    public KeyFileAnswer Export(string playerName)
    {
        var path = ExportPath(playerName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options))
            {
                file.Write(key.ExportText());
            }
            log.Write($"player key: exported to {path}");
            return new KeyFileAnswer(true, $"Key saved to {path}. {Secret}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new KeyFileAnswer(false, $"The key could not be written to {path}: {e.Message}");
        }
    }

    public KeyFileAnswer Import(string path, string playerName)
    {
        path = Cleaned(path);
        if (path.Length == 0)
        {
            path = ExportPath(playerName);
        }
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new KeyFileAnswer(false, $"There is no file {path}.");
            }
            if (info.Length > MostFileBytes)
            {
                return new KeyFileAnswer(false, $"{path} is too large to be a player key.");
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new KeyFileAnswer(false, $"{path} cannot be read: {e.Message}");
        }
        if (key.Import(text) is { } refusal)
        {
            return new KeyFileAnswer(false, $"{path}: {refusal}.");
        }
        log.Write($"player key: imported from {path}");
        return new KeyFileAnswer(true, $"Key imported from {path}: your names are yours on this machine now.");
    }

    // A path typed or pasted may come quoted, or as a file:// address from a file manager.
    private static string Cleaned(string path)
    {
        path = path.Trim().Trim('"', '\'').Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            return uri.LocalPath;
        }
        return path;
    }

    private static string FileSafe(string name)
    {
        var kept = new string([.. name.Where(char.IsAsciiLetterOrDigit)]);
        return kept.Length > 0 ? kept : "player";
    }
}
