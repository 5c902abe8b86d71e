using Numbra.Engine;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>A scene component reached by type: the stored one, or the first live one found. Never creates.</summary>
public class Singleton<T> : Component where T : Component
{
    private static readonly PerApp<T> _instance = new();

    public static T? Instance
    {
        get
        {
            var i = _instance.Value;
            if (i is null || i.IsDestroyed)
            {
                i = App.CurrentOrNull?.Scenes.FindObjectOfType<T>();
                if (App.CurrentOrNull is not null) _instance.Value = i;
            }
            return i;
        }
    }
}
