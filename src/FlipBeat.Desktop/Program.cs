using FlipBeat.Desktop.Hosting;
using FlipBeat.Desktop.Platform;

namespace FlipBeat.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupClock();
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"FlipBeat: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        using var quit = new QuitSignal();
        using var host = new GameHost(options, SceneCatalog.Create, new ConsoleLog(), Console.Out, quit, startup);
        return host.Run();
    }
}
