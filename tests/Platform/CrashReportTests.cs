/*
 * Checks what CrashReporter leaves on disk when a component throws during a frame. Both tests
 * launch a game, add a Faulty node and step the host until the exception comes out. They differ in
 * whether the exception handler was enabled beforehand, and in both the exception must still reach
 * the caller.
 */
using Numbra.Engine.Scene;
using Numbra.Tests.Game;
using NorvaLib;

namespace Numbra.Tests.Platform;

/// <summary>Crash reports: an exception that escapes a frame is written to crashes/ and still ends the run.</summary>
public sealed class CrashReportTests
{
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("forced for the report");
    }

    [Fact]
    public void An_exception_in_a_frame_leaves_one_report_and_still_propagates()
    {
        using var g = new GameHost();
        var reporter = CrashReporter.GetInstance();
        reporter.SetDebug(false);
        reporter.Init("numbra-desktop");
        reporter.EnableExceptionHandler();
        reporter.EnableExceptionHandler(); // twice is once
        g.Launch();
        // Added after Launch, so the node joins the running game and its Update throws within the
        // two frames stepped below.
        new Node("Faulty").AddComponent<Faulty>();

        // Assert.Throws accepts only this exact type, so an exception wrapped in another on its
        // way out would fail the test.
        var thrown = Assert.Throws<InvalidOperationException>(() => g.Host.Frames(2));
        Assert.Equal("forced for the report", thrown.Message);
        // Single also shows that enabling the handler twice does not write the report twice.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(g.DataDirectory, "crashes")));
        var text = File.ReadAllText(report);
        Assert.Contains("app: numbra-desktop", text);
        Assert.Contains("exception: System.InvalidOperationException", text);
        Assert.Contains("message: forced for the report", text);
        Assert.Contains("Faulty.Update", text); // the stack trace
    }

    [Fact]
    public void Without_the_handler_nothing_is_written()
    {
        using var g = new GameHost();
        g.Launch();
        new Node("Faulty").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => g.Host.Frames(2));
        Assert.False(Directory.Exists(Path.Combine(g.DataDirectory, "crashes")));
    }
}
