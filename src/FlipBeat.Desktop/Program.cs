/*
 * Parses the command line, answers the options that need no game (help, version, icon export) and
 * otherwise runs the game host, whose result becomes the exit code. Options that fail to parse
 * print the error and usage to standard error and exit with 2.
 */
using FlipBeat.Desktop.Demo;
using FlipBeat.Desktop.Hosting;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;

namespace FlipBeat.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupClock();
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{ConsoleLog.Prefix}{error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(BuildInfo.Line);
            return 0;
        }
        if (options.ExportIcons is { } folder)
        {
            return IconExport.Write(folder, new ConsoleLog());
        }
        // Declared before the host, so it is disposed after it: the host can use the signal until
        // its own disposal ends.
        using var quit = new QuitSignal();
        // The song-clock check comes after the game's scenes, for the audio tests and --sync-report.
        using var host = new GameHost(options, () => SceneCatalog.Create(DemoScene.AddSyncCheck), new ConsoleLog(), Console.Out, quit, startup, new DesktopBackend());
        return host.Run();
    }
}
