using System.Collections.Concurrent;

namespace Numbra.Board;

/// <summary>
/// Requests to one place (a Redis node's slot) sent together: while batches are out, the next
/// gathers, and goes as soon as one is answered. Each request is answered only with its batch's
/// reply, in the order the requests came. Under load a batch is one command and one reply for many
/// requests; alone, a request goes at once.
/// </summary>
public sealed class Batches<TItem, TResult>(Func<IReadOnlyList<TItem>, Task<TResult[]>> send, int maxBatch = 512)
{
    /// <summary>Two out at once: while Redis runs one, the next is already there, so it never waits on this side's turn-around.</summary>
    private const int MaxOut = 2;

    /// <summary>
    /// Answers handed to one pool work item, whose thread runs their waiting requests on: a wake-up
    /// of a pool thread per slice, not per request, yet a batch's requests still run side by side.
    /// </summary>
    private const int Slice = 16;

    private readonly ConcurrentQueue<Entry> _waiting = new();
    // Taking a batch and handing it to the connection is one step: batches go out in the order they were taken.
    private readonly object _sendLock = new();
    private int _sending;

    public Task<TResult> Add(TItem item)
    {
        var entry = new Entry(item);
        _waiting.Enqueue(entry);
        if (TryStart()) _ = Pump();
        return entry.Task;
    }

    /// <summary>Takes one of the places of a batch out, if one is free.</summary>
    private bool TryStart()
    {
        for (int n = Volatile.Read(ref _sending); n < MaxOut; n = Volatile.Read(ref _sending))
            if (Interlocked.CompareExchange(ref _sending, n + 1, n) == n) return true;
        return false;
    }

    private async Task Pump()
    {
        var batch = new List<Entry>();
        var items = new List<TItem>();
        while (true)
        {
            batch.Clear();
            items.Clear();
            Task<TResult[]>? sent = null;
            lock (_sendLock)
            {
                while (batch.Count < maxBatch && _waiting.TryDequeue(out var e))
                {
                    batch.Add(e);
                    items.Add(e.Item);
                }
                if (batch.Count > 0) sent = send(items);
            }
            if (sent is null)
            {
                Interlocked.Decrement(ref _sending);
                // One that came between the last look and letting go starts the pump again, here or in Add.
                if (_waiting.IsEmpty || !TryStart()) return;
                continue;
            }
            try
            {
                var results = await sent.ConfigureAwait(false);
                for (int i = 0; i < batch.Count; i += Slice)
                    ThreadPool.UnsafeQueueUserWorkItem(Answer.Run, new Answer(batch.GetRange(i, Math.Min(Slice, batch.Count - i)), results, i), preferLocal: false);
            }
#pragma warning disable CA1031 // whatever went wrong is each request's answer
            catch (Exception e)
#pragma warning restore CA1031
            {
                foreach (var b in batch) b.SetException(e);
            }
        }
    }

    private sealed record Answer(List<Entry> Entries, TResult[] Results, int From)
    {
        public static void Run(Answer a)
        {
            for (int i = 0; i < a.Entries.Count; i++) a.Entries[i].SetResult(a.Results[a.From + i]);
        }
    }

    // Continuations run where the answer is set: on a slice's pool thread.
    private sealed class Entry(TItem item) : TaskCompletionSource<TResult>
    {
        public TItem Item { get; } = item;
    }
}
