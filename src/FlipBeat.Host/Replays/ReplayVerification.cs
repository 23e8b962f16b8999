namespace FlipBeat.Host.Replays;

/// <summary>
/// A replay's bytes checked for a player by one simulator (one replay at a time; a server keeps one per worker
/// thread). Refuses before simulating whatever the header already shows wrong: the version, the level, too many frames.
/// </summary>
public sealed class ReplayVerification(ReplaySimulator simulator)
{
    public ReplayVerdict Verify(byte[] bytes, string playerName, CancellationToken cancel)
    {
        try
        {
            var header = ReplayCodec.ReadHeader(bytes);
            var hash = Convert.ToHexStringLower(header.LevelHash);
            long most = ReplayCodec.MaxFrames;
            if (simulator.Shipped.TryGetValue(hash, out var shipped))
            {
                if (simulator.LevelOf(header, null, out var refusal) is null)
                {
                    return new ReplayVerdict(refusal, 0, "", 0, hash);
                }
                most = simulator.MostFrames(shipped);
            }
            var replay = ReplayCodec.Read(bytes, most);
            var result = simulator.Run(replay, playerName, cancel);
            return new ReplayVerdict(result.Refusal, result.Score, result.Outcome, result.Distance, hash);
        }
        catch (ReplayFormatException e)
        {
            return new ReplayVerdict(e.Message, 0, "", 0, "");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Input the game was never meant to see; whatever broke, the replay proves nothing.
            return new ReplayVerdict($"the replay cannot be played ({e.GetType().Name})", 0, "", 0, "");
        }
    }
}
