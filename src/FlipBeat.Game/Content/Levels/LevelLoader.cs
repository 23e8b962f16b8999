using System.Reflection;

namespace FlipBeat.Game.Content;

/// <summary>
/// Loads the level files built into the game. Each file stands alone: a broken one is left out
/// with its problems listed, and the others load as usual.
/// </summary>
public static class LevelLoader
{
    private const string Prefix = "levels/";

    public static LevelSet LoadEmbedded()
    {
        var assembly = typeof(LevelLoader).Assembly;
        var files = new List<(string Name, string Json)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (resource.StartsWith(Prefix, StringComparison.Ordinal) && resource.EndsWith(".json", StringComparison.Ordinal))
            {
                files.Add((resource, Read(assembly, resource)));
            }
        }
        return Load(files);
    }

    /// <summary>Parses the given files (name and text) and orders the good ones easy, medium, hard.</summary>
    public static LevelSet Load(IEnumerable<(string Name, string Json)> files)
    {
        var levels = new List<LevelData>();
        var errors = new List<string>();
        var sorted = new List<(string Name, string Json)>(files);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var (name, json) in sorted)
        {
            var level = LevelParser.Parse(name, json, errors);
            if (level is null)
            {
                continue;
            }
            var clash = Clash(levels, level);
            if (clash is not null)
            {
                errors.Add(clash);
                continue;
            }
            levels.Add(level);
        }
        levels.Sort(static (a, b) =>
        {
            var byDifficulty = Array.IndexOf(LevelParser.Difficulties, a.difficulty).CompareTo(Array.IndexOf(LevelParser.Difficulties, b.difficulty));
            return byDifficulty != 0 ? byDifficulty : string.CompareOrdinal(a.sceneName, b.sceneName);
        });
        return new LevelSet(levels, errors);
    }

    /// <summary>Two levels may not share a scene name or a best-distance key.</summary>
    private static string? Clash(List<LevelData> levels, LevelData level)
    {
        foreach (var other in levels)
        {
            if (other.sceneName == level.sceneName)
            {
                return $"{level.fileName}: sceneName: '{level.sceneName}' is already the scene of {other.fileName}";
            }
            if (other.highscoreString == level.highscoreString)
            {
                return $"{level.fileName}: highscoreString: '{level.highscoreString}' is already the best-distance key of {other.fileName}";
            }
        }
        return null;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
