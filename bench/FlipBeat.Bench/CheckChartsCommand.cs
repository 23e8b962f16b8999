using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// check-charts [DIR]: loads the levels built into the game (or the *.json files of DIR, to
/// check hand edits before building) and prints each one's chart problems and figures.
/// </summary>
public static class CheckChartsCommand
{
    public static int Run(string[] args)
    {
        var set = args.Length > 0
            ? LevelLoader.Load(Directory.GetFiles(args[0], "*.json").Select(f => (Path.GetFileName(f), File.ReadAllText(f))))
            : LevelLoader.LoadEmbedded();
        var problems = set.Errors.Count;
        foreach (var error in set.Errors)
        {
            Console.WriteLine("load error: " + error);
        }
        foreach (var level in set.Levels)
        {
            var song = SongLibrary.Find(level.song)!;
            var report = ChartChecker.Check(level, song);
            var walls = report.Obstacles.Count(o => !o.Smasher);
            Console.WriteLine($"{level.fileName} \"{level.sceneName}\" ({level.difficulty}, {song.Name} at {song.Bpm} BPM): " +
                $"{walls} walls, {report.Obstacles.Count - walls} smashers, {level.beats.Count} beats, {level.bass.Count} bass hits, {level.speedUp.Count} speed-up entries; " +
                $"drop {level.dropTime}-{level.playerFlyEnd} s, end {level.end} m, top speed {report.MaxSpeed:0.0}, tightest flip window {report.TightestWindow:0.00} s: " +
                (report.Ok ? "ok" : $"{report.Problems.Count} problems"));
            foreach (var p in report.Problems)
            {
                Console.WriteLine("  " + p);
            }
            problems += report.Problems.Count;
        }
        return problems == 0 ? 0 : 1;
    }
}
