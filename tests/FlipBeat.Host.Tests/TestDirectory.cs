using FlipBeat.Engine.Testing;

namespace FlipBeat.Host.Tests;

/// <summary>A fresh folder under the system's temporary folder for one test's files.</summary>
public static class TestDirectory
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "flipbeat-tests");

    // Tests hand their folders to games and stores that outlive the assertion, so each run sweeps what
    // earlier runs left instead; a day's margin keeps clear of a run still going beside this one.
    static TestDirectory() => StaleFolders.Sweep(Root, TimeSpan.FromDays(1));

    public static string Make(string name)
    {
        var dir = Path.Combine(Root, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
