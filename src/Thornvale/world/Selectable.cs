using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// An object the player can point at, walk to and use. Every selectable sits in a class-wide list for its whole
/// life, and in the active list while it is switched on by distance; every nearest-object query scans the active list.
/// </summary>
public class Selectable : Component, IDistanceActivated
{
    public float use_range = 2f;
    public bool is_adreward;
    public bool surface;
    public SAction[] actions = [];
    public GroupData[] groups = [];
    public float active_range = 40f;
    public bool always_run_scripts;
    public SceneObject? outline;
    public bool generate_outline;
    public Material? outline_material;
    public bool dont_optimize;

    public Action? onSelect;
    public Action<PlayerCharacter>? onUse;
    public Action? onDestroy;

    // Group tests read these, never groups: fires gain and lose their group while they burn.
    public List<GroupData> active_groups = new();

    public Destructible? destruct;
    public UniqueID? unique_id;
    public Transform? transf;
    public bool is_hovered;
    public bool is_active = true;
    public List<Component> scripts = new();

    private static readonly SelectableList selectable_list = new(active: false);
    private static readonly SelectableList active_list = new(active: true);

    // Positions in the two registries, kept by SelectableList.
    internal int all_slot = -1;
    internal int active_slot = -1;

    protected internal override void OnCreated()
    {
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        transf = Transform;
        active_groups = new List<GroupData>(groups);
        is_active = true;
        scripts = CollectScripts();
        // A copy of a live object carries the original's slots; it has none of its own yet.
        all_slot = active_slot = -1;
        selectable_list.Add(this);
        active_list.Add(this);
    }

    protected internal override void OnStart() => GenerateAutomaticOutline();

    protected internal override void OnUpdate()
    {
        var mouse = PlayerControlsMouse.Get();
        is_hovered = mouse != null && mouse.Scene == Scene && mouse.IsInRaycast(Object);
        if (outline == null) return;
        if (is_hovered) SetOutlineLayer(Layers.Outline);
        else if (outline.Layer == Layers.Outline) SetOutlineLayer(Layers.Default);
    }

    protected internal override void OnDestroyed()
    {
        selectable_list.Remove(this);
        active_list.Remove(this);
    }

    // The window outlines every renderer on the layer, so the copies under the root follow it. Off the layer the
    // copies draw nothing, so they are switched off rather than drawn as see-through parts.
    private void SetOutlineLayer(int layer)
    {
        foreach (var o in outline!.SelfAndDescendants())
        {
            o.Layer = layer;
            if (o.Name == OutlineName && o.GetComponent<MeshRenderer>() is { } r) r.Enabled = layer == Layers.Outline;
        }
    }

    public const string OutlineName = "OutlineMesh";

    // The object's own game scripts; the engine's renderers, colliders and animators are left running.
    private List<Component> CollectScripts()
    {
        var list = new List<Component>();
        foreach (var c in Object.Components)
            if (!c.IsDestroyed && c.GetType().Namespace != typeof(Component).Namespace) list.Add(c);
        return list;
    }

    // ---- use ----

    public void Use(PlayerCharacter character, Vector3 pos)
    {
        if (!Enabled) return;
        var links = UiLinks.Current;
        var item = links?.GetUseItem();
        var merge = item?.FindMergeAction(this);
        // Found before the merge is tried, so every automatic action's test runs on each use.
        var auto = FindAutoAction(character);
        if (merge != null && merge.CanDoAction(character, this))
        {
            links!.DoMergeAction(merge, character, this);
            links.CancelSelection();
        }
        else if (auto != null && auto.CanDoAction(character, this))
        {
            auto.DoAction(character, this);
        }
        else if (actions.Length > 0)
        {
            links?.ShowActionMenu(character, this, pos);
        }
        onUse?.Invoke(character);
    }

    public void Select() => onSelect?.Invoke();

    public AAction? FindAutoAction(PlayerCharacter character)
    {
        foreach (var action in actions)
            if (action is AAction auto && auto.CanDoAction(character, this)) return auto;
        return null;
    }

    public bool CanInteractWith() => onUse != null || actions.Length > 0;

    // ---- activation ----

    public void SetActive(bool visible, bool turn_off_object)
    {
        if (visible == is_active) return;
        if (dont_optimize && !visible) return;
        if (turn_off_object)
        {
            if (!always_run_scripts) Object.SetActive(visible);
            Enabled = visible;
            is_hovered = false;
            is_active = visible;
        }
        else
        {
            Enabled = visible;
            is_hovered = false;
            is_active = visible;
            if (!always_run_scripts)
                foreach (var script in scripts) script.Enabled = visible;
        }
        if (visible) active_list.Add(this);
        else active_list.Remove(this);
    }

    /// <summary>Raises onDestroy now and removes the whole object after the delay.</summary>
    public void Destroy(float delay)
    {
        onDestroy?.Invoke();
        Scene?.Destroy(Object, delay);
    }

    // ---- outline ----

    public void GenerateAutomaticOutline()
    {
        if (!generate_outline || outline_material == null) return;
        // Taken before copying, so the copies are not copied in turn. Parts switched off now (an unlit fire's
        // flames) are left out: they would outline as ghosts of themselves.
        var renderers = Object.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        foreach (var source in renderers)
        {
            var copy = new SceneObject(OutlineName);
            copy.AddComponent(new MeshRenderer { Mesh = source.Mesh, Material = outline_material, CastShadows = false, Enabled = false });
            var parent = outline ?? Object;
            Scene!.Add(copy, parent);
            copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            copy.Transform.LocalScale = Divide(source.Transform.LossyScale, parent.Transform.LossyScale);
            outline ??= copy;
        }
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    // ---- groups ----

    public void AddGroup(GroupData group)
    {
        if (!active_groups.Contains(group)) active_groups.Add(group);
    }

    public void RemoveGroup(GroupData group) => active_groups.Remove(group);

    public bool HasGroup(GroupData? group) => group != null && active_groups.Contains(group);

    public bool HasGroup(GroupData[] groups) => groups.Any(HasGroup);

    // ---- queries ----

    public Transform GetTransform() => transf ?? Transform;

    public Vector3 GetPosition() => GetTransform().Position;

    public Destructible? GetDestructible() => destruct;

    public bool IsHovered() => is_hovered;

    public bool IsActive() => is_active && Enabled;

    public bool AreScriptsActive() => is_active || always_run_scripts;

    public float ActiveRange => active_range;

    public string? GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : null;

    public static Selectable? GetNearest(Vector3 pos, float range) => Nearest(pos, range, null);

    public static Selectable? GetNearestInteractable(Vector3 pos, float range) => Nearest(pos, range, s => s.CanInteractWith());

    public static Selectable? GetNearestHover(Vector3 pos, float range) => Nearest(pos, range, s => s.is_hovered);

    public static Selectable? GetNearestGroup(GroupData group, Vector3 pos, float range) => Nearest(pos, range, s => s.HasGroup(group));

    public static Selectable? GetNearestGroup(GroupData[] groups, Vector3 pos, float range) => Nearest(pos, range, s => s.HasGroup(groups));

    public static Selectable? GetNearestUseRange(Vector3 pos, float range)
    {
        Selectable? best = null;
        float best_dist = range;
        foreach (ref readonly var e in active_list.Span)
        {
            if (!e.Usable || !Nearer(pos, e.Transform!, best_dist, out float dist) || !(dist < e.Item!.use_range)) continue;
            best = e.Item;
            best_dist = dist;
        }
        return best;
    }

    // Strictly nearer than the best so far: ties keep the earlier entry, and one exactly at range is not found.
    private static Selectable? Nearest(Vector3 pos, float range, Func<Selectable, bool>? filter)
    {
        Selectable? best = null;
        float best_dist = range;
        foreach (ref readonly var e in active_list.Span)
        {
            if (!e.Usable || (filter != null && !filter(e.Item!)) || !Nearer(pos, e.Transform!, best_dist, out float dist)) continue;
            best = e.Item;
            best_dist = dist;
        }
        return best;
    }

    // The square rules out the clearly farther ones; the exact comparison is on the distance itself.
    private static bool Nearer(Vector3 pos, Transform transform, float best_dist, out float dist)
    {
        float squared = Vector3.DistanceSquared(pos, transform.Position);
        if (squared > best_dist * best_dist * 1.0001f) { dist = 0f; return false; }
        dist = MathF.Sqrt(squared);
        return dist < best_dist;
    }

    // Enabled on an active object: kept by the switched-on and switched-off hooks so the scans read one field.
    internal bool usable;

    protected internal override void OnEnabled() => SetUsable(true);

    protected internal override void OnDisabled() => SetUsable(false);

    private void SetUsable(bool value)
    {
        usable = value;
        selectable_list.SetUsable(this, value);
        active_list.SetUsable(this, value);
    }

    public static Selectable? GetByUID(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (ref readonly var e in active_list.Span)
            if (e.Item != null && e.Item.GetUID() == uid) return e.Item;
        return null;
    }

    public static SelectableList GetAll() => selectable_list;

    public static SelectableList GetAllActive() => active_list;

    /// <summary>Empties both registries (a test starting from a clean slate).</summary>
    internal static void ClearRegistries()
    {
        selectable_list.Clear();
        active_list.Clear();
    }
}
