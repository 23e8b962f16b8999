namespace FlipBeat.Engine.Testing;

/// <summary>
/// A file no one may write, root included (root ignores file modes): chattr +i. Not every file system or
/// machine allows it; then there is none and the test has nothing to check.
/// </summary>
public sealed class ImmutableFile : IDisposable
{
    private ImmutableFile(string path) => Path = path;

    public string Path { get; }

    public static ImmutableFile? TryMake(string path) =>
        OperatingSystem.IsLinux() && Tool.Run("chattr", "+i", path) == 0 ? new ImmutableFile(path) : null;

    public void Dispose() => Tool.Run("chattr", "-i", Path);
}
