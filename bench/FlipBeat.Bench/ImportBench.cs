using System.Diagnostics;
using System.Globalization;
using FlipBeat.Host.Import;
using FlipBeat.TestSongs;

namespace FlipBeat.Bench;

/// <summary>
/// import [--song NAME] [--file PATH] [--runs N] [--dir SCRATCH]: imports a song file the way the game does
/// (decode, hash, beat analysis, three charts, the bot's proof on seeds 1-20, keeping it on a scratch shelf),
/// N times in this one process (the first is cold: nothing compiled yet, as on the player's first import),
/// printing the progress bar as it goes, each stage's time and the processor time the import took (which the
/// machine's load does not lengthen), beside the machine's load. It runs in a process of its own that compiles
/// as the released game does (quick tier-0 code off: its hot loops are never run unoptimised); --jit dev keeps
/// this process's default, as the development build of the game has it.
/// </summary>
public static class ImportBench
{
    private const double Goal = 5.0;
    private const string QuickJitVariable = "DOTNET_TC_QuickJit";

    public static int Run(string[] args)
    {
        var options = new BenchOptions(args);
        if (options.Text("jit", "release") == "release" && Environment.GetEnvironmentVariable(QuickJitVariable) != "0")
        {
            return InReleaseJit(args);
        }
        var scratch = options.Text("dir", Path.Combine(Path.GetTempPath(), "flipbeat-beats"));
        Directory.CreateDirectory(scratch);
        var file = options.Text("file", "");
        if (file.Length == 0)
        {
            var song = SongBook.Find(options.Text("song", "Neon Drive")) ?? throw new ArgumentException("no such song");
            file = BeatsBench.Cached(song, scratch);
        }
        var runs = options.Number("runs", 3);
        var shelf = Path.Combine(scratch, "shelf-" + Environment.ProcessId);
        var jit = Environment.GetEnvironmentVariable(QuickJitVariable) == "0" ? "compiled as the release is" : "compiled as the development build is";
        Console.WriteLine($"importing {Path.GetFileName(file)} {runs} times, {jit}; load average {MachineLoad.Average(all: true)}, {Environment.ProcessorCount} cores");
        var worst = 0.0;
        try
        {
            for (var run = 0; run < runs; run++)
            {
                var total = Once(file, shelf, run == 0 ? "cold" : "warm");
                worst = Math.Max(worst, total);
                SongShelf.Remove(shelf, SongImporter.Sha256Of(file));
            }
        }
        finally
        {
            Directory.Delete(shelf, recursive: true);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest import {worst:0.00} s (goal at most {Goal:0} s); load average after {MachineLoad.Average(all: true)}"));
        return worst <= Goal ? 0 : 1;
    }

    /// <summary>The same command again in a child process that compiles as the release does.</summary>
    private static int InReleaseJit(string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ImportBench).Assembly.Location);
        }
        info.ArgumentList.Add("import");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment[QuickJitVariable] = "0";
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static double Once(string file, string shelf, string kind)
    {
        var importer = new SongImporter(shelf);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetTotalAllocatedBytes();
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        var work = Task.Run(() => importer.Import(file));
        var shown = -1;
        while (!work.Wait(100))
        {
            shown = Show(importer, shown);
        }
        var song = work.Result;
        var total = watch.Elapsed.TotalSeconds;
        var busy = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        var made = (GC.GetTotalAllocatedBytes() - allocated) / 1048576.0;
        var gcs = GC.CollectionCount(0) - collections;
        var pause = (GC.GetTotalPauseDuration() - paused).TotalSeconds;
        Show(importer, shown);
        Console.WriteLine();
        var stages = string.Join(", ", importer.Times.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Stage} {t.Seconds:0.00} s")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {kind}: {song.Seconds:0} s song, {song.Bpm:0.0} BPM, {string.Join("/", song.Levels.Select(l => l.spawnPipes.Count - 1))} obstacles | {stages} | total {total:0.00} s, {busy:0.0} s of processor time ({busy / total:0.0} cores busy), {made:0} MB allocated, {gcs} collections pausing {pause:0.00} s"));
        return total;
    }

    private static int Show(SongImporter importer, int shown)
    {
        var percent = (int)(importer.Progress * 100f);
        if (percent == shown)
        {
            return shown;
        }
        var filled = percent / 5;
        Console.Write($"\r  [{new string('#', filled)}{new string('-', 20 - filled)}] {percent,3} % {importer.Stage,-20}");
        return percent;
    }
}
