namespace Numbra.Tests.Text;

/// <summary>A fact that runs shell scripts as stand-in programs, so it skips on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs /bin/sh to stand in for fc-match";
    }
}
