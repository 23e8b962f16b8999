/*
 * Runs the real game under its desktop backend with a MemoryWatch listening to each frame. Run
 * turns the arguments into host options, and the two private wrappers pass everything on to the
 * real backend and window, except that Loop hooks the watch into the frame loop on the way. A warm
 * run has no watch and only asks the host for its startup report.
 */
using FlipBeat.Desktop.Hosting;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Bench;

/// <summary>The game of the memory benchmark, in this process so that it reads its own resident memory.</summary>
public static class MemoryChild
{
    public static int Run(string[] args)
    {
        string? data = null;
        var level = "Neon Drive";
        var cycles = 10;
        var warm = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    // Taking the value moves i on, so the loop does not read it again as a flag;
                    // arguments that match no case are passed over.
                    data = args[++i];
                    break;
                case "--level":
                    level = args[++i];
                    break;
                case "--cycles":
                    cycles = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--warm":
                    warm = true;
                    break;
            }
        }
        // In the watched run the watch ends the game by calling Quit after its last cycle, so the
        // frame count only has to be too large to be reached first.
        var hostArgs = warm
            ? new List<string> { "--data-dir", data!, "--startup-report" }
            : ["--data-dir", data!, "--scene", level, "--autoplay", "--frames", "100000000"];
        var options = HostOptions.Parse(hostArgs, out var error) ?? throw new ArgumentException(error);
        var watch = warm ? null : new MemoryWatch(level, cycles, Console.Out);
        using var quit = new QuitSignal();
        using var host = new GameHost(options, () => SceneCatalog.Create(), new ConsoleLog(), TextWriter.Null, quit, backend: new WatchedBackend(watch));
        var code = host.Run();
        // The host's own failure code wins; a watch that never reached its last phase gives 1, and
        // a warm run, having no watch, gives 0.
        return code != 0 ? code : watch is { Finished: false } ? 1 : 0;
    }

    private sealed class WatchedBackend(MemoryWatch? watch) : IHostBackend
    {
        private readonly DesktopBackend _desktop = new();

        public IHostWindow Open(HostOptions options, ILog log) => new WatchedWindow(_desktop.Open(options, log), watch);

        public void SceneOpened(World world) => _desktop.SceneOpened(world);
    }

    private sealed class WatchedWindow(IHostWindow window, MemoryWatch? watch) : IHostWindow
    {
        public IFrameLoop Loop(FrameDriver driver, SongLoader? songs, StartupClock? startup, PlayerNotice notice)
        {
            var loop = window.Loop(driver, songs, startup, notice);
            if (loop is WindowLoop frames && watch is not null)
            {
                frames.AfterFrame = watch.Frame;
                watch.Loop = frames;
                // The watch subtracts the drawing time from the main thread's processor time, so
                // the loop must measure on that same clock.
                frames.WorkClock = ThreadCpu.Ticks;
                watch.Renderer = (window as GameWindow)?.Renderer;
            }
            return loop;
        }

        public void Dispose() => window.Dispose();
    }
}
