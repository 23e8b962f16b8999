/*
 * Checks the rules for what the window takes from its saved choices and the command line, without
 * opening a window. Saved values go through a MemoryStore, the monitors are a fixed list, and each
 * case compares the chosen pace, placement or parsed options with what is expected.
 */
using FlipBeat.Desktop.Hosting;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Host.Options;

namespace FlipBeat.Desktop.Tests;

/// <summary>The window's saved choices: the drawing's pace and the window's place on the monitors there are.</summary>
public class WindowChoicesTests
{
    // Saved cap and vsync ("" unsaved), what the scene asks, the display's rate; the pace the window draws at.
    [Theory]
    [InlineData("", "", 60, 0, 144, 60, false)]
    [InlineData("", "", 60, 1, 144, 60, true)]
    [InlineData("120", "", 60, 0, 60, 120, false)]
    [InlineData("144", "On", 60, 0, 60, 144, true)]
    [InlineData("Display", "", 60, 0, 165, 165, false)]
    [InlineData("Display", "", 60, 0, 0, 60, false)]
    [InlineData("Unlimited", "Off", 60, 1, 60, 0, false)]
    [InlineData("nonsense", "", 30, 0, 75, 75, false)]
    public void The_players_cap_and_vsync_win_over_the_scenes_and_unsaved_keep_the_scenes(string cap, string vsync, int sceneFps, int sceneVSync,
        int display, int fps, bool vsyncOn)
    {
        // An empty string in a case leaves its key out of the store, which is how a choice never
        // made looks.
        var store = new MemoryStore();
        if (cap.Length > 0)
        {
            store.SetString(DisplaySettings.FrameCapKey, cap);
        }
        if (vsync.Length > 0)
        {
            store.SetString(DisplaySettings.VSyncKey, vsync);
        }
        // "Display" takes the display's rate but falls back on the scene's 60 when that rate is 0.
        // An unreadable cap also takes the display's rate, 75, and not the scene's 30, while
        // "Unlimited" gives 0.
        Assert.Equal(new DrawPacing(fps, vsyncOn), DrawPacing.Choose(store, sceneFps, sceneVSync, display));
    }

    /// <summary>
    /// The monitors stand side by side, so the desktop's right edge is at 1920 + 2560 = 4480.
    /// </summary>
    private static readonly WindowPlacement[] s_twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    /// <summary>
    /// The window hanging off would end at 3900 + 1280 = 5180, so it moves left to 4480 - 1280 =
    /// 3200, and up to 1440 - 720 = 720. Centring gives (1920 - 1280) / 2 = 320 and (1080 - 720) /
    /// 2 = 180.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Placements => new()
    {
        { "on the first monitor: kept", new(100, 80, 1280, 720), new(100, 80, 1280, 720) },
        { "on the second monitor: kept", new(2200, 300, 1600, 900), new(2200, 300, 1600, 900) },
        { "hanging off the right edge: pulled on", new(3900, 1000, 1280, 720), new(3200, 720, 1280, 720) },
        { "on a monitor unplugged since: centred on the first", new(-3000, 200, 1280, 720), new(320, 180, 1280, 720) },
        { "larger than its monitor: shrunk to it", new(10, 10, 2560, 1440), new(0, 0, 1920, 1080) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_saved_window_comes_back_whole_on_a_monitor_that_exists(string why, WindowPlacement saved, WindowPlacement placed)
    {
        Assert.True(placed == saved.OnMonitors(s_twoMonitors), why);
    }

    [Fact]
    public void A_placement_is_kept_in_the_store_and_none_saved_reads_as_none()
    {
        var store = new MemoryStore();
        Assert.Null(WindowPlacement.Load(store));
        // The negative X must survive the round trip, as a monitor may stand left of the first
        // one.
        new WindowPlacement(-40, 30, 1600, 900).Save(store);
        Assert.Equal(new WindowPlacement(-40, 30, 1600, 900), WindowPlacement.Load(store));
    }

    [Theory]
    [InlineData(new[] { "--window-size", "1920x1080" }, 1920, 1080, null)]
    [InlineData(new[] { "--window-size=640X360", "--fullscreen" }, 640, 360, true)]
    [InlineData(new[] { "--windowed" }, 0, 0, false)]
    public void The_command_line_names_the_windows_size_and_fullscreen(string[] args, int width, int height, bool? fullscreen)
    {
        var o = HostOptions.Parse(args, out var error)!;
        Assert.Null(error);
        // A width of 0 in a case means that no size was given, which must read as null and not as
        // a size of zero.
        Assert.Equal(width == 0 ? null : (width, height), o.WindowSize);
        Assert.Equal(fullscreen, o.Fullscreen);
    }

    [Theory]
    [InlineData("1920")]
    [InlineData("100x100")]
    [InlineData("1920x-1")]
    [InlineData("axb")]
    public void A_window_size_that_is_not_one_is_refused(string size)
    {
        // A refused argument yields no options at all, and the error names the option at fault.
        Assert.Null(HostOptions.Parse(["--window-size", size], out var error));
        Assert.Contains("--window-size", error);
    }
}
