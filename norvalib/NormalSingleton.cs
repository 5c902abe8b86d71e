using Numbra.Engine;

namespace NorvaLib;

/// <summary>A plain object made on first use and kept for the rest of the run.</summary>
public class NormalSingleton<T> where T : class, new()
{
    private static readonly PerApp<T> _instance = new();

    public static T Instance
    {
        get
        {
            var i = _instance.Value;
            if (i is null)
            {
                i = new T();
                _instance.Value = i;
            }
            return i;
        }
    }
}
