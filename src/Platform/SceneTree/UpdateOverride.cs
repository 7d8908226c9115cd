/*
 * Tells by reflection whether a component type has its own OnUpdate, caching each answer by type
 * so later queries skip the lookup.
 */
using System.Reflection;

namespace WardPals.Platform.SceneTree;

/// <summary>Only components that have a per-frame step are visited every frame.</summary>
internal static class UpdateOverride
{
    private static readonly Dictionary<Type, bool> Known = new();

    public static bool Has(Type type)
    {
        // The cache is static, so callers on different threads share it, and Dictionary does not
        // support concurrent writes.
        lock (Known)
        {
            if (Known.TryGetValue(type, out var has)) return has;
            var m = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // A type that merely inherits OnUpdate reports Component as the declaring type and
            // gets false; an override in an intermediate base class still gives true.
            has = m != null && m.DeclaringType != typeof(Component);
            Known[type] = has;
            return has;
        }
    }
}
