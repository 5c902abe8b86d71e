using System.Collections.Concurrent;
using System.Reflection;

namespace Numbra.Engine.Scene;

/// <summary>Which component types override Start, Update or LateUpdate; asked once per type.</summary>
internal static class FrameCalls
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();
    private static readonly string[] Names = { "Start", "Update", "LateUpdate" };

    public static bool Needed(Type type) => Cache.GetOrAdd(type, static t =>
    {
        foreach (var name in Names)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    });
}
