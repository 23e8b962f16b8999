using FlipBeat.Desktop.Input;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Host.Options;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The player's window choices applied to the real window: the place, size and fullscreen kept from the last
/// run (the command line wins over them), fullscreen followed as the settings page or F11 changes it, and the
/// drawing paced by the frame cap and vertical sync. The window's place is saved when it changes and at exit.
/// </summary>
public sealed class WindowChoices
{
    // How often the window's place is looked at to save, and the monitor's rate read again.
    private const int CheckEvery = 60;

    // A refresh the monitor reports above this is not believed.
    private const int MaxDisplayRate = 500;

    private readonly HostOptions _options;
    private IKeyValueStore? _store;
    private WindowPlacement _saved;
    private int _frames;
    private int _displayRate;
    private int _fps = -1;
    // The saved fullscreen choice last seen: the window follows it when it changes, so --windowed holds until then.
    private string _fullscreenChoice = "";
    // The window opens without vertical sync.
    private bool _vsync;

    public WindowChoices(HostOptions options) => _options = options;

    /// <summary>Before the first frame: the window put back where the player left it, or where the command line says.</summary>
    public void Restore(IKeyValueStore store)
    {
        _store = store;
        var placement = WindowPlacement.Load(store);
        if (_options.WindowSize is { } size)
        {
            placement = new WindowPlacement(placement?.X ?? Current().X, placement?.Y ?? Current().Y, size.Width, size.Height);
        }
        if (placement is { } p)
        {
            p = p.OnMonitors(Monitors());
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        // What is on screen now counts as saved, so a size only the command line asked for is not kept.
        _saved = placement?.OnMonitors(Monitors()) ?? Current();
        _fullscreenChoice = store.GetString(DisplaySettings.FullscreenKey);
        var fullscreen = _options.Fullscreen ?? _fullscreenChoice == SaveKeys.On;
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        _displayRate = DisplayRate();
    }

    /// <summary>Each frame, before the input is read.</summary>
    public void Frame(World world)
    {
        var mode = world.Services.Get<WindowMode>();
        FollowFullscreen(mode);
        mode.Fullscreen = Fullscreen;
        if (++_frames % CheckEvery == 0)
        {
            SavePlacement();
            _displayRate = DisplayRate();
        }
        Pace(world);
        // Raylib's own average over its last frames, for the game's frame-rate readout.
        world.Time.FramesShownPerSecond = Raylib.GetFPS();
    }

    /// <summary>At exit: the window's last place kept.</summary>
    public void Close() => SavePlacement();

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void FollowFullscreen(WindowMode mode)
    {
        if (mode.Asked is { } asked)
        {
            // The settings page asks from the mode it showed, which the saved choice may not be.
            mode.Asked = null;
            if (asked != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            _fullscreenChoice = _store?.GetString(DisplaySettings.FullscreenKey) ?? "";
            return;
        }
        if (InputReader.FullscreenAsked())
        {
            Raylib.ToggleBorderlessWindowed();
            if (_store is not null)
            {
                DisplaySettings.Set(_store, DisplaySettings.FullscreenKey, Fullscreen);
                _fullscreenChoice = _store.GetString(DisplaySettings.FullscreenKey);
            }
            return;
        }
        if (_store is null)
        {
            return;
        }
        var chosen = _store.GetString(DisplaySettings.FullscreenKey);
        if (!ReferenceEquals(chosen, _fullscreenChoice) && chosen != _fullscreenChoice)
        {
            _fullscreenChoice = chosen;
            if (chosen == SaveKeys.On != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    private void Pace(World world)
    {
        // The world steps 60 times a second whatever the frames (the driver's accumulator), so unless the player
        // caps it the window draws as often as the display refreshes; the cap keeps a display without working
        // vertical sync from spinning.
        var sceneRate = world.Time.TargetFrameRate <= 0 ? 0 : _displayRate > 0 ? _displayRate : DrawPacing.FallbackRate;
        var pacing = _store is null
            ? new DrawPacing(sceneRate, world.Time.VSyncCount > 0)
            : DrawPacing.Choose(_store, sceneRate, world.Time.VSyncCount, _displayRate);
        // Fixed steps run as fast as they can.
        var fps = _options.FixedStep ? 0 : Math.Max(0, pacing.FramesPerSecond);
        if (fps != _fps)
        {
            _fps = fps;
            Raylib.SetTargetFPS(fps);
        }
        if (pacing.VSync != _vsync)
        {
            _vsync = pacing.VSync;
            if (_vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private void SavePlacement()
    {
        if (_store is null || Fullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }
        var now = Current();
        if (now != _saved)
        {
            now.Save(_store);
            _saved = now;
        }
    }

    private static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<WindowPlacement> Monitors()
    {
        var monitors = new List<WindowPlacement>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0)
            {
                monitors.Add(new WindowPlacement((int)at.X, (int)at.Y, w, h));
            }
        }
        return monitors;
    }

    // The refresh of the monitor the window is on; 0 when the display does not say.
    private static int DisplayRate()
    {
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is > 0 and <= MaxDisplayRate ? hz : 0;
    }
}
