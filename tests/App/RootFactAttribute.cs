using Numbra.Tests.Storage;

namespace Numbra.Tests.Application;

/// <summary>A fact that needs root: it mounts a file system or starts the game as another user.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public const string SetPriv = "/usr/bin/setpriv";

    public RootFactAttribute()
    {
        if (!SpecialFiles.IsRoot)
            Skip = "needs root to mount a file system or to start the game as another user";
    }
}
