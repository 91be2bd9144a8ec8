/*
 * Holds the scene tree: each object knows its parent, children, components and one transform, and
 * caches whether it is active together with its ancestors. SetActive and SetParent change the
 * tree, then push the new active state down through RefreshActive and tell the scene, if there is
 * one. The Raw methods change the same state without telling the scene, so their callers must keep
 * order and notifications themselves. Searches walk the component and child lists in order and
 * skip destroyed components.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A node of the scene: name, tag, layer, on/off switch, parent and children, transform and components.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// Stands in for the child list of every leaf at once, so a child added here would appear under
    /// all of them.
    /// </summary>
    private static readonly List<SceneObject> NoChildren = new();
    private readonly List<Component> components = new(2);
    // Most objects are leaves: their child list is made only when a child arrives.
    private List<SceneObject>? childList;
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            // Layers run from 0 to 31; 32 or -1 throws before anything is changed.
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == layer) return;
            layer = value;
            // The counter moves only for a real change on an object in a scene; setting the same
            // layer again returns earlier.
            if (Scene != null) Scene.FilterChanges++;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; none for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => childList ?? NoChildren;

    /// <summary>For reading and removing only; never add to it (it may be the shared empty list).</summary>
    internal List<SceneObject> ChildList => childList ?? NoChildren;

    /// <summary>
    /// Creates the list on first use, so go through it only to add a child; reads use ChildList and
    /// leave leaves without a list.
    /// </summary>
    private List<SceneObject> children => childList ??= new List<SceneObject>();

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>On itself and on every parent.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Stable id given by the scene file, used to find scene-placed objects again.</summary>
    public string? SceneId { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // Takes the parent's cached flag instead of climbing the tree, so the parent has to be up
        // to date first.
        bool now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        // Descendants depend on this object only through this flag, so when it stays the same the
        // whole branch can be left alone. Switching on a child of an inactive parent ends here.
        if (now == ActiveInHierarchy)
        {
            return;
        }
        // Set before the scene is told and before the children refresh, since the children read
        // it.
        ActiveInHierarchy = now;
        Scene?.OnActiveChanged(this, now);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
    }

    /// <summary>Moves the object under a new parent (or to the root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so making an object its own parent is refused as well.
        // The check comes before any change, so a refused move leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // The world pose must be read now: it is worked out through the current parent, which is
        // about to be replaced.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Parent?.childList?.Remove(this);
        // Only an object without a parent is listed as a root, so this must run while Parent still
        // holds the old value.
        if (Parent == null) Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // Joining a scene through a parent happens only for an object that has none yet; one
            // already in a scene is not adopted again.
            if (Scene == null && parent.Scene != null) parent.Scene.Adopt(this);
        }
        else Scene?.AddRoot(this);
        if (keepWorldPose)
        {
            // These setters convert through the new parent, so they must follow the assignment of
            // Parent. An object at world x 5 moved under an unrotated, unscaled parent at x 2 gets
            // local x 3. Local scale is left as it is, so the world scale can change.
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        // Needed when the pose is not kept: the local values are then unchanged, but the cached
        // world values still come from the old parent.
        Transform.MarkDirty();
        RefreshActive();
    }

    /// <summary>Attaches during construction, before the object joins a scene.</summary>
    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
        // Works out the flag of the child alone; descendants it already has keep theirs, and no
        // scene is told.
        child.ActiveInHierarchy = child.activeSelf && ActiveInHierarchy;
    }

    /// <summary>
    /// Covers this object only, so over a whole tree it must be run on parents before their
    /// children.
    /// </summary>
    internal void RefreshActiveRaw() => ActiveInHierarchy = activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    internal void SetActiveRaw(bool value)
    {
        activeSelf = value;
        ActiveInHierarchy = value && (Parent == null || Parent.ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // A component has one owner for as long as its Object is set, so the same instance cannot
        // be put on two objects.
        if (component.Object != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Object = this;
        components.Add(component);
        // The owner and the list are set first, so the scene sees the component already in place.
        // On a detached object nobody is told.
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Changes the list only: the component's Object stays set and the scene is not told.
    /// </summary>
    internal void RemoveComponentRaw(Component component) => components.Remove(component);

    internal void AddComponentRaw(Component component) => components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins. T may be an interface or a base class, as the test is by
        // type compatibility.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false, despite the non-nullable out type, so
        // check the return value first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) result.Add(t);
        return result;
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, its own components included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // One list is passed down the recursion, so results come out parent first and then child
        // by child, as in the single search.
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in ChildList) child.CollectInChildren(result, includeInactive);
    }

    /// <summary>This object first, then each parent in turn.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Inactive objects are searched too; there is no active check on the way up.
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A direct or deeper child by a slash-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        // An empty path means this object, not a failed search.
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        var current = this;
        // Empty parts are dropped, so "Arm//Hand" and "/Arm/Hand" both mean "Arm/Hand" from here.
        // Stepping above the topmost object with ".." gives null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { current = current.Parent; if (current == null) return null; continue; }
            SceneObject? next = null;
            // Among siblings with the same name the first in child order is taken; a later one is
            // not tried even if the rest of the path exists only there.
            foreach (var child in current.ChildList)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the given root down to this object.</summary>
    public string PathFrom(SceneObject root)
    {
        var parts = new List<string>();
        // The root's own name is left out: Hand under Arm under Body gives "Arm/Hand" from Body,
        // and Body itself gives an empty string. If root is not an ancestor, the path runs from
        // the topmost object.
        for (var o = this; o != null && o != root; o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // The walk is lazy, so adding or removing children in a list being walked makes the next
        // step throw. Copy the results first when the loop changes the tree.
        foreach (var child in ChildList)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    internal void VisitSelfAndDescendants(Action<SceneObject> visit)
    {
        visit(this);
        // The list and its count are read again at each step, so children that the callback
        // appends are visited too.
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].VisitSelfAndDescendants(visit);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
