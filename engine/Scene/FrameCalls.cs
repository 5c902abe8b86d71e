/*
 * Decides whether a component type needs frame calls by looking up its three frame methods through
 * reflection, and keeps the answer per type so that later calls skip the reflection.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Numbra.Engine.Scene;

/// <summary>Which component types override Start, Update or LateUpdate; asked once per type.</summary>
internal static class FrameCalls
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();
    private static readonly string[] Names = { "Start", "Update", "LateUpdate" };

    public static bool Needed([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (Cache.TryGetValue(type, out bool known)) return known;
        bool needed = false;
        foreach (var name in Names)
        {
            // The lookup yields the most derived parameterless method, so an override inherited
            // from a class between this type and Component counts too; a type that overrides none
            // gets Component's own three and stays false.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && m.DeclaringType != typeof(Component)) needed = true;
        }
        Cache[type] = needed;
        return needed;
    }
}
