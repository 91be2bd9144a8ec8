/*
 * Turns one JSON object into a SceneObject and calls itself for the children, so a whole tree
 * comes from one call to Read. Problems are collected in the shared error list while reading goes
 * on, so one pass can report many; a returned tree may therefore be incomplete, and the caller
 * must check the list. References by path wait in a list of fixups until the tree exists, so
 * ResolvePaths has to be called after Read.
 */
using System.Numerics;
using System.Text.Json;

namespace Thornvale.Platform;

/// <summary>
/// Builds object trees from template and scene files: objects with name, tag, layer, switch, pose, components
/// and children, or copies of another template with changes.
/// </summary>
internal sealed class ObjectReader
{
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "static", "position", "rotation", "scale", "components", "children", "template", "id", "$comment"];

    private readonly IContentResolver? resolver;
    private readonly ContentErrors errors;
    /// <summary>
    /// Shared with the ValueReader made in the constructor; ResolvePaths works through the list and
    /// empties it.
    /// </summary>
    private readonly List<PathFixup> fixups = new();
    private readonly ValueReader values;

    public ObjectReader(IContentResolver? resolver, ContentErrors errors)
    {
        this.resolver = resolver;
        this.errors = errors;
        values = new ValueReader(resolver, errors, fixups);
    }

    public SceneObject? Read(JsonElement obj, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where, "expected an object");
            return null;
        }
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                errors.Add($"{where}.{p.Name}", "unknown key of an object (name, tag, layer, active, static, position, rotation, scale, components, children, template, id)");

        SceneObject node;
        if (obj.TryGetProperty("template", out var templateName))
        {
            // A name that is not a text, a missing resolver and an unknown template all end as
            // null and give the same error.
            var template = templateName.ValueKind == JsonValueKind.String ? resolver?.FindTemplate(templateName.GetString()!) : null;
            if (template == null)
            {
                errors.Add($"{where}.template", $"no template named {templateName.GetRawText()}");
                return null;
            }
            // Works on a copy, so the changes read below do not alter the template that other
            // objects are made from.
            node = ObjectCloner.Clone(template.Root, out _);
        }
        else node = new SceneObject("Object");

        if (obj.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) node.Name = name.GetString()!;
            else errors.Add($"{where}.name", "expected a text");
        }
        // The name is read first so later errors can show it: child 0 named Lamp under a root
        // named Hut reports a bad tag at "(Hut).children[0](Lamp).tag".
        string at = $"{where}({node.Name})";
        if (obj.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString()!;
            else errors.Add($"{at}.tag", "expected a text");
        }
        if (obj.TryGetProperty("id", out var id))
        {
            if (id.ValueKind == JsonValueKind.String) node.SceneId = id.GetString();
            else errors.Add($"{at}.id", "expected a text");
        }
        if (obj.TryGetProperty("layer", out var layer)) ReadLayer(node, layer, at);
        if (obj.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.SetActiveRaw(active.GetBoolean());
            else errors.Add($"{at}.active", "expected true or false");
        }
        // A result that is not a Vector3, null included, fails the type test and leaves the pose
        // of the new object or template copy as it was.
        if (obj.TryGetProperty("position", out var pos) && values.Read(pos, typeof(Vector3), $"{at}.position") is Vector3 p3)
            node.Transform.LocalPosition = p3;
        if (obj.TryGetProperty("rotation", out var rot) && values.ReadRotation(rot, $"{at}.rotation") is Quaternion q)
            node.Transform.LocalRotation = q;
        if (obj.TryGetProperty("scale", out var scale) && values.Read(scale, typeof(Vector3), $"{at}.scale") is Vector3 s3)
            node.Transform.LocalScale = s3;

        bool isStatic = obj.TryGetProperty("static", out var st) && st.ValueKind == JsonValueKind.True;
        if (obj.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) errors.Add($"{at}.components", "expected a list");
            else
            {
                int i = 0;
                foreach (var c in comps.EnumerateArray()) ReadComponent(node, c, $"{at}.components[{i++}]");
            }
        }
        // Runs after the components are read, so renderers just added are marked along with those
        // a template copy brought, inactive ones included.
        if (isStatic)
            foreach (var r in node.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
        if (obj.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) errors.Add($"{at}.children", "expected a list");
            else
            {
                int i = 0;
                foreach (var c in children.EnumerateArray())
                {
                    // A child that cannot be built is dropped and its siblings are still read. The
                    // index advances regardless, so error paths match positions in the file.
                    var child = Read(c, $"{at}.children[{i++}]");
                    if (child == null) continue;
                    node.AttachChildRaw(child);
                    child.SetActiveRaw(child.ActiveSelf);
                    // The earlier pass ran before this child was attached, so its subtree is
                    // marked here. A static parent thus makes renderers below it static even where
                    // a child says "static": false.
                    if (isStatic)
                        foreach (var r in child.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
                }
            }
        }
        return node;
    }

    private void ReadLayer(SceneObject node, JsonElement layer, string at)
    {
        // Numbers must be whole and from 0 to 31: 31 is taken, while 32 or 1.5 falls through to
        // -1, which is reported and leaves the layer unchanged.
        int index = layer.ValueKind switch
        {
            JsonValueKind.Number when layer.TryGetInt32(out var n) && n is >= 0 and < 32 => n,
            JsonValueKind.String => Layers.NameToLayer(layer.GetString()!),
            _ => -1,
        };
        if (index < 0) errors.Add($"{at}.layer", $"no layer {layer.GetRawText()}");
        else node.Layer = index;
    }

    private void ReadComponent(SceneObject node, JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            errors.Add(where, "a component needs \"$type\"");
            return;
        }
        var type = TypeNames.Find(typeName.GetString()!);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            errors.Add($"{where}.$type", $"no component type named \"{typeName.GetString()}\"");
            return;
        }
        // On a copy of a template, a component of a type it already has is changed rather than added again.
        var existing = node.GetComponent(type);
        // "$add": true forces a second component of the same type. Without it, two entries of one
        // type in the same list also end up in a single component, the later changing what the
        // earlier set.
        bool replace = c.TryGetProperty("$add", out var add) && add.ValueKind == JsonValueKind.True;
        Component component;
        // The exact type is compared because a lookup by type can also return a subclass, which
        // must not be changed in place of the type the file names.
        if (existing != null && existing.GetType() == type && !replace) component = existing;
        else
        {
            try { component = (Component)Activator.CreateInstance(type)!; }
            catch (MissingMethodException)
            {
                errors.Add(where, $"{type.Name} has no parameterless constructor");
                return;
            }
            // Set only after the constructor has run, so a component's constructor cannot rely on
            // its object.
            component.Object = node;
            node.AddComponentRaw(component);
        }
        // Handled here unless the type has its own settable member spelled "enabled". The map is
        // case-sensitive, so the Enabled property used below does not count as one.
        if (c.TryGetProperty("enabled", out var enabled) && !MemberMap.For(type).Has("enabled"))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = enabled.GetBoolean();
            else errors.Add($"{where}.enabled", "expected true or false");
        }
        values.Populate(component, c, $"{where}({type.Name})", "enabled", "$add");
    }

    /// <summary>Points references by path at the objects of the finished tree; paths start at the given root.</summary>
    public void ResolvePaths(Func<string, SceneObject?> find)
    {
        // Waiting until the tree is complete lets a reference point at an object that comes later
        // in the file. A path that fails is reported and its member left unassigned, and the rest
        // are still resolved.
        foreach (var f in fixups)
        {
            var target = find(f.Path);
            if (target == null)
            {
                errors.Add(f.Property, $"no object at path \"{f.Path}\"");
                continue;
            }
            // The member's type decides what is taken from the object found: the object itself,
            // its transform, or its component of that type, so a MeshRenderer member gets the
            // MeshRenderer at that path.
            object? value = f.Type == typeof(SceneObject) ? target
                : f.Type == typeof(Transform) ? target.Transform
                : target.GetComponent(f.Type);
            if (value == null)
            {
                errors.Add(f.Property, $"the object at \"{f.Path}\" has no {f.Type.Name}");
                continue;
            }
            f.Assign(value);
        }
        // Emptied so another call does not assign these again or look up their paths in a
        // different tree.
        fixups.Clear();
    }
}
