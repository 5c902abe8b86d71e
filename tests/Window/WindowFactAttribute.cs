namespace Numbra.Tests.Window;

/// <summary>
/// A test that opens a real window. It skips, saying why, where there is no X display and no
/// Xvfb to make one, except on CI (CI=true), where both are installed and a missing one
/// must fail the run rather than pass it quietly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>A program the test drives the window with (such as xdotool), needed on PATH.</summary>
    public string? Tool { get; set; }

    public override string Skip
    {
        get
        {
            if (base.Skip is not null || DisplayServer.OnCi) return base.Skip!;
            if (DisplayServer.Unavailable() is { } why) return why;
            return Tool is not null && DisplayServer.FindOnPath(Tool) is null ? $"{Tool} is not installed" : null!;
        }
        set => base.Skip = value;
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public override string Skip
    {
        get => base.Skip ?? (DisplayServer.OnCi ? null! : DisplayServer.Unavailable()!);
        set => base.Skip = value;
    }
}
