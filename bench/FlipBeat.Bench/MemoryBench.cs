using System.Diagnostics;
using System.Globalization;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Bench;

/// <summary>
/// memory: plays a whole level in the window (the bot at the pointer) and then menu, level, menu cycles, with the
/// sound going to a paced capture as a sound card would take it, and prints the game's resident memory at the
/// level's start and end and after the cycles, the bytes the window loop allocates per steady frame, and the
/// longest frame while the song changes. The game runs in a child of this bench (the sound library reads its
/// device from the environment it starts with), under xvfb-run when there is no display.
/// Options: --level NAME (default Neon Drive), --cycles N (default 10).
/// </summary>
public static class MemoryBench
{
    public const string ChildCommand = "memory-child";

    private const int Rate = 44100;
    private const int TimeoutSeconds = 900;

    public static int Run(string[] args)
    {
        var level = "Neon Drive";
        var cycles = 10;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level":
                    level = args[i + 1];
                    break;
                case "--cycles" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n >= 0:
                    cycles = n;
                    break;
                default:
                    Console.WriteLine("usage: FlipBeat.Bench memory [--level NAME] [--cycles N]");
                    return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.WriteLine("usage: FlipBeat.Bench memory [--level NAME] [--cycles N]");
            return 2;
        }
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var dir = Path.Combine(Path.GetTempPath(), "flipbeat-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"memory: {Environment.ProcessorCount} cores, load average {MachineLoad.Average(all: true)}, {(display ? "on DISPLAY" : "under xvfb-run")}, level {level}, {cycles} cycles");
            // The first run fills the song cache, so the measured one plays the songs as a player's later runs do.
            if (RunChild(dir, display, ["--warm"]) != 0)
            {
                return 1;
            }
            return RunChild(dir, display, ["--level", level, "--cycles", cycles.ToString(CultureInfo.InvariantCulture)]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The dotnet host, which runs this bench's assembly with another runtimeconfig; beside the shared runtime.
    private static string Muxer()
    {
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            return Environment.ProcessPath!;
        }
        var root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
    }

    private static int RunChild(string dir, bool display, string[] args)
    {
        var fifo = Path.Combine(dir, "sound.fifo");
        var alsa = AlsaFileSink.Create(fifo, Rate);
        var info = display ? new ProcessStartInfo(Muxer()) : new ProcessStartInfo("xvfb-run");
        if (!display)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Muxer() })
            {
                info.ArgumentList.Add(a);
            }
        }
        // The game's runtime settings (its collector's budget, its compiler's tiers), not this bench's: the
        // memory is measured as a player's game runs.
        var bench = typeof(MemoryBench).Assembly.Location;
        var runtimeConfig = Path.Combine(Path.GetDirectoryName(bench)!, "FlipBeat.runtimeconfig.json");
        foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig, bench, ChildCommand, "--data-dir", Path.Combine(dir, "data") }.Concat(args))
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        using var stop = new CancellationTokenSource();
        var drain = new Thread(() => SoundPacer.Drain(fifo, stop.Token)) { IsBackground = true };
        drain.Start();
        // Holding a writer keeps the FIFO open while the device opens and closes it.
        using var hold = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeoutSeconds * 1000))
        {
            child.Kill(entireProcessTree: true);
            Console.WriteLine($"memory: the game did not finish in {TimeoutSeconds} s; stopped it");
            return 1;
        }
        child.WaitForExit();
        stop.Cancel();
        if (child.ExitCode != 0)
        {
            var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Console.WriteLine($"memory: the game exited with {child.ExitCode}: {string.Join(" | ", lines[^Math.Min(5, lines.Length)..])}");
        }
        return child.ExitCode;
    }
}
