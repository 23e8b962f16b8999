namespace FlipBeat.Host.Replays;

/// <summary>
/// A replay's bytes checked for a player by one simulator (one replay at a time; a server keeps one per worker
/// thread). Refuses before simulating whatever the header already shows wrong: the version, the level, too many frames.
/// </summary>
public sealed class ReplayVerification(ReplaySimulator simulator)
{
    /// <summary>
    /// What the header alone refuses, or null: nothing is played or unpacked, and the simulator is only read, so a
    /// server asks this on the request's thread before the replay waits for a worker.
    /// </summary>
    public ReplayVerdict? HeaderRefusal(byte[] bytes)
    {
        try
        {
            return Header(bytes, out _, out _);
        }
        catch (ReplayFormatException e)
        {
            return new ReplayVerdict(e.Message, 0, "", 0, "");
        }
    }

    public ReplayVerdict Verify(byte[] bytes, string playerName, CancellationToken cancel)
    {
        try
        {
            if (Header(bytes, out var hash, out var most) is { } refused)
            {
                return refused;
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

    // A level the game does not ship is checked once its carried record is read, with the version; a shipped one here.
    private ReplayVerdict? Header(byte[] bytes, out string hash, out long most)
    {
        var header = ReplayCodec.ReadHeader(bytes);
        hash = Convert.ToHexStringLower(header.LevelHash);
        most = ReplayCodec.MaxFrames;
        if (simulator.Shipped.TryGetValue(hash, out var shipped))
        {
            if (simulator.LevelOf(header, null, out var refusal) is null)
            {
                return new ReplayVerdict(refusal, 0, "", 0, hash);
            }
            most = simulator.MostFrames(shipped);
        }
        return null;
    }
}
