using System.Diagnostics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Desktop.Tests;

/// <summary>Starts the built game (beside the tests) as its own process, under a virtual display when asked.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "FlipBeat.dll");

    public static bool HasVirtualDisplay => OnPath("xvfb-run");

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool display = false, IDictionary<string, string>? environment = null)
    {
        ProcessStartInfo info;
        if (display)
        {
            info = new ProcessStartInfo("xvfb-run");
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add("dotnet");
        }
        else
        {
            info = new ProcessStartInfo("dotnet");
        }
        info.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        // Mesa's software renderer takes every core by default; two are plenty for these checks and leave
        // the rest to the tests running beside them.
        info.Environment["LP_NUM_THREADS"] = "2";
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                info.Environment[k] = v;
            }
        }
        return info;
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs to the end, or kills it after the time limit and fails.</summary>
    public static Result Run(IEnumerable<string> args, bool display = false, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        using var p = Process.Start(StartInfo(args, display, environment))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s; errors so far: {errors.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static readonly string TempRoot = Path.Combine(Path.GetTempPath(), "flipbeat-tests");

    // A game started on a folder may still write to it after its test ends, so each run sweeps what
    // earlier runs left instead; a day's margin keeps clear of a run still going beside this one.
    static GameProcess() => StaleFolders.Sweep(TempRoot, TimeSpan.FromDays(1));

    public static string TempDir(string name)
    {
        var dir = Path.Combine(TempRoot, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
