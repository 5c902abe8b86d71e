using Numbra.Tests.Storage;

namespace Numbra.Tests.Application;

/// <summary>A fact that starts the game as another user through setpriv, which needs root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public const string SetPriv = "/usr/bin/setpriv";

    public RootFactAttribute()
    {
        if (!SpecialFiles.IsRoot || !File.Exists(SetPriv))
            Skip = "needs root and setpriv to run the game as a user the user database does not know";
    }
}
