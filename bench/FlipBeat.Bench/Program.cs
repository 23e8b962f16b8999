/*
 * Dispatches the first command-line argument to the matching entry of a command table and returns
 * that command's exit code. Some entries are started by the program itself: the players benchmark
 * launches copies of this executable under its own name, so that key has to match the one it
 * passes.
 */
namespace FlipBeat.Bench;

/// <summary>Runs one named benchmark or tool and prints its figures.</summary>
public static class Program
{
    // Each benchmark or tool lives in its own file; add one line here for it.
    private static readonly Dictionary<string, Func<string[], int>> s_commands = new()
    {
        ["art-sheet"] = ArtSheet.Run,
        ["engine"] = EngineBench.Run,
        ["leaderboard"] = LeaderboardBench.Run,
        ["leaderboard-fuzz"] = LeaderboardFuzzBench.Run,
        ["synth"] = SynthBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["render-songs"] = RenderSongsCommand.Run,
        ["write-levels"] = WriteLevelsCommand.Run,
        ["check-charts"] = CheckChartsCommand.Run,
        ["obstacles"] = ObstaclesBench.Run,
        ["level"] = LevelBench.Run,
        ["level-boards"] = LevelBoardsBench.Run,
        ["render"] = RenderBench.Run,
        ["beats"] = BeatsBench.Run,
        ["import"] = ImportBench.Run,
        ["import-charts"] = ImportChartsBench.Run,
        ["players"] = PlayersBench.Run,
        ["verify"] = VerifyBench.Run,
        ["editor"] = EditorBench.Run,
        ["memory"] = MemoryBench.Run,
        [MemoryBench.ChildCommand] = MemoryChild.Run,
    };

    public static int Main(string[] args)
    {
        // Names are matched exactly, including case. Calling without a name is a plain request for
        // help and exits with 0, an unknown name with 2.
        if (args.Length == 0 || !s_commands.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("usage: FlipBeat.Bench <name> [options]");
            Console.WriteLine("names: " + string.Join(", ", s_commands.Keys.Order()));
            return args.Length == 0 ? 0 : 2;
        }
        // The command sees only the arguments after its own name.
        return run(args[1..]);
    }
}
