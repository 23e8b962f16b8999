using System.Diagnostics;
using System.Text.Json;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// Zero-hold clicks and key taps sent to the real window by xdotool: the press and the release reach the game
/// in one poll, which the button and key states alone never show.
/// </summary>
[Collection(RealTimeCollection.Name)]
[Trait(RealTimeCollection.Trait, RealTimeCollection.TraitValue)]
public class QuickTapTests
{
    private const int Taps = 20;

    // Waits for the level to run (the title names it once its music is there), gives the runner its two seconds
    // to slide in, then taps on a steady beat, all before the first wall comes near.
    private const string Script = """
        game=$1; action=$2; shift 2
        dotnet "$game" "$@" & pid=$!
        xdotool search --sync --name '^FlipBeat - Neon Drive$' >/dev/null
        sleep 2.5
        xdotool mousemove 640 400
        xdotool $action
        wait $pid
        """;

    [Fact]
    public async Task Zero_hold_clicks_and_key_taps_flip_the_runner_every_time()
    {
        Assert.True(GameProcess.HasVirtualDisplay && GameProcess.OnPath("xdotool"), "xvfb-run and xdotool are needed (test.sh installs them)");
        var dir = GameProcess.TempDir("taps");
        try
        {
            // The songs are made once, so both runs open their level at once.
            var warm = Path.Combine(dir, "warm");
            var made = GameProcess.Run(["--startup-report", "--data-dir", warm], display: true, timeoutSeconds: 300);
            Assert.True(made.ExitCode == 0, made.Errors);
            var runs = new[] { "click --repeat 20 --delay 150 1", "key --repeat 20 --delay 150 space" }.Select(action => Task.Run(() => Tapped(dir, warm, action))).ToArray();
            var results = await Task.WhenAll(runs);
            Assert.Equal([Taps, Taps], results);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Tapped(string dir, string warm, string action)
    {
        var data = Path.Combine(dir, action.Split(' ')[0]);
        CopyFolder(warm, data);
        var script = Path.Combine(dir, action.Split(' ')[0] + ".sh");
        File.WriteAllText(script, Script);
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, GameProcess.GameDll, action, "--scene", "Neon Drive", "--frames", "600", "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["LP_NUM_THREADS"] = "2";
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the tapped game did not finish: {errors.Result}");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors.Result);
        var last = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        using var summary = JsonDocument.Parse(last);
        var flips = summary.RootElement.GetProperty("flips").GetInt32();
        Assert.True(flips == Taps, $"{action}: {flips} flips for {Taps} taps; {last}");
        return flips;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
