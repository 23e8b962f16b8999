/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output and error text and the files in its data folder. GameProcess.Run serves the runs that end
 * by themselves; the signal test starts the process itself, because it has to act while the game
 * is running. Exit code 0 is an ordered end, 1 a missing display and 2 a refused command line. A
 * run that ends in order prints its summary as JSON on the last output line.
 */
using System.Diagnostics;
using System.Text.Json;

namespace FlipBeat.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_ends_after_its_frames_with_one_line_of_json()
    {
        var dir = GameProcess.TempDir("headless");
        var run = GameProcess.Run(["--headless", "--frames", "300", "--seed", "4", "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Holds the output to exactly one non-empty line, so a stray message on standard output
        // fails here even if the JSON is right.
        var line = Assert.Single(run.OutputLines);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Menu", root.GetProperty("scene").GetString());
        Assert.Equal(300, root.GetProperty("frames").GetInt64());
        Assert.True(root.GetProperty("seconds").GetDouble() >= 0);
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        // A run that stays in the menu has no outcome, and the key is then left out, not written
        // as null.
        Assert.False(root.TryGetProperty("outcome", out _));
        Assert.True(File.Exists(Path.Combine(dir, "save.db")));
    }

    [Theory]
    [InlineData("--scene", "Midnight Circuit", "Midnight Circuit")]
    [InlineData("--scene", "1", "First Flight")]
    [InlineData("--scene", "2", "Neon Drive")]
    [InlineData("--scene", "DemoSync", "DemoSync")]
    public void The_start_scene_is_chosen_by_name_or_index(string option, string value, string scene)
    {
        var run = GameProcess.Run(["--headless", "--frames", "2", option, value, "--data-dir", GameProcess.TempDir("scene")]);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Only the last line is parsed, so this test allows other output before the summary.
        using var json = JsonDocument.Parse(run.OutputLines[^1]);
        Assert.Equal(scene, json.RootElement.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "no scene 'Nowhere'")]
    [InlineData("--scene", "99", "no scene '99'")]
    [InlineData("--frames", "ten", "--frames takes a whole number")]
    [InlineData("--frames", "0", "--frames takes a whole number")]
    [InlineData("--fly", "", "unknown option '--fly'")]
    [InlineData("--pause-at", "soon", "--pause-at takes a number of seconds")]
    [InlineData("--die-at", "-3", "--die-at takes a number of seconds")]
    public void Bad_command_lines_are_refused_with_a_message(string option, string value, string message)
    {
        // An empty value stands for an option given alone; that run gets no data folder either.
        string[] args = value.Length == 0 ? ["--headless", option] : ["--headless", option, value, "--data-dir", GameProcess.TempDir("bad")];
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        // A refusal goes to the error stream alone, so a script reading the JSON gets no half-made
        // summary.
        Assert.Empty(run.OutputLines);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_message_not_a_crash()
    {
        // Both display variables are overridden for the child process, so the result does not
        // depend on the desktop the tests run from. The frame limit keeps the run short should a
        // window open after all.
        var run = GameProcess.Run(["--frames", "5", "--data-dir", GameProcess.TempDir("nodisplay")],
            environment: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var run = GameProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        // The list is kept by hand: a new option is checked in the help text only once it is added
        // here.
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--headless", "--seed", "--sync-report", "--autoplay", "--record-chart", "--pause-at", "--die-at", "--fixed-step", "--version", "--help" })
        {
            Assert.Contains(option, run.Output);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_ends_the_run_in_order_with_the_summary_printed(string signal)
    {
        var dir = GameProcess.TempDir("signal");
        // No --frames is given, so only the signal is meant to end this run.
        var info = GameProcess.StartInfo(["--headless", "--data-dir", dir]);
        // A shell without job control starts background jobs with SIGINT ignored, and the game would inherit that
        // (the runtime keeps an ignored SIGINT ignored); from a terminal a player's Ctrl+C reaches it, as here.
        info.ArgumentList.Insert(0, info.FileName);
        // Inserted at the front after the program name was, so the command reads env
        // --default-signal=INT dotnet FlipBeat.dll and so on. env replaces itself with the command
        // and keeps its process id, so p.Id below is the game's own and the signal reaches it
        // directly.
        info.ArgumentList.Insert(0, "--default-signal=INT");
        info.FileName = "env";
        using var p = Process.Start(info)!;
        // Both streams are drained from the start, since a full pipe would block the game and it
        // could not end.
        var errors = p.StandardError.ReadToEndAsync();
        var read = p.StandardOutput.ReadToEndAsync();
        // The store is created before the first frame runs.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Running out of time does not fail here: the loop ends, the signal is sent anyway and the
        // checks below decide.
        while (!File.Exists(Path.Combine(dir, "save.db")) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(500);
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()]))
        {
            kill.WaitForExit();
        }
        if (!p.WaitForExit(30_000))
        {
            // Ends the child before failing, so that it does not outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game was still running 30 s after SIG{signal}");
        }
        var output = await read;
        Assert.True(p.ExitCode == 0, await errors);
        using var json = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        // The signal may come before the first frame; either way the run ends with its summary.
        Assert.True(json.RootElement.GetProperty("frames").GetInt64() >= 0);
        // Closed cleanly: the journal was folded back into the file.
        Assert.False(File.Exists(Path.Combine(dir, "save.db-wal")) && new FileInfo(Path.Combine(dir, "save.db-wal")).Length > 0);
    }
}
