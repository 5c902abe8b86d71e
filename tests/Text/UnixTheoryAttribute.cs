namespace Numbra.Tests.Text;

/// <summary>A theory that runs shell scripts as stand-in programs, so it skips on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs /bin/sh to stand in for fc-match";
    }
}
