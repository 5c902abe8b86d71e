namespace Numbra.Board.Tests;

/// <summary>Requests sent together: each gets its own answer from its batch, and a failed batch fails only its own requests.</summary>
public class BatchesTests
{
    [Fact]
    public async Task Requests_made_while_a_batch_is_out_go_together_in_the_next_and_each_gets_its_own_answer()
    {
        var sent = new List<int[]>();
        var gate = new TaskCompletionSource();
        var batches = new Batches<int, int>(async items =>
        {
            sent.Add(items.ToArray());
            if (sent.Count == 1) await gate.Task;
            return items.Select(i => i * 10).ToArray();
        });
        var first = batches.Add(1);
        var rest = Enumerable.Range(2, 5).Select(batches.Add).ToArray();
        Assert.False(first.IsCompleted);
        gate.SetResult();
        Assert.Equal(10, await first);
        Assert.Equal(new[] { 20, 30, 40, 50, 60 }, await Task.WhenAll(rest));
        Assert.Equal(new[] { new[] { 1 }, new[] { 2, 3, 4, 5, 6 } }, sent);
    }

    [Fact]
    public async Task A_failed_batch_fails_its_own_requests_and_the_next_batch_still_goes()
    {
        int calls = 0;
        var gate = new TaskCompletionSource();
        var batches = new Batches<int, int>(async items =>
        {
            int call = ++calls;
            if (call == 1) await gate.Task;
            if (call == 2) throw new InvalidOperationException("store down");
            return items.ToArray();
        });
        var first = batches.Add(1);
        var failing = new[] { batches.Add(2), batches.Add(3) };
        gate.SetResult();
        Assert.Equal(1, await first);
        foreach (var f in failing) Assert.Equal("store down", (await Assert.ThrowsAsync<InvalidOperationException>(() => f)).Message);
        // Bounded, so a pump left stuck fails here instead of hanging the run.
        Assert.Equal(4, await batches.Add(4).WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
