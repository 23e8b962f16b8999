/*
 * Runs the game as a separate process on a virtual display and judges it by what it leaves behind:
 * the exit code, the JSON summary on the last output line, the screenshot and the files in the
 * data directory. Each test makes its own temporary directory, so its first run starts without
 * cached songs. Runs are bounded by a frame count, a forced death or the start-up report's own
 * exit. The exit code is checked before any output line is read, so a failed start shows the
 * process's error text instead of an index or parse error.
 */
using System.Text.Json;

namespace FlipBeat.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void A_run_of_180_frames_in_a_window_leaves_a_screenshot_of_the_scene()
    {
        Assert.True(GameProcess.HasVirtualDisplay, "xvfb-run is needed (CI installs it)");
        var dir = GameProcess.TempDir("shot");
        var png = Path.Combine(dir, "out.png");
        var run = GameProcess.Run(["--frames", "180", "--screenshot", png, "--data-dir", Path.Combine(dir, "data")], display: true);
        Assert.True(run.ExitCode == 0, run.Errors);
        using var summary = JsonDocument.Parse(run.OutputLines[^1]);
        Assert.Equal(180, summary.RootElement.GetProperty("frames").GetInt32());

        // The samples are every fourth pixel across and down, enough to tell a drawn scene from a
        // flat one without visiting all 921,600 pixels.
        var image = PngReader.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        var differentFromCorner = 0;
        // The top left pixel stands for the background, so the count below only means something
        // while nothing is drawn over that corner; the last assertion pins its colour.
        var corner = Pixel(image, 0, 0);
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var p = Pixel(image, x, y);
                colours.Add(p);
                if (p != corner)
                {
                    differentFromCorner++;
                }
            }
        }
        // Equals the number of loop passes because both sizes divide by 4: 320 * 180 = 57,600
        // samples, so more than 2,880 must differ from the corner.
        var samples = image.Width / 4 * (image.Height / 4);
        // The menu's dark background, sprites, particles and interface: many colours, much drawn over the background.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        Assert.True(differentFromCorner > samples / 20, $"only {differentFromCorner} of {samples} pixels differ from the background");
        // The background is the menu camera's night blue (#0b0420), not the black of an empty window.
        Assert.Equal((0x0b, 0x04, 0x20), (image.Rgba[0], image.Rgba[1], image.Rgba[2]));
    }

    /// <summary>
    /// If frames of the loading overlay were counted, the 600 could be used up before the level
    /// moved; a distance above zero shows that counted frames were spent in the run itself.
    /// </summary>
    [Fact]
    public void Fixed_step_frames_count_only_once_the_music_is_made_so_a_frame_number_means_a_moment_of_the_run()
    {
        Assert.True(GameProcess.HasVirtualDisplay, "xvfb-run is needed (CI installs it)");
        var dir = GameProcess.TempDir("fixed");
        try
        {
            // An empty song cache: the songs are made first, behind the loading overlay.
            var run = GameProcess.Run(["--scene", "Neon Drive", "--autoplay", "--fixed-step", "--frames", "600", "--data-dir", Path.Combine(dir, "data")], display: true);
            Assert.True(run.ExitCode == 0, run.Errors);
            using var summary = JsonDocument.Parse(run.OutputLines[^1]);
            Assert.Equal(600, summary.RootElement.GetProperty("frames").GetInt32());
            // TryGetProperty turns a missing distance into a failed assertion that prints the
            // whole summary, where GetProperty would throw.
            Assert.True(summary.RootElement.TryGetProperty("distance", out var distance) && distance.GetInt32() > 0, summary.RootElement.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_fixed_step_window_run_and_a_headless_run_of_the_same_level_end_on_the_same_frame()
    {
        Assert.True(GameProcess.HasVirtualDisplay, "xvfb-run is needed (CI installs it)");
        var dir = GameProcess.TempDir("same-run");
        try
        {
            // One frame driver behind both: the same frames, input and steps give the same run to the frame.
            string[] level = ["--scene", "Neon Drive", "--autoplay", "--seed", "5", "--die-at", "30"];
            // The clone stays valid by itself, independent of the document it was parsed from.
            JsonElement Summary(GameProcess.Result run)
            {
                Assert.True(run.ExitCode == 0, run.Errors);
                return JsonDocument.Parse(run.OutputLines[^1]).RootElement.Clone();
            }
            // Separate data directories keep either run from finding files the other wrote; the
            // level arguments, seed included, are shared.
            var window = Summary(GameProcess.Run([.. level, "--fixed-step", "--data-dir", Path.Combine(dir, "window")], display: true));
            var headless = Summary(GameProcess.Run([.. level, "--headless", "--data-dir", Path.Combine(dir, "headless")]));
            (string?, long, int) End(JsonElement s) =>
                (s.GetProperty("outcome").GetString(), s.GetProperty("frames").GetInt64(), s.GetProperty("distance").GetInt32());
            // Checked first so that two runs that agree on some other ending do not pass; the
            // comparison after it then covers outcome, frame count and distance together.
            Assert.Equal("death", End(headless).Item1);
            Assert.Equal(End(headless), End(window));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_startup_report_quits_on_the_ready_menu_and_tells_a_rendered_start_from_a_cached_one()
    {
        Assert.True(GameProcess.HasVirtualDisplay, "xvfb-run is needed (CI installs it)");
        var dir = GameProcess.TempDir("startup");
        var data = Path.Combine(dir, "data");
        // Both runs use the same arguments and data directory, and their order matters: the first
        // fills the song cache that the second reads. The 3000 frames are only a ceiling for a
        // start that never gets ready.
        string[] args = ["--startup-report", "--data-dir", data, "--frames", "3000"];
        try
        {
            var (empty, emptySongs) = Startup(GameProcess.Run(args, display: true));
            Assert.Equal(0, emptySongs.GetProperty("fromCache").GetInt32());
            var rendered = emptySongs.GetProperty("rendered").GetInt32();
            Assert.True(rendered > 0);
            // Each rendered song must have left one file in the cache, otherwise the second run
            // could not take them all from there.
            Assert.Equal(rendered, Directory.GetFiles(Path.Combine(data, "cache"), "*.song").Length);

            var (warm, warmSongs) = Startup(GameProcess.Run(args, display: true));
            Assert.Equal((rendered, 0), (warmSongs.GetProperty("fromCache").GetInt32(), warmSongs.GetProperty("rendered").GetInt32()));
            // The cached start skips the render, so the menu is ready sooner.
            Assert.True(warm < empty, $"warm {warm} ms, empty {empty} ms");
        }
        finally
        {
            // The rendered songs are large.
            Directory.Delete(dir, recursive: true);
        }
    }

    // Checks the report is complete and in order; gives the ready frame's time and where the songs came from.
    private static (double ReadyMs, JsonElement Songs) Startup(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, run.Errors);
        var lines = run.OutputLines;
        Assert.StartsWith("start-up: ", lines[^2]);
        // The returned songs element still reads from this document, so the document must not be
        // disposed here.
        var summary = JsonDocument.Parse(lines[^1]).RootElement;
        // Quitting on the ready frame, long before the frame limit.
        Assert.InRange(summary.GetProperty("frames").GetInt64(), 1, 2999);
        var ms = summary.GetProperty("startupMs");
        double At(string name) => ms.GetProperty(name).GetDouble();
        // The songs may be ready before or after the first frame, so they are only held to come no
        // later than the menu. Times of main 40, window 200, songs 300, first frame 350 and menu
        // 900 would pass.
        Assert.True(At("main") > 0 && At("main") <= At("window") && At("window") <= At("firstFrame") && At("firstFrame") <= At("menuReady")
            && At("songsReady") <= At("menuReady"), ms.ToString());
        return (At("menuReady"), summary.GetProperty("songs"));
    }

    /// <summary>
    /// Packs red, green and blue into one integer so colours can be compared and put in a set;
    /// alpha is left out. Rows follow each other at four bytes a pixel, so in a 1280 wide image (0,
    /// 4) starts at byte 20,480, and the bytes 0b 04 20 give 0x0b0420.
    /// </summary>
    private static int Pixel(PngReader image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2];
    }
}
