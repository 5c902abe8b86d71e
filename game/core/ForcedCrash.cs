using Numbra.Engine.Scene;

/// <summary>
/// Throws once a set number of real seconds have run, to check on a real run that a crash leaves
/// a report and a non-zero exit code (NUMBRA_CRASH_AFTER in the window).
/// </summary>
public sealed class ForcedCrash : Component
{
    public double after;

    protected override void Update()
    {
        if (App.Clock.UnscaledTime >= after)
            throw new InvalidOperationException($"forced crash after {after} s (NUMBRA_CRASH_AFTER)");
    }
}
