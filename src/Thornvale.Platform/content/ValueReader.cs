/*
 * Builds typed objects from parsed JSON, with the target type deciding how each value is read.
 * Populate walks an object's keys, Read picks a conversion by type, and ReadObject calls Populate
 * again for nested objects, so the recursion follows the JSON. A bad value is recorded in the
 * shared ContentErrors under its path, such as "doors[2].speed", and reading goes on with its
 * neighbours, so a result can be partly filled and the errors must be checked before it is used.
 * Strings that point at scene objects become entries in the shared fixup list, whose Assign
 * actions have to run once those objects exist.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Thornvale.Platform;

/// <summary>Turns JSON values into field values of the requested type, reporting every problem it meets.</summary>
internal sealed class ValueReader(IContentResolver? resolver, ContentErrors errors, List<PathFixup>? fixups)
{
    /// <summary>
    /// Marks a failed read. Null cannot do so because it is a legitimate value for reference and
    /// nullable types, so results are compared with this instance by reference before they are
    /// stored.
    /// </summary>
    private static readonly object Invalid = new();

    public ContentErrors Errors => errors;

    /// <summary>Sets the public members of the target from the object's keys; unknown keys are errors.</summary>
    public void Populate(object target, JsonElement obj, string prefix, params string[] skip)
    {
        // The map comes from the runtime type, so when "$type" has chosen a subclass, its own
        // members are accepted too.
        var map = MemberMap.For(target.GetType());
        foreach (var prop in obj.EnumerateObject())
        {
            // "$type" has already been used by ReadObject and "$comment" is free text. The skip
            // list names keys the caller handles itself, which would otherwise be reported as
            // unknown fields.
            if (prop.Name == "$type" || prop.Name == "$comment" || Array.IndexOf(skip, prop.Name) >= 0) continue;
            string where = prefix.Length == 0 ? prop.Name : $"{prefix}.{prop.Name}";
            var member = map.Find(prop.Name);
            if (member == null)
            {
                errors.Add(where, $"{target.GetType().Name} has no field named \"{prop.Name}\"");
                continue;
            }
            // Only strings are deferred. A null goes on to Read, which returns null and so clears
            // the member, and other kinds end as an error there.
            if (IsPathType(member.Type) && prop.Value.ValueKind == JsonValueKind.String)
            {
                Defer(prop.Value.GetString()!, member.Type, where, v => member.Set(target, v));
                continue;
            }
            var value = Read(prop.Value, member.Type, where);
            // The problem is already recorded. The member keeps the value its constructor gave it.
            if (ReferenceEquals(value, Invalid)) continue;
            // A value of the right JSON shape can still be refused when it is assigned. That
            // becomes an error for this key and the remaining keys are still read.
            try { member.Set(target, value); }
            catch (Exception e) when (e is ArgumentException or InvalidCastException)
            {
                errors.Add(where, $"cannot hold {Describe(prop.Value)}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The where text becomes the fixup's Property, and ReadList later parses the index out of its
    /// "[n]" ending, so the two must keep the same format.
    /// </summary>
    private void Defer(string path, Type type, string where, Action<object?> assign)
    {
        if (fixups == null)
        {
            errors.Add(where, "object references by path are only allowed in templates and scenes");
            return;
        }
        fixups.Add(new PathFixup(path, type, where, assign));
    }

    /// <summary>
    /// SceneObject and Transform match exactly, while Component also covers its subclasses.
    /// </summary>
    private static bool IsPathType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The value, or <see cref="Invalid"/> after recording the problem.</summary>
    public object? Read(JsonElement e, Type t, string where)
    {
        // From here on a nullable type is read as its underlying type, so int? takes the same
        // input as int, plus null.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            t = underlying;
        }
        // The JsonElement getters throw when a number does not fit the type: 1.5 read as a long or
        // 300 read as a byte raises FormatException. The catch below turns that into a recorded
        // problem, so one bad number does not end the whole load.
        try
        {
            // A null for a plain value type passes this line and is refused by the reader for that
            // type.
            if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
            if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : Fail(where, "expected a text", e);
            if (t == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : Fail(where, "expected true or false", e);
            if (t == typeof(int)) return ReadInt(e, where);
            if (t == typeof(float)) return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : Fail(where, "expected a number", e);
            if (t == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : Fail(where, "expected a number", e);
            if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number ? e.GetInt64() : Fail(where, "expected a whole number", e);
            if (t == typeof(byte)) return e.ValueKind == JsonValueKind.Number ? e.GetByte() : Fail(where, "expected a whole number", e);
            if (t.IsEnum) return ReadEnum(e, t, where);
            if (t == typeof(Vector2)) return ReadFloats(e, 2, where) is float[] v2 ? new Vector2(v2[0], v2[1]) : Invalid;
            if (t == typeof(Vector3)) return ReadVector3(e, where);
            if (t == typeof(Vector4)) return ReadFloats(e, 4, where) is float[] v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Invalid;
            if (t == typeof(Quaternion)) return ReadRotation(e, where);
            if (t == typeof(Color)) return ReadColor(e, where);
            if (t == typeof(Curve)) return ReadCurve(e, where);
            if (t == typeof(Mesh)) return ReadNamed(e, where, "mesh", Assets.FindMesh);
            if (t == typeof(Texture)) return ReadNamed(e, where, "texture", n => Assets.Textures.GetValueOrDefault(n));
            if (t == typeof(Sprite)) return ReadNamed(e, where, "sprite", n => Assets.Sprites.GetValueOrDefault(n));
            if (t == typeof(AudioClip)) return ReadNamed(e, where, "clip", n => Assets.Clips.GetValueOrDefault(n));
            // Without a resolver the lookup yields null, so the name is reported as not found.
            if (t == typeof(Template)) return ReadNamed(e, where, "template", n => resolver?.FindTemplate(n));
            if (t.IsArray) return ReadArray(e, t.GetElementType()!, where);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, t, where);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
                return ReadDictionary(e, t, where);
            // Populate and ReadArray defer path strings before calling Read, so those do not
            // arrive here. Values of other kinds do, and so do strings inside a dictionary, whose
            // entries are not deferred. The test must precede the class test below, which would
            // look the string up as a definition.
            if (IsPathType(t)) return Fail(where, "expected a path to an object of this template or scene", e);
            // Strings, enums, vectors, assets and lists would pass this test as well, so their own
            // tests have to stay above it. What falls through to the next line is, for example, an
            // interface or a short.
            if (t.IsClass || (t.IsValueType && !t.IsPrimitive)) return ReadObject(e, t, where);
            return Fail(where, $"fields of type {t.Name} cannot be read from content", e);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            return Fail(where, ex.Message, e);
        }
    }

    /// <summary>
    /// Returns the marker so that a reader can record the problem and leave in one expression.
    /// </summary>
    private object Fail(string where, string problem, JsonElement e)
    {
        errors.Add(where, $"{problem}, found {Describe(e)}");
        return Invalid;
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private object ReadInt(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Fails for fractions and for numbers outside the int range, such as 3000000000.
            if (e.TryGetInt32(out var i)) return i;
            return Fail(where, "expected a whole number", e);
        }
        // A layer mask may be written as the names of its layers.
        if (e.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            foreach (var item in e.EnumerateArray())
            {
                int layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()!) : -1;
                if (layer < 0) return Fail(where, "expected layer names", item);
                // Each name sets one bit: layers 0 and 3 give 1 | 8 = 9. An empty list gives 0,
                // and one unknown name rejects the whole mask.
                mask |= 1 << layer;
            }
            return mask;
        }
        return Fail(where, "expected a whole number", e);
    }

    private object ReadEnum(JsonElement e, Type t, string where)
    {
        // The number is converted without looking for a matching name, so combined flag values can
        // be written this way.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also accepts numbers in text, so "3" and "-3" are turned away here. A
            // lone "-" leaves nothing after trimming, falls back to '0' and is refused too.
            bool named = s.Length > 0 && !char.IsDigit(s.TrimStart('-').FirstOrDefault('0'));
            // The exact spelling is tried first, so that of two names differing only in case the
            // one written wins.
            if (named && Enum.TryParse(t, s, ignoreCase: false, out var exact)) return exact!;
            if (named && Enum.TryParse(t, s, ignoreCase: true, out var loose)) return loose!;
            return Fail(where, $"{t.Name} has no value \"{s}\" (one of {string.Join(", ", Enum.GetNames(t))})", e);
        }
        return Fail(where, $"expected a {t.Name} name or number", e);
    }

    private float[]? ReadFloats(JsonElement e, int count, string where)
    {
        // The kind is tested first because GetArrayLength and EnumerateArray throw on anything but
        // an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            // The marker is dropped here. Null tells the caller that the problem is recorded, and
            // the caller returns Invalid itself.
            Fail(where, $"expected {count} numbers", e);
            return null;
        }
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    private object ReadVector3(JsonElement e, string where)
    {
        // A single number stands for the same value on every axis (uniform scale).
        if (e.ValueKind == JsonValueKind.Number) return new Vector3(e.GetSingle());
        return ReadFloats(e, 3, where) is float[] v ? new Vector3(v[0], v[1], v[2]) : Invalid;
    }

    /// <summary>Three numbers are degrees about x, y, z; four are a quaternion x, y, z, w.</summary>
    public object ReadRotation(JsonElement e, string where)
    {
        // Four numbers are scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1]. Any other
        // length goes to the three-number reading, whose error asks for 3 numbers.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
            return ReadFloats(e, 4, where) is float[] q ? Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])) : Invalid;
        return ReadFloats(e, 3, where) is float[] d ? MathUtil.FromEuler(d[0], d[1], d[2]) : Invalid;
    }

    private object ReadColor(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : Fail(where, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var f = ReadFloats(e, e.GetArrayLength(), where);
            if (f == null) return Invalid;
            // Alpha defaults to opaque: [1, 0.5, 0] gives (1, 0.5, 0, 1).
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Fail(where, "expected a colour", e);
    }

    /// <summary>A curve is a list of keys [time, value, in tangent, out tangent], or an object with "keys".</summary>
    private object ReadCurve(JsonElement e, string where)
    {
        var keysElement = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!e.TryGetProperty("keys", out keysElement)) return Fail(where, "a curve needs \"keys\"", e);
        }
        if (keysElement.ValueKind != JsonValueKind.Array) return Fail(where, "expected a list of curve keys", e);
        var keys = new List<CurveKey>();
        int index = 0;
        foreach (var k in keysElement.EnumerateArray())
        {
            // A key that is not a list counts as length 0, so the length test rejects it before
            // EnumerateArray could throw. One bad key rejects the whole curve.
            int len = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (len is not (2 or 4) || k.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                return Fail($"{where}[{index}]", "expected a key [time, value] or [time, value, in tangent, out tangent]", k);
            var f = k.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            keys.Add(len == 2 ? new CurveKey(f[0], f[1]) : new CurveKey(f[0], f[1], f[2], f[3]));
            index++;
        }
        return new Curve(keys.ToArray());
    }

    private object? ReadNamed<T>(JsonElement e, string where, string kind, Func<string, T?> find) where T : class
    {
        if (e.ValueKind != JsonValueKind.String) return Fail(where, $"expected the name of a {kind}", e);
        var name = e.GetString()!;
        var found = find(name);
        return found ?? Fail(where, $"no {kind} named \"{name}\"", e);
    }

    private object ReadArray(JsonElement e, Type elementType, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(where, "expected a list", e);
        var result = Array.CreateInstance(elementType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The deferred action runs after the loop has ended. Capturing i itself would make
            // every action see its final value, one past the last slot.
            int index = i;
            if (IsPathType(elementType) && item.ValueKind == JsonValueKind.String)
                Defer(item.GetString()!, elementType, $"{where}[{index}]", v => result.SetValue(v, index));
            else
            {
                var v = Read(item, elementType, $"{where}[{index}]");
                // A bad element leaves its slot at the type's default instead of being dropped, so
                // later elements keep their positions and the indexes in fixups stay right.
                if (!ReferenceEquals(v, Invalid)) result.SetValue(v, index);
            }
            i++;
        }
        return result;
    }

    private object ReadList(JsonElement e, Type listType, string where)
    {
        var elementType = listType.GetGenericArguments()[0];
        if (ReadArray(e, elementType, where) is not Array array) return Invalid;
        var list = (IList)Activator.CreateInstance(listType, array.Length)!;
        // Slots awaiting a path are copied as null, which gives the list its full length, so that
        // assigning by index later is within range.
        foreach (var item in array) list.Add(item);
        // Path references resolve later into the array; keep the list in step.
        if (IsPathType(elementType) && fixups != null)
        {
            var count = fixups.Count;
            for (int i = 0; i < count; i++)
            {
                var f = fixups[i];
                if (!f.Property.StartsWith(where + "[", StringComparison.Ordinal)) continue;
                // Takes the digits between the brackets: with where "doors" and Property
                // "doors[12]", the slice starts at 6 and is 9 - 5 - 2 = 2 long, giving 12.
                int index = int.Parse(f.Property.AsSpan(where.Length + 1, f.Property.Length - where.Length - 2), CultureInfo.InvariantCulture);
                fixups[i] = f with { Assign = v => { f.Assign(v); list[index] = v; } };
            }
        }
        return list;
    }

    private object ReadDictionary(JsonElement e, Type t, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(where, "expected an object of entries", e);
        var valueType = t.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var p in e.EnumerateObject())
        {
            var v = Read(p.Value, valueType, $"{where}.{p.Name}");
            // A repeated key overwrites the earlier entry, where Add would throw. An entry that
            // failed is left out.
            if (!ReferenceEquals(v, Invalid)) dict[p.Name] = v;
        }
        return dict;
    }

    private object? ReadObject(JsonElement e, Type t, string where)
    {
        // A string names an existing definition, while an object describes a new instance.
        if (e.ValueKind == JsonValueKind.String)
        {
            var key = e.GetString()!;
            if (resolver == null) return Fail(where, $"no {t.Name} named \"{key}\" (no definitions here)", e);
            var found = resolver.FindDefinition(t, key);
            return found ?? Fail(where, $"no {t.Name} named \"{key}\"", e);
        }
        if (e.ValueKind != JsonValueKind.Object) return Fail(where, $"expected a {t.Name} (a name or an object)", e);
        var type = t;
        if (e.TryGetProperty("$type", out var typeName))
        {
            var named = typeName.ValueKind == JsonValueKind.String ? TypeNames.Find(typeName.GetString()!) : null;
            // The named type must fit the declared one, or the finished object could not be stored
            // in the member.
            if (named == null || !t.IsAssignableFrom(named))
                return Fail(where + ".$type", $"unknown or unfitting type for a {t.Name}", typeName);
            type = named;
        }
        // An abstract type needs a "$type" naming a concrete one. The Component test matters where
        // the declared type is as wide as object, since "$type" could then name a component.
        if (type.IsAbstract || typeof(Component).IsAssignableFrom(type))
            return Fail(where, $"cannot make a {type.Name} here", e);
        object instance;
        try { instance = Activator.CreateInstance(type)!; }
        catch (MissingMethodException) { return Fail(where, $"{type.Name} has no parameterless constructor", e); }
        // A struct is held boxed in instance, so the box handed to Populate is the same one that
        // is returned.
        Populate(instance, e, where);
        return instance;
    }
}
