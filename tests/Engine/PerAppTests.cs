namespace Numbra.Tests.Engine;

using Numbra.Engine;

public sealed class PerAppTests
{
    private static readonly PerApp<string> Slot = new();

    [Fact]
    public void APerAppValue_BelongsToTheAppRunningOnTheThread()
    {
        using var first = new EngineHarness();
        Slot.Value = "first";
        string? seenOnOtherThread = "unset";
        var other = new Thread(() =>
        {
            seenOnOtherThread = Slot.Value;
            using var second = new EngineHarness();
            Slot.Value = "second";
            seenOnOtherThread += "|" + Slot.Value;
        });
        other.Start();
        other.Join();

        Assert.Equal("|second", seenOnOtherThread);
        Assert.Equal("first", Slot.Value);
        Assert.Same(first.App, App.Current);

        using (new EngineHarness()) Assert.Null(Slot.Value);
        first.App.MakeCurrent();
        Assert.Equal("first", Slot.Value);
    }
}
