namespace FlipBeat.Game.Menu;

/// <summary>A folder as the file browser shows it: its folders, then the song files the game reads, by name.</summary>
public sealed record FolderView(string Path, string? Parent, IReadOnlyList<FolderEntry> Entries, string? Error);

/// <summary>One line of a folder listing.</summary>
public sealed record FolderEntry(string Name, string Path, bool IsFolder);
