using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Fathom.Cloud.Stores;

/// <summary>
/// The one writer of a SQLite file: writes queue up and each turn commits every queued write (up to
/// <see cref="MaxBatch"/>) in one transaction, so many writes share one sync to disk. A write's task completes
/// only once its transaction is committed, so an acknowledged write is durable. When a shared transaction
/// fails, its writes are tried again one transaction each, so one bad write cannot fail the others.
/// </summary>
internal sealed class SqliteGroupCommit : IAsyncDisposable
{
    public const int MaxBatch = 256;

    private readonly Func<SqliteConnection> _open;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public SqliteGroupCommit(Func<SqliteConnection> open)
    {
        _open = open;
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>Queues <paramref name="write"/> (which runs its statements in the transaction it is given) and answers its result once committed.</summary>
    public Task<int> RunAsync(Func<SqliteTransaction, int> write, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var pending = new Pending(write, cancellationToken);
        if (!_queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteDocumentStore), "The store is closed.");
        return pending.Result.Task;
    }

    /// <summary>Commits what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var pending))
            {
                if (pending.CancellationToken.IsCancellationRequested)
                    pending.Result.TrySetCanceled(pending.CancellationToken);
                else
                    batch.Add(pending);
            }
            if (batch.Count == 0)
                continue;
            if (TryCommit(batch, out var failure))
                continue;
            if (batch.Count == 1)
            {
                batch[0].Result.TrySetException(failure!);
                continue;
            }
            foreach (var pending in batch)
            {
                if (!TryCommit([pending], out var own))
                    pending.Result.TrySetException(own!);
            }
        }
    }

    /// <summary>Runs the writes in one transaction; on success completes them all, on failure none.</summary>
    private bool TryCommit(List<Pending> batch, out Exception? failure)
    {
        var results = new int[batch.Count];
        try
        {
            using var connection = _open();
            using var transaction = connection.BeginTransaction();
            for (int i = 0; i < batch.Count; i++)
                results[i] = batch[i].Write(transaction);
            transaction.Commit();
        }
        catch (Exception e)
        {
            failure = e;
            return false;
        }
        for (int i = 0; i < batch.Count; i++)
            batch[i].Result.TrySetResult(results[i]);
        failure = null;
        return true;
    }

    private sealed record Pending(Func<SqliteTransaction, int> Write, CancellationToken CancellationToken)
    {
        public TaskCompletionSource<int> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
