using System.Collections.Concurrent;

namespace Numbra.Board;

/// <summary>
/// Requests to one place (a Redis node's slot) sent together: while one batch is out, the next
/// gathers, and goes as soon as the first is answered. Each request is answered only with its
/// batch's reply, in the order the requests came. Under load a batch is one command and one reply
/// for many requests; alone, a request goes at once.
/// </summary>
public sealed class Batches<TItem, TResult>(Func<IReadOnlyList<TItem>, Task<TResult[]>> send, int maxBatch = 512)
{
    private readonly ConcurrentQueue<Entry> _waiting = new();
    private int _sending;

    public Task<TResult> Add(TItem item)
    {
        var entry = new Entry(item);
        _waiting.Enqueue(entry);
        if (TryStart()) _ = Pump();
        return entry.Task;
    }

    /// <summary>True for the one caller who may send now: no batch is out.</summary>
    private bool TryStart() => Interlocked.CompareExchange(ref _sending, 1, 0) == 0;

    private async Task Pump()
    {
        var batch = new List<Entry>();
        var items = new List<TItem>();
        while (true)
        {
            batch.Clear();
            items.Clear();
            while (batch.Count < maxBatch && _waiting.TryDequeue(out var e))
            {
                batch.Add(e);
                items.Add(e.Item);
            }
            if (batch.Count == 0)
            {
                Volatile.Write(ref _sending, 0);
                // One that came between the last look and letting go starts the pump again, here or in Add.
                if (_waiting.IsEmpty || !TryStart()) return;
                continue;
            }
            try
            {
                var results = await send(items).ConfigureAwait(false);
                for (int i = 0; i < batch.Count; i++) batch[i].SetResult(results[i]);
            }
#pragma warning disable CA1031 // whatever went wrong is each request's answer
            catch (Exception e)
#pragma warning restore CA1031
            {
                foreach (var b in batch) b.SetException(e);
            }
        }
    }

    private sealed class Entry(TItem item) : TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public TItem Item { get; } = item;
    }
}
