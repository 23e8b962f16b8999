using FlipBeat.Game.Scenes;

namespace FlipBeat.Host.Replays;

/// <summary>
/// A replay's bytes checked for a player, with nothing but framework types in and out, so a server can call it in
/// each of several isolated copies of the game (the game's managers are class-wide, one run at a time per copy).
/// Refuses before simulating whatever the header already shows wrong: the version, the level, too many frames.
/// </summary>
public static class ReplayVerification
{
    private static readonly Lazy<ReplaySimulator> s_simulator = new(() => new ReplaySimulator(GameScenes.Create()));

    /// <summary>Makes the game's content now rather than on the first replay.</summary>
    public static void Warm() => _ = s_simulator.Value;

    /// <returns>Why the replay is refused (null when not), the score the game sent, the run's outcome and distance, and the level's hash.</returns>
    public static (string? Refusal, int Score, string Outcome, int Distance, string LevelHash) Verify(byte[] bytes, string playerName, CancellationToken cancel)
    {
        var simulator = s_simulator.Value;
        try
        {
            var header = ReplayCodec.ReadHeader(bytes);
            var hash = Convert.ToHexStringLower(header.LevelHash);
            long most = ReplayCodec.MaxFrames;
            if (simulator.Shipped.TryGetValue(hash, out var shipped))
            {
                if (simulator.LevelOf(header, null, out var refusal) is null)
                {
                    return (refusal, 0, "", 0, hash);
                }
                most = simulator.MostFrames(shipped);
            }
            var replay = ReplayCodec.Read(bytes, most);
            var result = simulator.Run(replay, playerName, cancel);
            return (result.Refusal, result.Score, result.Outcome, result.Distance, hash);
        }
        catch (ReplayFormatException e)
        {
            return (e.Message, 0, "", 0, "");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Input the game was never meant to see; whatever broke, the replay proves nothing.
            return ($"the replay cannot be played ({e.GetType().Name})", 0, "", 0, "");
        }
    }
}
