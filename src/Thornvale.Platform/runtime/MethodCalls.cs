/*
 * Binds a named method to one component as an Action; the cache keeps only the reflected method
 * per concrete type and name, so it holds no component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>Finds parameterless methods by name for named delayed calls.</summary>
internal static class MethodCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public static Action Find(Component target, string name)
    {
        // A failed lookup is cached as null too, so a wrong name throws again without another
        // search.
        var method = cache.GetOrAdd((target.GetType(), name), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes));
        if (method == null)
            throw new MissingMethodException(target.GetType().Name, name);
        return (Action)method.CreateDelegate(typeof(Action), target);
    }
}
