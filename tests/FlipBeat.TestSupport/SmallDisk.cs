namespace FlipBeat.Engine.Testing;

/// <summary>A tiny tmpfs of the test's own, to be filled to the last byte. Mounting needs root on Linux.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    private SmallDisk(string path)
    {
        Path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    /// <summary>Null where no tmpfs can be mounted (not Linux, not root).</summary>
    public static SmallDisk? TryMount(int bytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }
        var path = Directory.CreateTempSubdirectory("flipbeat-disk-").FullName;
        if (Tool.Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            return null;
        }
        return new SmallDisk(path);
    }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        using var file = new FileStream(_filler, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Empty() => File.Delete(_filler);

    public void Dispose()
    {
        Tool.Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }
}
