using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A player-buildable world object made from a construction definition. Once finished it is kept in the record's
/// built-construction table with its place, rotation and durability and comes back whenever its scene loads;
/// paths are baked again around it when it comes and when it goes.
/// </summary>
public class Construction : Component
{
    public ConstructionData? data;
    public bool was_built;

    public Selectable? selectable;
    public Buildable? buildable;
    public Destructible? destruct;
    public UniqueID? unique_id;

    private static readonly List<Construction> construct_list = new();

    // Standing solid in the scene, so its going changes the paths; the box it blocks, taken while its colliders exist.
    private bool blocks_paths;
    private Bounds? path_area;

    protected internal override void OnCreated()
    {
        construct_list.Add(this);
        selectable = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        if (selectable != null)
        {
            selectable.onUse += OnUse;
            selectable.onDestroy += OnDeath;
        }
        if (buildable != null) buildable.onBuild += OnFinishBuild;
        // A scene-placed construction stands from the start; the bake before the first query sees it.
        blocks_paths = !was_built;
    }

    protected internal override void OnStart()
    {
        string uid = GetUID();
        if (!was_built && uid.Length > 0 && PlayerData.Get() is { } record && record.IsObjectRemoved(uid))
        {
            blocks_paths = false;
            Scene!.DestroyImmediate(Object);
        }
    }

    protected internal override void OnDestroyed()
    {
        construct_list.Remove(this);
        if (selectable != null)
        {
            selectable.onUse -= OnUse;
            selectable.onDestroy -= OnDeath;
        }
        if (buildable != null) buildable.onBuild -= OnFinishBuild;
        // Its colliders are gone by now, so the cells bake as open ground.
        if (blocks_paths) MarkPathsChanged(path_area);
    }

    // ---- making constructions ----

    /// <summary>A copy of the definition's template at the point with the template's rotation, not yet finished.</summary>
    public static Construction? CreateBuildMode(ConstructionData data, Vector3 pos)
    {
        var scene = TheGame.Get()?.Scene;
        var template = data?.construction_template;
        if (scene == null || template == null) return null;
        var obj = scene.Spawn(template, pos, template.Root.Transform.LocalRotation);
        return Adopt(obj, data!);
    }

    /// <summary>Made and finished at once, so it is recorded on the spot.</summary>
    public static Construction? Create(ConstructionData data, Vector3 pos)
    {
        var construct = CreateBuildMode(data, pos);
        construct?.buildable?.FinishBuild();
        return construct;
    }

    public static Construction? Create(ConstructionData data, Vector3 pos, Quaternion rot)
    {
        var construct = CreateBuildMode(data, pos);
        if (construct == null) return null;
        construct.Transform.Rotation = rot;
        construct.buildable?.FinishBuild();
        return construct;
    }

    /// <summary>
    /// Brings back a built construction from its record under the parent, as a finished object. A record naming a
    /// construction the catalog no longer has, or holding no usable place, brings nothing back and is kept, so a
    /// later content fix brings the construction back.
    /// </summary>
    public static Construction? Spawn(string uid, SceneObject parent)
    {
        var record = PlayerData.Get()?.GetConstructed(uid);
        if (record == null || parent.Scene == null) return null;
        var data = ConstructionData.Get(record.construction_id);
        if (data?.construction_template == null)
        {
            Log.Error($"Built construction \"{uid}\" names \"{record.construction_id}\", which has no definition or template; it is kept in the record but not placed.");
            return null;
        }
        Vector3 pos = record.pos;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
        {
            Log.Error($"Built construction \"{uid}\" ({record.construction_id}) has no valid position {record.pos}; it is kept in the record but not placed.");
            return null;
        }
        var obj = parent.Scene.Spawn(data.construction_template, pos, UsableRotation(record.rot), parent);
        var construct = Adopt(obj, data);
        construct.unique_id?.SetUID(uid);
        construct.blocks_paths = true;
        construct.MarkPathsChanged(null);
        return construct;
    }

    // A damaged rotation stands the construction upright rather than leaving it unplaceable.
    private static Quaternion UsableRotation(Quaternion rot)
    {
        float length = rot.Length();
        return float.IsFinite(length) && length > 1e-4f ? Quaternion.Normalize(rot) : Quaternion.Identity;
    }

    private static Construction Adopt(SceneObject obj, ConstructionData data)
    {
        var construct = obj.GetComponent<Construction>() ?? obj.AddComponent<Construction>();
        // A template without a buildable or an id still works: the missing parts are added and wired here.
        if (construct.buildable == null)
        {
            construct.buildable = obj.GetComponent<Buildable>() ?? obj.AddComponent<Buildable>();
            construct.buildable.onBuild += construct.OnFinishBuild;
        }
        construct.unique_id ??= obj.GetComponent<UniqueID>() ?? obj.AddComponent<UniqueID>();
        construct.was_built = true;
        construct.data = data;
        construct.blocks_paths = false;
        if (construct.destruct != null) construct.destruct.was_built = true;
        return construct;
    }

    // ---- life ----

    public void OnFinishBuild()
    {
        var record = PlayerData.Get();
        if (record != null && data != null)
        {
            var built = record.AddConstruction(data.id, SceneNav.GetCurrentScene(), Transform.Position, Transform.Rotation, data.durability);
            unique_id?.SetUID(built.uid);
        }
        blocks_paths = true;
        MarkPathsChanged(null);
    }

    public void Kill()
    {
        if (destruct != null) destruct.Kill();
        else if (selectable != null) selectable.Destroy(0f);
        else
        {
            OnDeath();
            Scene?.Destroy(Object);
        }
    }

    public void OnDeath()
    {
        var record = PlayerData.Get();
        if (record == null) return;
        path_area ??= PathArea();
        string uid = GetUID();
        record.RemoveConstruction(uid);
        if (!was_built) record.RemoveObject(uid);
        SpillStorage(record, uid);
    }

    // A chest that goes leaves what it held lying where it stood, rather than in a record no chest will open.
    private void SpillStorage(PlayerData record, string uid)
    {
        if (uid.Length == 0 || !record.stored_items.TryGetValue(uid, out var stored)) return;
        record.RemoveStorage(uid);
        if (stored == null) return;
        foreach (var cell in stored.items.Values)
            if (cell != null && cell.quantity > 0 && ItemData.Get(cell.item_id) is { } item)
                Item.Create(item, Transform.Position, cell.quantity, cell.durability);
    }

    /// <summary>Constructions are used through their actions.</summary>
    public void OnUse(PlayerCharacter character) { }

    private void MarkPathsChanged(Bounds? area)
    {
        path_area = area ?? PathArea();
        if (path_area is { } box) Scene?.GetSystem<Navigation>()?.MarkChanged(box);
    }

    // The box round the solid colliders, which is what the walkable grid sees of the construction.
    private Bounds? PathArea()
    {
        Bounds? area = null;
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger) continue;
            if (area is { } a)
            {
                a.Encapsulate(c.Bounds);
                area = a;
            }
            else area = c.Bounds;
        }
        return area;
    }

    // ---- queries ----

    public string GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : "";

    public Selectable? GetSelectable() => selectable;

    public Destructible? GetDestructible() => destruct;

    public Buildable? GetBuildable() => buildable;

    public static Construction? GetNearest(Vector3 pos, float range)
    {
        Construction? best = null;
        float best_dist = range;
        foreach (var construct in construct_list)
        {
            float dist = Vector3.Distance(pos, construct.Transform.Position);
            if (dist < best_dist)
            {
                best = construct;
                best_dist = dist;
            }
        }
        return best;
    }

    public static Construction? GetByUID(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (var construct in construct_list)
            if (construct.GetUID() == uid) return construct;
        return null;
    }

    public static IReadOnlyList<Construction> GetAll() => construct_list;
}
