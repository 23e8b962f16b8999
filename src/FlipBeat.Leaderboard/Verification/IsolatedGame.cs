using System.Reflection;
using System.Runtime.Loader;

namespace FlipBeat.Leaderboard.Verification;

/// <summary>
/// One copy of the game's assemblies in a load context of its own, so its class-wide managers are its own: one
/// replay at a time plays in each copy, and copies play side by side. Only framework types cross the boundary.
/// </summary>
internal sealed class IsolatedGame : AssemblyLoadContext
{
    private static readonly string[] s_isolated = ["FlipBeat.Engine", "FlipBeat.Game", "FlipBeat.Host"];

    private readonly Func<byte[], string, CancellationToken, (string?, int, string, int, string)> _verify;

    public IsolatedGame(int number)
        : base($"replay-game-{number}")
    {
        var host = LoadFromAssemblyName(new AssemblyName("FlipBeat.Host"));
        var entry = host.GetType("FlipBeat.Host.Replays.ReplayVerification", throwOnError: true)!;
        _verify = entry.GetMethod("Verify")!.CreateDelegate<Func<byte[], string, CancellationToken, (string?, int, string, int, string)>>();
        entry.GetMethod("Warm")!.Invoke(null, null);
    }

    public ReplayVerdict Verify(byte[] replay, string playerName, CancellationToken cancel)
    {
        var (refusal, score, outcome, distance, hash) = _verify(replay, playerName, cancel);
        return new ReplayVerdict(refusal, score, outcome, distance, hash);
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (Array.IndexOf(s_isolated, name.Name) < 0)
        {
            return null;
        }
        return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
    }
}
