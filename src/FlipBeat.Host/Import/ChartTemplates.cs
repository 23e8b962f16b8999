using FlipBeat.Game.Content;
using FlipBeat.Game.Import;

namespace FlipBeat.Host.Import;

/// <summary>Each difficulty's built-in level, whose tuning an imported chart takes, and the tightest flip window its chart has.</summary>
public static class ChartTemplates
{
    private static readonly Lazy<IReadOnlyList<(LevelData Level, float Window)>> s_all = new(Load);

    public static IReadOnlyList<(LevelData Level, float Window)> All => s_all.Value;

    private static IReadOnlyList<(LevelData Level, float Window)> Load()
    {
        var list = new List<(LevelData, float)>();
        foreach (var difficulty in ChartStyle.Difficulties)
        {
            var level = LevelLoader.LoadEmbedded().Levels.First(l => l.difficulty == difficulty);
            list.Add((level, ChartChecker.Check(level, SongLibrary.Find(level.song)!).TightestWindow));
        }
        return list;
    }
}
