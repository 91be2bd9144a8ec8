using System.Collections.Concurrent;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>Finds the game's and the engine layer's types by the short names content files use.</summary>
public static class TypeNames
{
    private static readonly ConcurrentDictionary<string, Type?> cache = new(StringComparer.Ordinal);
    private static readonly List<Assembly> assemblies = [typeof(TypeNames).Assembly];

    /// <summary>Lets content name types of another assembly (tests, tools) under the Thornvale namespace.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (assemblies)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            cache.Clear();
        }
    }

    public static Type? Find(string name) => cache.GetOrAdd(name, n =>
    {
        lock (assemblies)
        {
            foreach (var a in assemblies)
            {
                var t = a.GetType("Thornvale." + n) ?? a.GetType("Thornvale.Platform." + n);
                if (t != null) return t;
            }
            return null;
        }
    });
}
