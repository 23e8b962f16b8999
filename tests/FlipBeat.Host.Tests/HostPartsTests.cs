/*
 * Tests small parts of the host separately: splitting long frames, opening web addresses, the
 * local leaderboard, the data folder, the run summary and the command line. Each test builds what
 * it needs and shares no state with the others. Outside effects are replaced by delegates, so the
 * browser test collects process start data without starting a process, and the data folder test
 * reads its variables from a dictionary.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.App;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Tests;

public class HostPartsTests
{
    /// <summary>
    /// A frame is cut into the fewest equal steps of at most a third of a second: 1.0 s gives
    /// three, and 1.01 s needs a fourth. A 60 s frame is first cut down to MaxCatchUp and then
    /// split into six. Zero still gives one step, of length zero.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1, 1.0 / 60)]
    [InlineData(0.3, 1, 0.3)]
    [InlineData(0.5, 2, 0.25)]
    [InlineData(1.0, 3, 1.0 / 3)]
    [InlineData(1.01, 4, 1.01 / 4)]
    [InlineData(60.0, 6, FrameFeeder.MaxCatchUp / 6)]
    [InlineData(0.0, 1, 0.0)]
    public void A_long_frame_becomes_steps_the_engine_takes_whole(double real, int steps, double each)
    {
        Assert.Equal(steps, FrameFeeder.Split(real, out var dt));
        Assert.Equal(each, dt, 5);
        // The small margin allows for float rounding when a step lies exactly at the engine's
        // limit.
        Assert.True(dt <= GameTime.MaxFrame + 1e-6f);
    }

    [Fact]
    public void A_one_second_hang_costs_the_song_clock_nothing()
    {
        using var h = new Harness();
        var steps = FrameFeeder.Split(1.0, out var dt);
        for (var i = 0; i < steps; i++)
        {
            h.World.Step(dt, default);
        }
        // The engine would shorten a single step longer than MaxFrame, so the full second arrives
        // only because it is split first.
        Assert.Equal(1.0, h.World.Time.TimeSinceStartPrecise, 4);
    }

    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_addresses_are_opened_and_as_one_argument(string address, bool opened)
    {
        var log = new RecordingLog();
        var started = new List<ProcessStartInfo>();
        // Returning true tells the opener that the start succeeded, so the log stays empty in the
        // accepted cases.
        new BrowserOpener(log, info =>
        {
            started.Add(info);
            return true;
        }).Open(address);
        if (opened)
        {
            var info = Assert.Single(started);
            Assert.False(info.UseShellExecute);
            Assert.Equal("xdg-open", info.FileName);
            Assert.Equal(new Uri(address).AbsoluteUri, info.ArgumentList[^1]);
            Assert.Empty(info.Arguments);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Empty(started);
            Assert.Contains("refused", Assert.Single(log.Lines));
        }
    }

    /// <summary>
    /// StartInfo passes its text on unchanged, spaces and backticks included.
    /// </summary>
    [Fact]
    public void An_address_with_shell_characters_stays_one_argument()
    {
        var info = BrowserOpener.StartInfo("https://example.com/a;rm -rf ~|b`c`");
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(["https://example.com/a;rm -rf ~|b`c`"], info.ArgumentList);
    }

    [Fact]
    public void The_local_leaderboard_keeps_each_name_best_score_highest_first()
    {
        using var board = new LocalLeaderboard(":memory:", new FlipBeat.Engine.Testing.RecordingLog());
        // Ana's 90 must not replace her 120, while her 400 must, so the test covers a lower and a
        // higher score after the first.
        board.AddScore("Ana", 120);
        board.AddScore("Bo", 300);
        board.AddScore("Ana", 90);
        board.AddScore("Cy", 120);
        board.AddScore("Ana", 400);
        Assert.Equal([new("Ana", 400), new("Bo", 300), new("Cy", 120)], board.List());
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; an empty, relative or missing value falls back to
    /// .local/share under HOME. The lookup is passed in, so the process's own environment plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/flipbeat")]
    [InlineData("", "/home/u", "/home/u/.local/share/flipbeat")]
    [InlineData("relative/path", "/home/u", "/home/u/.local/share/flipbeat")]
    [InlineData(null, "/home/u", "/home/u/.local/share/flipbeat")]
    public void Saves_live_in_the_xdg_data_home(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Default(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_summary_is_one_line_of_json_with_the_outcome_only_when_there_is_one()
    {
        var plain = new RunSummary("Menu", 120, 2.0, null, null).ToJson();
        Assert.DoesNotContain('\n', plain);
        using (var json = JsonDocument.Parse(plain))
        {
            // 120 frames in 2.0 s give 60 fps.
            Assert.Equal(60.0, json.RootElement.GetProperty("fps").GetDouble());
            Assert.False(json.RootElement.TryGetProperty("outcome", out _));
        }
        var sync = new SyncMeter();
        // Values go in as seconds and come out as milliseconds. The errors 0.004 and -0.010 are
        // measured by size, so the largest is 10 and the mean (4 + 10) / 2 = 7; with signs kept,
        // the mean would be -3.
        sync.AddLatency(0.05);
        sync.Add(0.004);
        sync.Add(-0.010);
        using (var json = JsonDocument.Parse(new RunSummary("Level1", 10, 1.0, "victory \"x\"", sync).ToJson()))
        {
            Assert.Equal("victory \"x\"", json.RootElement.GetProperty("outcome").GetString());
            Assert.Equal(10.0, json.RootElement.GetProperty("sync").GetProperty("largestMs").GetDouble());
            Assert.Equal(7.0, json.RootElement.GetProperty("sync").GetProperty("meanMs").GetDouble());
            Assert.Equal(50.0, json.RootElement.GetProperty("sync").GetProperty("latencyMs").GetDouble());
        }
    }

    [Fact]
    public void The_command_line_reads_every_option()
    {
        // The "-3" after --seed checks that a value starting with a dash is read as a number and
        // not as an option.
        string[] args = ["--data-dir", "/tmp/x", "--scene", "Level2", "--frames", "90", "--screenshot", "a.png", "--headless", "--seed", "-3", "--sync-report"];
        var o = HostOptions.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal(("/tmp/x", "Level2", 90L, "a.png", true, -3, true), (o.DataDir, o.Scene, o.Frames, o.Screenshot, o.Headless, o.Seed, o.SyncReport));
    }

    /// <summary>
    /// In order: a value missing at the end, an option name where a value belongs, a number too
    /// large for an int, and a word that belongs to no option.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--seed", "99999999999")]
    [InlineData("extra")]
    public void Faulty_command_lines_give_a_message(params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The last two rows put the conflicting option after and before --startup-report, so the
    /// refusal cannot depend on order, and the message must name that option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--startup-report" }, null)]
    [InlineData(new[] { "--scene", "1", "--startup-report", "--frames", "600" }, null)]
    [InlineData(new[] { "--startup-report", "--headless" }, "--headless")]
    [InlineData(new[] { "--fixed-step", "--startup-report" }, "--fixed-step")]
    public void The_startup_report_times_only_a_real_window_run(string[] args, string? refused)
    {
        var o = HostOptions.Parse(args, out var error);
        if (refused is null)
        {
            Assert.Null(error);
            Assert.True(o!.StartupReport);
        }
        else
        {
            Assert.Null(o);
            Assert.Contains(refused, error);
        }
    }
}
