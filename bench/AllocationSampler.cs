using System.Diagnostics.Tracing;

/// <summary>
/// Counts the runtime's allocation samples (one per ~100 KB allocated) by type name, to show
/// what a frame allocates when the byte count says it does.
/// </summary>
sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<KeyValuePair<string, int>> Top(int n)
    {
        lock (_byType) return _byType.OrderByDescending(kv => kv.Value).Take(n).ToArray();
    }
}
