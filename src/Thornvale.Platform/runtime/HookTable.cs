/*
 * Finds by reflection which hooks a component type overrides and keeps one table per type, so the
 * cost is not paid per instance. Component.Hooks asks For with its runtime type and holds on to
 * the result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the rest.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Start { get; private init; }

    /// <summary>
    /// The strings must match the method names in Component; a mismatch leaves the flag false
    /// without an error.
    /// </summary>
    public static HookTable For(Type type) => cache.GetOrAdd(type, t => new HookTable
    {
        Update = Overrides(t, "OnUpdate"),
        FixedUpdate = Overrides(t, "OnFixedUpdate"),
        LateUpdate = Overrides(t, "OnLateUpdate"),
        Start = Overrides(t, "OnStart"),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate class counts, while a method that merely
        // hides the hook with new does not, as its base definition is not Component's.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) &&
               method.DeclaringType != typeof(Component);
    }
}
