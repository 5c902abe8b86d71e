namespace Numbra.Board.Tests;

/// <summary>Requests sent together: each gets its own answer from its batch, and a failed batch fails only its own requests.</summary>
public class BatchesTests
{
    [Fact]
    public async Task Requests_made_while_batches_are_out_go_together_in_the_next_and_each_gets_its_own_answer()
    {
        var sent = new List<int[]>();
        var gate = new TaskCompletionSource();
        var batches = new Batches<int, int>(async items =>
        {
            lock (sent) sent.Add(items.ToArray());
            await gate.Task;
            return items.Select(i => i * 10).ToArray();
        });
        // Two go at once, alone; the rest wait for one of them and go as one.
        var first = new[] { batches.Add(1), batches.Add(2) };
        var rest = Enumerable.Range(3, 5).Select(batches.Add).ToArray();
        Assert.DoesNotContain(first, t => t.IsCompleted);
        gate.SetResult();
        Assert.Equal(new[] { 10, 20 }, await Task.WhenAll(first));
        Assert.Equal(new[] { 30, 40, 50, 60, 70 }, await Task.WhenAll(rest));
        Assert.Equal(new[] { new[] { 1 }, new[] { 2 }, new[] { 3, 4, 5, 6, 7 } }, sent);
    }

    [Fact]
    public async Task A_failed_batch_fails_its_own_requests_and_the_next_batch_still_goes()
    {
        var gate = new TaskCompletionSource();
        var batches = new Batches<int, int>(async items =>
        {
            await gate.Task;
            if (items.Contains(2)) throw new InvalidOperationException("store down");
            return items.ToArray();
        });
        var first = new[] { batches.Add(1), batches.Add(9) };
        var failing = new[] { batches.Add(2), batches.Add(3) };
        gate.SetResult();
        Assert.Equal(new[] { 1, 9 }, await Task.WhenAll(first));
        foreach (var f in failing) Assert.Equal("store down", (await Assert.ThrowsAsync<InvalidOperationException>(() => f)).Message);
        // Bounded, so a pump left stuck fails here instead of hanging the run.
        Assert.Equal(4, await batches.Add(4).WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
