using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// Bakes the walkable grid from the physics scene: ground is the top of a static mesh collider (the terrain)
/// not steeper than the slope limit; cells where a static solid stands within the agent's radius and height
/// are blocked. Bodies (the character, animals) and triggers take no part.
/// </summary>
public static class NavGridBaker
{
    public static NavGrid Bake(PhysicsWorld world, NavBakeSettings settings)
    {
        float cell = MathF.Max(settings.CellSize, NavBakeSettings.MinCellSize);
        float maxClimb = MathF.Max(settings.StepHeight, cell * MathF.Tan(Math.Clamp(settings.SlopeLimit, 0f, 89f) * MathUtil.Deg2Rad) * 1.5f);
        if (!GroundBounds(world, out var bounds)) return new NavGrid(Vector2.Zero, 0, 0, cell, maxClimb);
        int width = (int)MathF.Ceiling(bounds.Size.X / cell);
        int depth = (int)MathF.Ceiling(bounds.Size.Z / cell);
        if ((long)width * depth > NavBakeSettings.MaxCells)
        {
            Log.Error($"Navigation grid of {width} x {depth} cells is too large; nothing is walkable");
            return new NavGrid(Vector2.Zero, 0, 0, cell, maxClimb);
        }
        var grid = new NavGrid(new Vector2(bounds.Min.X, bounds.Min.Z), width, depth, cell, maxClimb);
        float minNormalY = MathF.Cos(Math.Clamp(settings.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        float top = bounds.Max.Y + 1f, reach = bounds.Size.Y + 2f;
        float radius = MathF.Max(settings.AgentRadius, 0.01f);
        float clearance = MathF.Max(settings.AgentHeight - settings.StepHeight, 0.05f);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = grid.Index(x, z);
                var c = grid.CellCenter(i);
                if (!FindGround(world, new Vector3(c.X, top, c.Z), reach, hits, out var ground)) continue;
                if (ground.Collider is not MeshCollider || ground.Normal.Y < minNormalY) continue;
                grid.Heights[i] = ground.Point.Y;
                var center = new Vector3(c.X, ground.Point.Y + settings.StepHeight + clearance * 0.5f, c.Z);
                world.OverlapBox(center, new Vector3(radius, clearance * 0.5f, radius), found, Layers.AllMask, QueryTriggers.Ignore);
                if (!HasObstacle(found)) grid.Areas[i] = 0;
            }
        grid.BuildRegions();
        return grid;
    }

    private static bool FindGround(PhysicsWorld world, Vector3 from, float reach, List<RaycastHit> hits, out RaycastHit ground)
    {
        world.RaycastAll(from, -Vector3.UnitY, hits, reach, Layers.AllMask, QueryTriggers.Ignore);
        foreach (var h in hits)
            if (h.Collider.AttachedBody == null) { ground = h; return true; }
        ground = default;
        return false;
    }

    private static bool HasObstacle(List<Collider> found)
    {
        foreach (var c in found)
            if (c is not MeshCollider && c.AttachedBody == null) return true;
        return false;
    }

    /// <summary>The box around the static mesh colliders; without any, nothing is walkable.</summary>
    private static bool GroundBounds(PhysicsWorld world, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        for (int i = 0; i < world.ColliderCount; i++)
        {
            var c = world.GetCollider(i);
            if (c is not MeshCollider || c.IsTrigger || c.AttachedBody != null) continue;
            var b = c.Bounds;
            if (!any) bounds = b;
            else bounds.Encapsulate(b);
            any = true;
        }
        return any && bounds.Size.X > 0 && bounds.Size.Z > 0;
    }
}
