using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The one writer connection of a SQLite store (SQLite has one writer anyway): writes queue, and whatever has queued
/// is committed as one transaction, one sync of the log for many writes; each write is answered only after the
/// commit that holds it. A batch that fails rolls back as a whole, so none of its writes may be reported as kept.
/// </summary>
internal sealed class BatchedWriter
{
    private const int MaxBatch = 256;

    private readonly SqliteConnection _connection;
    private readonly Func<Exception, Exception?> _unavailable;
    private readonly string _owner;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;

    /// <param name="unavailable">The store's own failure for an exception that is the store's trouble, else null.</param>
    /// <param name="owner">The store's name, for the exception thrown once it is closed.</param>
    public BatchedWriter(SqliteConnection connection, Func<Exception, Exception?> unavailable, string owner)
    {
        _connection = connection;
        _unavailable = unavailable;
        _owner = owner;
        _writing = Task.Run(WriteQueuedAsync);
    }

    /// <summary>Runs <paramref name="write"/> in the next batch's transaction; its result once that is committed.</summary>
    public Task<T> WriteAsync<T>(Func<SqliteTransaction, T> write)
    {
        var pending = new Write<T>(write);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(_owner);
        }
        return pending.Done.Task;
    }

    /// <summary>Takes no more writes and waits for the queued ones; the connection is the caller's to close.</summary>
    public Task StopAsync()
    {
        _queue.Writer.TryComplete();
        return _writing;
    }

    private async Task WriteQueuedAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }
            try
            {
                using (var transaction = _connection.BeginTransaction())
                {
                    foreach (var write in batch)
                    {
                        write.Run(transaction);
                    }
                    transaction.Commit();
                }
            }
            catch (Exception e)
            {
                var failure = _unavailable(e) ?? e;
                foreach (var write in batch)
                {
                    write.Fail(failure);
                }
                continue;
            }
            foreach (var write in batch)
            {
                write.Complete();
            }
        }
    }

    private interface IWrite
    {
        void Run(SqliteTransaction transaction);

        void Complete();

        void Fail(Exception failure);
    }

    private sealed class Write<T>(Func<SqliteTransaction, T> write) : IWrite
    {
        private T? _result;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Run(SqliteTransaction transaction) => _result = write(transaction);

        public void Complete() => Done.TrySetResult(_result!);

        public void Fail(Exception failure) => Done.TrySetException(failure);
    }
}
