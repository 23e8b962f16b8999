/*
 * Launches the built game as a separate process and reads its start-up times from the last line it
 * prints. Run makes sure of a display, the repository and a build, then calls Start once on a
 * fresh data folder and again for each warm run on the same folder, so the first launch must come
 * first to fill the cache. A failed Start prints its reason and returns null, which ends the
 * benchmark. The exit code is 0 for a goal met or a skipped run, 1 for a miss or failure and 2 for
 * wrong arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace FlipBeat.Bench;

/// <summary>
/// startup: how long the built game takes from its process start to the first drawn frame of the menu with the
/// music ready, first with an empty song cache (the songs are rendered), then with the cache that run left
/// (goal: under one second). Runs the real game in a window, under xvfb-run when there is no display.
/// Options: --warm N runs the warm start N times and reports each and the median.
/// </summary>
public static class StartupBenchmark
{
    public const double GoalMs = 1000;

    /// <summary>
    /// Relative to the repository root. It must agree with the configuration and project that
    /// BuildGame builds, or a good build is reported as failed.
    /// </summary>
    private const string GameDll = "src/FlipBeat.Desktop/bin/Release/net10.0/FlipBeat.dll";
    /// <summary>
    /// Applies to each launch by itself, including the first, which has the songs to render.
    /// </summary>
    private const int TimeoutSeconds = 180;

    public static int Run(string[] args)
    {
        var warmRuns = 1;
        // Accepts either no arguments or exactly --warm with a whole number above zero; the parse
        // writes into warmRuns, which otherwise stays 1.
        if (args.Length > 0 && !(args.Length == 2 && args[0] == "--warm" && int.TryParse(args[1], CultureInfo.InvariantCulture, out warmRuns) && warmRuns > 0))
        {
            Console.WriteLine("usage: FlipBeat.Bench startup [--warm N]");
            return 2;
        }
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display && !OnPath("xvfb-run"))
        {
            Console.WriteLine("start-up: skipped, there is no display (DISPLAY is not set) and no xvfb-run to make one");
            // Skipping returns 0, so a machine without a screen does not count as a failure.
            return 0;
        }
        var root = RepoRoot();
        if (root is null)
        {
            Console.WriteLine("start-up: skipped, the repository (FlipBeat.slnx) was not found above the current folder or the bench");
            return 0;
        }
        var game = Path.Combine(root, GameDll);
        // Builds only when the file is missing. An existing build is timed as it stands, so
        // rebuild after changing the game.
        if (!File.Exists(game) && !BuildGame(root))
        {
            return 1;
        }
        Console.WriteLine($"start-up: {Environment.ProcessorCount} cores, load average {MachineLoad.Average(all: true)}, {(display ? "on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY") : "under xvfb-run")}");
        // The new GUID makes sure the folder does not exist yet, so the first run really starts
        // without a cache, and keeps benchmarks running side by side apart.
        var data = Path.Combine(Path.GetTempPath(), "flipbeat-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var empty = Start(game, data, display);
            if (empty is null)
            {
                return 1;
            }
            Print("empty song cache", empty);
            var warm = new List<double>();
            for (var i = 0; i < warmRuns; i++)
            {
                var run = Start(game, data, display);
                if (run is null)
                {
                    return 1;
                }
                Print("warm song cache", run);
                warm.Add(run.MenuReadyMs);
            }
            warm.Sort();
            // With an even count this is the upper of the two middle values: of 4 runs, the third
            // quickest.
            var median = warm[warm.Count / 2];
            // Strictly less, so exactly 1000 ms misses the goal.
            var met = median < GoalMs;
            var which = warm.Count > 1 ? $"median of {warm.Count} warm starts" : "warm start";
            Console.WriteLine($"start-up goal: menu ready in under {GoalMs / 1000:0.0} s with a warm cache; {which} {median / 1000:0.000} s {(met ? "met" : "NOT MET")} (load average now {MachineLoad.Average(all: true)})");
            return met ? 0 : 1;
        }
        finally
        {
            try
            {
                // Runs on the early returns as well. The folder may not exist if the game failed
                // before creating it, and that exception is swallowed so that it does not replace
                // the result; others still surface.
                Directory.Delete(data, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    /// <summary>
    /// The Ms values come from the game's own report, and are NaN where it gave no number.
    /// WallSeconds is measured here around the whole launch, so it also includes xvfb-run when that
    /// is used.
    /// </summary>
    private sealed record Figures(double MainMs, double WindowMs, double FirstFrameMs, double SongsReadyMs, double MenuReadyMs, int FromCache, int Rendered, double WallSeconds);

    private static void Print(string label, Figures f)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up ({label}): first frame {f.FirstFrameMs / 1000:0.000} s, menu ready {f.MenuReadyMs / 1000:0.000} s after the process started "
            + $"(main {f.MainMs / 1000:0.000} s, window open {f.WindowMs / 1000:0.000} s, songs ready {f.SongsReadyMs / 1000:0.000} s; "
            + $"songs: {f.FromCache} from the cache, {f.Rendered} rendered; {f.WallSeconds:0.00} s from launch to exit)"));
    }

    /// <summary>One run of the game that quits on its ready menu; null (after saying why) when it failed.</summary>
    private static Figures? Start(string game, string data, bool display)
    {
        // xvfb-run wants its own options first and then the command, so dotnet becomes an argument
        // there, while with a display it is the program itself. The game's arguments follow in
        // both cases.
        var info = display ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run");
        if (!display)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { game, "--startup-report", "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Both pipes are read from the start, before waiting. Left unread, a full pipe would block
        // the game until the time limit stopped it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeoutSeconds * 1000))
        {
            // The whole tree has to go, because under xvfb-run the game is a child of the process
            // started here.
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"start-up: the game did not reach its menu in {TimeoutSeconds} s; stopped it");
            return null;
        }
        process.WaitForExit();
        var wall = watch.Elapsed.TotalSeconds;
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (process.ExitCode != 0 || lines.Length == 0)
        {
            Console.WriteLine($"start-up: the game exited with {process.ExitCode}: {LastLines(errors.Result)}");
            return null;
        }
        try
        {
            // Only the last non-empty line is parsed, so the game may print other things before
            // its summary but nothing after it.
            using var summary = JsonDocument.Parse(lines[^1]);
            var ms = summary.RootElement.GetProperty("startupMs");
            var songs = summary.RootElement.GetProperty("songs");
            // A value that is present but not a number, such as null, becomes NaN; a missing name
            // throws and ends in the catch below.
            double At(string name) => ms.GetProperty(name).ValueKind == JsonValueKind.Number ? ms.GetProperty(name).GetDouble() : double.NaN;
            var figures = new Figures(At("main"), At("window"), At("firstFrame"), At("songsReady"), At("menuReady"),
                songs.GetProperty("fromCache").GetInt32(), songs.GetProperty("rendered").GetInt32(), wall);
            // Only the menu time is required, since it is what the goal is measured on; another
            // figure may be NaN and is printed that way.
            if (double.IsNaN(figures.MenuReadyMs))
            {
                Console.WriteLine($"start-up: the game quit before its menu was ready: {LastLines(errors.Result)}");
                return null;
            }
            return figures;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.WriteLine($"start-up: the game's summary has no start-up figures ({e.Message}): {lines[^1]}");
            return null;
        }
    }

    private static bool BuildGame(string root)
    {
        Console.WriteLine("start-up: the game is not built; building it (dotnet build -c Release src/FlipBeat.Desktop)");
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", "-c", "Release", "src/FlipBeat.Desktop" })
        {
            info.ArgumentList.Add(a);
        }
        using var build = Process.Start(info)!;
        // Reading to the end before waiting keeps a full pipe from stalling the build. Standard
        // error is not redirected, so it goes straight to the console.
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        // A zero exit code is not enough: the file must also be at the path that Run will launch.
        if (build.ExitCode != 0 || !File.Exists(Path.Combine(root, GameDll)))
        {
            Console.WriteLine($"start-up: the build failed: {LastLines(output)}");
            return false;
        }
        return true;
    }

    /// <summary>The folder holding FlipBeat.slnx, above the working folder or else above the bench itself.</summary>
    private static string? RepoRoot()
    {
        // The working folder is searched up to the root before the bench's own folder, so the
        // checkout one stands in wins over the one the bench was built in.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "FlipBeat.slnx")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Splits on colons, as PATH is written on Unix, and skips empty entries. It checks that the
    /// file exists, not that it can be executed.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static string LastLines(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Joins up to five closing lines into one. The Math.Min matters: with 3 lines the range
        // starts at ^3, where ^5 would throw.
        return lines.Length == 0 ? "(nothing on standard error)" : string.Join(" | ", lines[^Math.Min(5, lines.Length)..]);
    }
}
