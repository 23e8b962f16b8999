namespace FlipBeat.Engine.Testing;

/// <summary>Removes the folders earlier test runs left under a root.</summary>
public static class StaleFolders
{
    public static void Sweep(string root, TimeSpan olderThan)
    {
        if (!Directory.Exists(root))
            return;
        var before = DateTime.UtcNow - olderThan;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            try
            {
                if (Directory.GetLastWriteTimeUtc(dir) < before)
                    Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder a test made read-only stays; it costs a few bytes.
            }
        }
    }
}
