/*
 * Runs the game as a separate process through GameProcess and judges it only by its exit code, its
 * two output streams and the files it leaves, with a new run for each case.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FlipBeat.Desktop.Tests;

public class DesktopIntegrationTests
{
    [Fact]
    public void Version_prints_the_version_and_the_commit_the_binary_carries()
    {
        var run = GameProcess.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.OutputLines);
        // Needs three version numbers and 7 to 40 lowercase hex digits or "unknown": "FlipBeat
        // 1.2.3 (commit 0a1b2c3)" matches, "1.2" does not.
        Assert.Matches(new Regex(@"^FlipBeat \d+\.\d+\.\d+ \(commit ([0-9a-f]{7,40}|unknown)\)$"), line);
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir=")]
    [InlineData("--frames=x")]
    [InlineData("--headless=1")]
    public void A_bad_command_line_stops_with_one_prefix_and_touches_no_folder(params string[] args)
    {
        var home = GameProcess.TempDir("badargs-home");
        // The valid options behind the bad one end the run after five frames if the bad one is
        // accepted, so the exit code then fails the test.
        var run = GameProcess.Run([.. args, "--headless", "--frames", "5"],
            environment: new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "", ["XDG_CACHE_HOME"] = "" });
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("flipbeat: ", run.Errors);
        Assert.Empty(run.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    [Fact]
    public void The_window_library_writes_to_standard_error_so_standard_output_holds_only_the_summary()
    {
        if (!GameProcess.HasVirtualDisplay)
        {
            return;
        }
        var dir = GameProcess.TempDir("window-stdout");
        var run = GameProcess.Run(["--fixed-step", "--frames=30", $"--data-dir={dir}"], display: true, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.Errors);
        var line = Assert.Single(run.OutputLines);
        using var json = JsonDocument.Parse(line);
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt64());
        // A line passes with either the game's own prefix or a mention of ALSA, whose library
        // prints its own messages.
        Assert.DoesNotContain(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("flipbeat: ", StringComparison.Ordinal) && !l.Contains("ALSA", StringComparison.Ordinal));
    }
}
