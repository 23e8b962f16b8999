using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>
/// The built engine and game link nothing that reaches a window, the console, the network, other processes
/// or a database, and the engine nothing of the game: the build's banned-API list says the same of the
/// sources, this holds even where a warning was silenced.
/// </summary>
public class HeadlessAssembliesTests
{
    private static readonly string[] Outside =
    [
        "Raylib-cs", "System.Console", "System.Net.Http", "System.Net.Sockets", "System.Net.Requests",
        "System.Net.WebClient", "System.Diagnostics.Process", "System.IO.FileSystem.Watcher", "System.IO.MemoryMappedFiles",
        "Microsoft.Data.Sqlite", "StackExchange.Redis", "FlipBeat.Host", "FlipBeat.Desktop", "FlipBeat.Leaderboard",
    ];

    public static TheoryData<string, string[]> Assemblies => new()
    {
        { typeof(World).Assembly.GetName().Name!, [.. Outside, "FlipBeat.Game"] },
        { typeof(GameScenes).Assembly.GetName().Name!, Outside },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Links_nothing_from_outside_the_frame(string assembly, string[] forbidden)
    {
        var linked = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.Contains("System.Runtime", linked);
        Assert.Empty(linked.Intersect(forbidden));
    }
}
