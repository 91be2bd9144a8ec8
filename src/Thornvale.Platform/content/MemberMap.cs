/*
 * Reflects over a type once and keeps a table of its members by name, with delegates to read and
 * write them, so loading content does not repeat the reflection. For hands out the cached map and
 * builds it on first request.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>The public fields and settable properties of a type, by exact name.</summary>
internal sealed class MemberMap
{
    public sealed class Member(string name, Type type, Action<object, object?> set, Func<object, object?> get)
    {
        public string Name { get; } = name;
        public Type Type { get; } = type;
        public Action<object, object?> Set { get; } = set;
        public Func<object, object?> Get { get; } = get;
    }

    private static readonly ConcurrentDictionary<Type, MemberMap> cache = new();

    private readonly Dictionary<string, Member> members = new(StringComparer.Ordinal);

    public static MemberMap For(Type type) => cache.GetOrAdd(type, t => new MemberMap(t));

    private MemberMap(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            // TryAdd keeps the first of two members with the same name, where Add would throw, as
            // when a derived class hides a base field. Fields go in before properties, so a field
            // wins.
            members.TryAdd(f.Name, new Member(f.Name, f.FieldType, f.SetValue, f.GetValue));
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // Indexers are left out because Get and Set have no index to pass.
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            members.TryAdd(p.Name, new Member(p.Name, p.PropertyType, p.SetValue, o => p.GetValue(o)));
        }
    }

    public Member? Find(string name) => members.TryGetValue(name, out var m) ? m : null;

    public bool Has(string name) => members.ContainsKey(name);
}
