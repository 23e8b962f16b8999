/*
 * Plays the real game on a virtual 1280x720 screen and checks the size its window ends up with,
 * read from a screenshot, and the values left in save.db. Run starts a shell script that works the
 * window with xdotool, while Shot makes a short run with no input. Between runs the tests read and
 * change the save file directly through SQLite. The tables are made by the game, so a run has to
 * come before the first Write.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Desktop.Tests;

/// <summary>The real window under Xvfb: its size and fullscreen kept across runs, the command line winning over them.</summary>
public class WindowPlacementTests
{
    // Resizes the window as a player would drag it, once it shows; the game runs on to its time limit.
    private const string Resize = """
        game=$1; shift
        dotnet "$game" "$@" & pid=$!
        xdotool search --sync --name '^FlipBeat' >/dev/null
        sleep 1.5
        xdotool search --name '^FlipBeat' windowsize 1000 560
        wait $pid
        """;

    // Presses the settings' FULLSCREEN row once the menu runs (the title names it then); at 1280x720 fullscreen
    // its button is there.
    private const string PressFullscreen = """
        game=$1; shift
        dotnet "$game" "$@" & pid=$!
        xdotool search --sync --name '^FlipBeat - Menu$' >/dev/null
        sleep 1.5
        xdotool mousemove 893 178 click 1
        wait $pid
        """;

    /// <summary>
    /// Each case saves the opposite of what the command line asks, then presses once. With
    /// --fullscreen the press must lead back to the 1000x560 window, with --windowed to the full
    /// 1280x720. A row that started from the saved value would switch to the mode already shown,
    /// and the size would stay as it was.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "Off", 1000, 560, "Off")]
    [InlineData("--windowed", "On", 1280, 720, "On")]
    public void The_fullscreen_row_starts_from_the_mode_the_command_line_chose_and_one_press_leaves_it(string option, string saved, int width, int height, string savedAfter)
    {
        Assert.True(GameProcess.HasVirtualDisplay && GameProcess.OnPath("xdotool"), "xvfb-run and xdotool are needed (test.sh installs them)");
        var dir = GameProcess.TempDir("fullscreen-row");
        try
        {
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "press.sh");
            File.WriteAllText(script, PressFullscreen);
            // A windowed place kept from before, and the choice saved against what the command line asks.
            // The first start makes the songs, so the pressed run's menu comes up at once.
            var first = GameProcess.Run(["--data-dir", data, "--startup-report"], display: true, timeoutSeconds: 300);
            Assert.True(first.ExitCode == 0, first.Errors);
            Write(data, $"INSERT OR REPLACE INTO strings VALUES ('SavedName', 'Window'), ('Fullscreen', '{saved}')");
            // At (0, 0) a point in the window is the same point on the screen, which is what
            // xdotool's mousemove takes.
            Write(data, "INSERT OR REPLACE INTO ints VALUES ('WindowWidth', 1000), ('WindowHeight', 560), ('WindowX', 0), ('WindowY', 0)");
            var png = Path.Combine(dir, "pressed.png");
            var windowed = option == "--windowed";
            // Windowed, the row's button sits where the 1000x560 window puts it.
            if (windowed)
            {
                // The button is at about (1339, 267) on the 1920x1080 canvas, found from (893,
                // 178) at a scale of 2/3. At 1000x560 the scale is 560 / 1080 = 0.5185 with a bar
                // of about 2 pixels at the left, which puts it near (697, 139).
                File.WriteAllText(script, PressFullscreen.Replace("893 178", "697 139", StringComparison.Ordinal));
            }
            Run(["bash", script, GameProcess.GameDll, "--data-dir", data, option, "--menu-page", "display", "--seconds", "15", "--screenshot", png]);
            var image = PngReader.Read(png);
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal(savedAfter, ReadString(data, "Fullscreen"));
        }
        finally
        {
            // Pooled connections can keep a database file open, so they are closed before the
            // folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A missing row reads as an empty string, since ExecuteScalar then returns null.
    /// </summary>
    private static string ReadString(string data, string key)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM strings WHERE key = $key";
        q.Parameters.AddWithValue("$key", key);
        return Convert.ToString(q.ExecuteScalar()) ?? "";
    }

    [Fact]
    public void A_resized_window_is_saved_and_comes_back_so_while_the_command_line_and_fullscreen_win_over_it()
    {
        Assert.True(GameProcess.HasVirtualDisplay && GameProcess.OnPath("xdotool"), "xvfb-run and xdotool are needed (test.sh installs them)");
        var dir = GameProcess.TempDir("placement");
        try
        {
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "resize.sh");
            File.WriteAllText(script, Resize);
            Run(["bash", script, GameProcess.GameDll, "--data-dir", data, "--fixed-step", "--seconds", "5"]);
            Assert.Equal((1000, 560), Saved(data));

            // With no option given, the size left by the drag must come back.
            Assert.Equal((1000, 560), Shot(dir, data));
            Assert.Equal((800, 450), Shot(dir, data, "--window-size", "800x450"));
            // A size only the command line asked for is not kept.
            Assert.Equal((1000, 560), Saved(data));

            Write(data, "INSERT OR REPLACE INTO strings VALUES ('Fullscreen', 'On')");
            // Fullscreen takes the whole virtual screen, hence 1280x720. The next run shows that
            // --windowed wins over the saved choice and that the window's own size outlived the
            // fullscreen run.
            Assert.Equal((1280, 720), Shot(dir, data));
            Assert.Equal((1000, 560), Shot(dir, data, "--windowed"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int, int) Shot(string dir, string data, params string[] extra)
    {
        var png = Path.Combine(dir, "shot.png");
        // The picture of an earlier call must not be taken for this run's, should no new one be
        // written.
        File.Delete(png);
        var run = GameProcess.Run(["--data-dir", data, "--fixed-step", "--frames", "10", "--screenshot", png, .. extra], display: true);
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngReader.Read(png);
        return (image.Width, image.Height);
    }

    /// <summary>
    /// A size never saved reads as (0, 0), since Convert.ToInt32 turns null into 0.
    /// </summary>
    private static (int, int) Saved(string data)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Pooling=False");
        c.Open();
        int Get(string key)
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM ints WHERE key = $key";
            q.Parameters.AddWithValue("$key", key);
            return Convert.ToInt32(q.ExecuteScalar());
        }
        return (Get("WindowWidth"), Get("WindowHeight"));
    }

    private static void Write(string data, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "save.db")};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = sql;
        q.ExecuteNonQuery();
    }

    private static void Run(string[] args)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a option picks a free display number, so runs side by side do not collide. The
        // screen's size is the one the fullscreen checks expect.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(args))
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["LP_NUM_THREADS"] = "2";
        using var p = Process.Start(info)!;
        // Both streams are read while the game runs, because a full pipe would block it and the
        // wait below would time out.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // The game runs under bash and xvfb-run, so the whole tree has to go. Its end also
            // closes the error stream that the message waits for.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish: {errors.Result}");
        }
        p.WaitForExit();
        // The scripts end by waiting for the game, so its exit code is the one that arrives here.
        Assert.True(p.ExitCode == 0, errors.Result);
    }
}
