namespace FlipBeat.Host.Tests;

/// <summary>A fresh folder under the system's temporary folder for one test's files.</summary>
public static class TestDirectory
{
    public static string Make(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flipbeat-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
