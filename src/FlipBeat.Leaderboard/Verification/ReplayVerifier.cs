using System.Threading.Channels;

namespace FlipBeat.Leaderboard.Verification;

/// <summary>
/// Plays submitted replays with the game's own code, headless, one per isolated copy of the game, as many at once
/// as there are copies (one per processor by default); a replay that plays too long is stopped and refused.
/// </summary>
public sealed class ReplayVerifier
{
    private readonly Channel<IsolatedGame> _free;
    private readonly TimeSpan _longest;
    private readonly int _copies;
    private int _made;

    public ReplayVerifier(int copies, TimeSpan? longest = null)
    {
        _copies = Math.Max(1, copies);
        _longest = longest ?? TimeSpan.FromSeconds(5);
        _free = Channel.CreateBounded<IsolatedGame>(_copies);
    }

    public int Copies => _copies;

    public async Task<ReplayVerdict> VerifyAsync(byte[] replay, string playerName, CancellationToken cancel)
    {
        var game = await TakeAsync(cancel).ConfigureAwait(false);
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(_longest);
            try
            {
                return await Task.Run(() => game.Verify(replay, playerName, limit.Token), CancellationToken.None).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                return new ReplayVerdict($"the replay took longer than {_longest.TotalSeconds:0} s to play", 0, "", 0, "");
            }
        }
        finally
        {
            _free.Writer.TryWrite(game);
        }
    }

    // A free copy, else a new one while fewer than asked for exist (each makes the game's content), else the next freed.
    private async Task<IsolatedGame> TakeAsync(CancellationToken cancel)
    {
        if (_free.Reader.TryRead(out var free))
        {
            return free;
        }
        var number = Interlocked.Increment(ref _made);
        if (number <= _copies)
        {
            return await Task.Run(() => new IsolatedGame(number), CancellationToken.None).ConfigureAwait(false);
        }
        return await _free.Reader.ReadAsync(cancel).ConfigureAwait(false);
    }
}
