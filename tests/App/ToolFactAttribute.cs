namespace Numbra.Tests.Application;

/// <summary>
/// A test that runs a system program. It skips, saying why, where the program is not
/// installed, except on CI (CI=true), which installs it: there a missing one fails.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, string package)
    {
        Tool = tool;
        Package = package;
    }

    public string Tool { get; }
    public string Package { get; }

    public override string Skip
    {
        get
        {
            if (base.Skip is not null || Window.DisplayServer.OnCi) return base.Skip!;
            return Window.DisplayServer.FindOnPath(Tool) is null ? $"{Tool} is not installed (apt-get install {Package})" : null!;
        }
        set => base.Skip = value;
    }
}
