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
        new CellBaker(world, settings, bounds).Bake(grid, 0, 0, width - 1, depth - 1);
        grid.BuildRegions();
        return grid;
    }

    /// <summary>
    /// Bakes again the cells under some boxes (things built or removed there) and labels the regions anew; the rest
    /// of the grid keeps what it had. Boxes that miss the grid change nothing.
    /// </summary>
    public static void Rebake(PhysicsWorld world, NavBakeSettings settings, NavGrid grid, IReadOnlyList<Bounds> areas)
    {
        if (grid.CellCount == 0 || areas.Count == 0 || !GroundBounds(world, out var bounds)) return;
        // Cells whose clearance box reaches into an area change too.
        var margin = new Vector3(MathF.Max(settings.AgentRadius, 0.01f) + grid.CellSize);
        var baker = new CellBaker(world, settings, bounds);
        foreach (var area in areas)
        {
            grid.CellOf(area.Min - margin, out int x0, out int z0);
            grid.CellOf(area.Max + margin, out int x1, out int z1);
            baker.Bake(grid, Math.Max(x0, 0), Math.Max(z0, 0), Math.Min(x1, grid.Width - 1), Math.Min(z1, grid.Depth - 1));
        }
        grid.BuildRegions();
    }

    /// <summary>The per-cell test of a bake: ground below the cell's centre, and no solid in the agent's box above it.</summary>
    private sealed class CellBaker(PhysicsWorld world, NavBakeSettings settings, Bounds ground)
    {
        private readonly float minNormalY = MathF.Cos(Math.Clamp(settings.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        private readonly float top = ground.Max.Y + 1f;
        private readonly float reach = ground.Size.Y + 2f;
        private readonly float radius = MathF.Max(settings.AgentRadius, 0.01f);
        private readonly float clearance = MathF.Max(settings.AgentHeight - settings.StepHeight, 0.05f);
        private readonly List<RaycastHit> hits = new();
        private readonly List<Collider> found = new();

        /// <summary>Bakes the cells of the rectangle (inclusive); the regions are the caller's to label.</summary>
        public void Bake(NavGrid grid, int x0, int z0, int x1, int z1)
        {
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    BakeCell(grid, grid.Index(x, z));
        }

        private void BakeCell(NavGrid grid, int i)
        {
            grid.Areas[i] = NavGrid.Blocked;
            grid.Heights[i] = 0f;
            var c = grid.CellCenter(i);
            if (!FindGround(world, new Vector3(c.X, top, c.Z), reach, hits, out var hit)) return;
            if (hit.Collider is not MeshCollider || hit.Normal.Y < minNormalY) return;
            grid.Heights[i] = hit.Point.Y;
            var center = new Vector3(c.X, hit.Point.Y + settings.StepHeight + clearance * 0.5f, c.Z);
            world.OverlapBox(center, new Vector3(radius, clearance * 0.5f, radius), found, Layers.AllMask, QueryTriggers.Ignore);
            if (!HasObstacle(found)) grid.Areas[i] = 0;
        }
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
