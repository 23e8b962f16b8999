using FlipBeat.Game.Menu;

namespace FlipBeat.Host.Import;

/// <summary>
/// Lists a folder for the file browser: its folders (hidden ones left out), then the files with a song's
/// extension, each by name. Only reads; a folder that cannot be read gives its error and no lines.
/// </summary>
public static class FolderLister
{
    public const int MostEntries = 2000;

    private static readonly string[] s_songs = [".ogg", ".oga", ".mp3", ".wav", ".flac"];

    public static FolderView List(string path)
    {
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full.TrimEnd(Path.DirectorySeparatorChar)) is { Length: > 0 } p && p != full ? p : null;
        try
        {
            var folder = new DirectoryInfo(full);
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System, RecurseSubdirectories = false };
            var folders = folder.EnumerateDirectories("*", options).Where(d => !d.Name.StartsWith('.')).Take(MostEntries)
                .Select(d => new FolderEntry(d.Name, d.FullName, true)).OrderBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase);
            var files = folder.EnumerateFiles("*", options).Where(f => !f.Name.StartsWith('.') && s_songs.Contains(f.Extension.ToLowerInvariant())).Take(MostEntries)
                .Select(f => new FolderEntry(f.Name, f.FullName, false)).OrderBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase);
            return new FolderView(full, parent, [.. folders, .. files], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return new FolderView(full, parent, [], $"This folder cannot be read ({e.Message}).");
        }
    }
}
