/*
 * Stands in for a real store in the error tests: each operation throws the same exception at the
 * call itself, before any task is returned.
 */
using FlipBeat.Leaderboard.Storage;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>A store whose every call fails with a message that must never reach a client.</summary>
public sealed class FailingStore : IScoreStore
{
    public const string Secret = "disk /srv/secret-path exploded at line 42";

    public Task<AddResult> AddAsync(string playerName, string nameKey, int score) => throw new InvalidOperationException(Secret);

    public Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken) =>
        throw new InvalidOperationException(Secret);

    public Task PingAsync(CancellationToken cancellationToken) => throw new InvalidOperationException(Secret);

    public Task CheckWriteAsync(CancellationToken cancellationToken) => throw new InvalidOperationException(Secret);

    /// <summary>
    /// Disposal succeeds, unlike the operations, so shutting down a host that holds this store does
    /// not fail the test.
    /// </summary>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
