using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The placement side of constructions and sowed plants. As a preview the object follows the pointer's ground
/// point, blocks nothing, and tests every frame that no obstacle stands in its way and that there is dry ground
/// under its four sides, tinting itself green where it may go and red where it may not. Finishing the build makes
/// it a solid, usable object and raises <see cref="onBuild"/>.
/// </summary>
public class Buildable : Component
{
    /// <summary>Validity tints of the preview: its own colours washed green, or flat red.</summary>
    public static readonly Color ValidColor = new(0.55f, 1f, 0.55f, 0.5f);
    public static readonly Color InvalidColor = new(0.9f, 0f, 0f, 0.5f);

    public int obstacle_layer = 1 << Layers.Default;
    public float build_obstacle_radius = 0.4f;
    public float build_ground_dist = 0.4f;
    public AudioClip? build_audio;
    public Template? build_fx;
    public Action? onBuild;

    public Selectable? selectable;
    public Destructible? destruct;
    public UniqueID? unique_id;
    public bool building_mode;
    public bool position_set;
    public Color prev_color = Color.White;
    public List<Collider> colliders = new();
    public List<MeshRenderer> renders = new();
    public List<Material> materials = new();
    public List<Material> materials_transparent = new();
    public List<Color> materials_color = new();

    // The renderers' own materials, put back when the tint is plain white: the copies stay previews only.
    private readonly List<Material?> materials_own = new();
    private readonly List<Collider> found = new();
    private readonly List<WaterSurface> waters = new();

    protected internal override void OnCreated()
    {
        selectable = GetComponent<Selectable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        renders = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        colliders = GetComponentsInChildren<Collider>(includeInactive: true).FindAll(c => c.Enabled && !c.IsTrigger);
    }

    protected internal override void OnUpdate()
    {
        if (!building_mode) return;
        if (!position_set && FollowsPointer()) FollowPointer();
        bool valid = CheckIfCanBuild();
        SetModelColor(valid ? ValidColor : InvalidColor, !valid);
    }

    // With the mouse in use or the camera turning, the preview goes where the player points.
    private bool FollowsPointer()
    {
        var mouse = PlayerControlsMouse.Get();
        float turn = PlayerControls.Get()?.GetRotateCam() ?? 0f;
        return mouse != null && (mouse.IsUsingMouse() || MathF.Abs(turn) > 0.1f);
    }

    private void FollowPointer()
    {
        var mouse = PlayerControlsMouse.Get()!;
        Transform.Position = mouse.CastPointingPos();
        if (TheCamera.Get() is { } camera) Transform.Rotation = camera.GetFacingRotation();
        // Hidden on a touch screen until placed, but a preview that follows the pointer is meant to be seen.
        ShowRenderers();
    }

    // ---- placement ----

    public void StartBuild()
    {
        building_mode = true;
        position_set = false;
        if (selectable != null) selectable.Enabled = false;
        if (destruct != null) destruct.Enabled = false;
        foreach (var c in colliders)
            if (!c.IsDestroyed) c.IsTrigger = true;
        if (TheGame.IsMobile())
            foreach (var r in renders)
                if (!r.IsDestroyed) r.Enabled = false;
        PrepareTint();
        waters.Clear();
        if (Scene != null) waters.AddRange(Scene.FindComponents<WaterSurface>());
    }

    /// <summary>Fixes the preview at the point, once: later calls keep the first position.</summary>
    public void SetBuildPosition(Vector3 pos)
    {
        if (!building_mode || position_set) return;
        position_set = true;
        Transform.Position = pos;
        ShowRenderers();
    }

    public void FinishBuild()
    {
        Object.SetActive(true);
        building_mode = false;
        position_set = true;
        foreach (var c in colliders)
            if (!c.IsDestroyed) c.IsTrigger = false;
        ShowRenderers();
        if (selectable != null) selectable.Enabled = true;
        if (destruct != null)
        {
            destruct.Enabled = true;
            destruct.was_built = true;
        }
        SetModelColor(Color.White, false);
        if (build_fx != null) Scene?.Spawn(build_fx, Transform.Position, Quaternion.Identity);
        onBuild?.Invoke();
    }

    private void ShowRenderers()
    {
        foreach (var r in renders)
            if (!r.IsDestroyed) r.Enabled = true;
    }

    // ---- tests ----

    public bool CheckIfCanBuild() => !CheckIfOverlap() && CheckIfFlatGround();

    /// <summary>Another solid stands where the object would go, or something at all sits right at its foot.</summary>
    public bool CheckIfOverlap()
    {
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return false;
        int mask = obstacle_layer | (1 << Object.Layer);
        var origin = Transform.Position;
        // Boxes the size of each collider's bounds, centred on the origin: solids only.
        foreach (var c in colliders)
        {
            if (c.IsDestroyed) continue;
            physics.OverlapBox(origin, c.Bounds.Extents, found, mask, QueryTriggers.Ignore);
            if (AnyObstacle()) return true;
        }
        // The sphere at the foot counts triggers too: a trap's or a pond's volume is in the way.
        if (build_obstacle_radius > 0.01f)
        {
            physics.OverlapSphere(origin, build_obstacle_radius, found, mask, QueryTriggers.Include);
            if (AnyObstacle()) return true;
        }
        return false;
    }

    private bool AnyObstacle()
    {
        foreach (var c in found)
            if (!IsOwnOrPlayer(c)) return true;
        return false;
    }

    private bool IsOwnOrPlayer(Collider c) =>
        c.Object.GetComponentInParent<PlayerCharacter>() != null || c.Object.GetComponentInParent<Buildable>() == this;

    /// <summary>Ground within reach below all four sides, and none of it under water.</summary>
    public bool CheckIfFlatGround()
    {
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return false;
        var center = Transform.Position + Vector3.UnitY * build_ground_dist;
        float r = build_obstacle_radius;
        bool flat = Probe(physics, center + Vector3.UnitX * r);
        flat &= Probe(physics, center - Vector3.UnitX * r);
        flat &= Probe(physics, center + Vector3.UnitZ * r);
        flat &= Probe(physics, center - Vector3.UnitZ * r);
        return flat;
    }

    private bool Probe(PhysicsWorld physics, Vector3 from) =>
        physics.Raycast(from, -Vector3.UnitY, out var hit, build_ground_dist * 2f, Layers.AllMask, QueryTriggers.Ignore)
        && !UnderWater(hit.Point);

    // The sea and the lakes have no colliders of their own: ground beneath a water surface is their bed, up to
    // where the highest wave there reaches. The crests of the coarse sea meet only near its corners, so sand the
    // waves never wash over is dry even where it lies lower than the sea's tallest crest.
    private bool UnderWater(Vector3 point)
    {
        foreach (var water in waters)
        {
            if (water.IsDestroyed || !water.Object.ActiveInHierarchy) continue;
            var local = water.Transform.InverseTransformPoint(point);
            if (water.HighestAt(local) is { } crest && local.Y < crest) return true;
        }
        return false;
    }

    // ---- tint ----

    // Working copies of every renderer's material: an opaque and a blended one, with the base colour kept.
    private void PrepareTint()
    {
        if (materials.Count == renders.Count) return;
        materials.Clear();
        materials_transparent.Clear();
        materials_color.Clear();
        materials_own.Clear();
        foreach (var r in renders)
        {
            var own = r.Material;
            var opaque = own?.Copy() ?? new Material();
            var blended = opaque.Copy();
            blended.Mode = RenderMode.Transparent;
            materials.Add(opaque);
            materials_transparent.Add(blended);
            materials_color.Add(opaque.Color);
            materials_own.Add(own);
        }
    }

    /// <summary>Tints every renderer: its base colour times the colour, or the colour itself when replacing.</summary>
    public void SetModelColor(Color color, bool replace)
    {
        prev_color = color;
        bool plain = !replace && color == Color.White;
        for (int i = 0; i < renders.Count; i++)
        {
            if (i >= materials.Count || i >= materials_transparent.Count || renders[i].IsDestroyed) continue;
            if (plain)
            {
                renders[i].Material = materials_own[i];
                continue;
            }
            var material = color.A < 0.99f ? materials_transparent[i] : materials[i];
            material.Color = replace ? color : materials_color[i] * color;
            renders[i].Material = material;
        }
    }

    // ---- queries ----

    public bool IsBuilding() => building_mode;

    public Destructible? GetDestructible() => destruct;

    public Selectable? GetSelectable() => selectable;

    public string? GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : null;
}
