using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The navigation of one scene: its walkable grid, baked from the scene's physics on first use (or by
/// <see cref="Bake"/>), and the path and nearest-point queries. Queries run on the main thread and complete
/// inside the call.
/// </summary>
public sealed class Navigation : ISceneSystem
{
    /// <summary>Every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The walkable area 0.</summary>
    public const int WalkableMask = 1;

    private readonly Scene scene;
    private NavPathfinder? finder;
    private readonly List<int> cellPath = new();

    public Navigation(Scene scene) => this.scene = scene;

    public static Navigation Of(Scene scene)
    {
        var nav = scene.GetSystem<Navigation>();
        if (nav == null)
        {
            nav = new Navigation(scene);
            scene.AddSystem(nav);
        }
        return nav;
    }

    /// <summary>Settings for the next bake; a <see cref="NavigationSettings"/> in the scene replaces them.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    public NavGrid? Grid { get; private set; }

    public bool IsBaked => Grid != null;

    /// <summary>Bakes the grid from the colliders now in the scene.</summary>
    public NavGrid Bake()
    {
        var placed = scene.FindComponent<NavigationSettings>();
        if (placed != null) Settings = placed.ToSettings();
        return Use(NavGridBaker.Bake(PhysicsWorld.Of(scene), Settings));
    }

    /// <summary>Uses a grid baked earlier (stored with the scene, or built by a tool).</summary>
    public NavGrid Use(NavGrid grid)
    {
        Grid = grid;
        changed.Clear();
        finder = new NavPathfinder(grid);
        return grid;
    }

    // Boxes where solids came or went since the last query.
    private readonly List<Bounds> changed = new();

    /// <summary>
    /// Something solid was placed or removed inside the box: its cells are baked again before the next query, so
    /// paths go round a new obstacle and through the place of a removed one. Before the first bake it does nothing,
    /// since that bake sees the scene as it is then.
    /// </summary>
    public void MarkChanged(Bounds area)
    {
        if (Grid != null) changed.Add(area);
    }

    private NavGrid EnsureBaked()
    {
        if (Grid == null) return Bake();
        if (changed.Count > 0)
        {
            NavGridBaker.Rebake(PhysicsWorld.Of(scene), Settings, Grid, changed);
            changed.Clear();
        }
        return Grid;
    }

    /// <summary>
    /// A path from one point to another over the areas in the mask. Complete when it reaches the goal, partial
    /// when it ends at the reachable point nearest the goal, invalid (no corners) when the start is off the grid.
    /// Returns true when the path is complete.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        bool complete = FindPath(from, to, areaMask, path);
        LastFrom = from;
        LastTo = to;
        LastStatus = path.Status;
        LastCorners.Clear();
        LastCorners.AddRange(path.Corners);
        return complete;
    }

    /// <summary>The last query, kept for the debug view so a designer can see why a path fails.</summary>
    public Vector3 LastFrom { get; private set; }

    public Vector3 LastTo { get; private set; }

    public NavPathStatus LastStatus { get; private set; } = NavPathStatus.Invalid;

    public List<Vector3> LastCorners { get; } = new();

    private bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.Clear();
        var grid = EnsureBaked();
        var pf = finder!;
        float snap = Settings.SnapDistance;
        if (!Nearest(grid, from, snap, areaMask, -1, out int start, out var startPoint)) return false;
        int region = grid.Regions[start];
        bool complete = Nearest(grid, to, snap, areaMask, region, out int goal, out var endPoint);
        if (!complete)
        {
            // Unreachable: head for the reachable cell nearest the goal.
            if (!Nearest(grid, to, float.PositiveInfinity, areaMask, region, out goal, out endPoint)) return false;
        }
        if (!pf.Search(start, goal, areaMask, cellPath))
        {
            // Same region under a narrower mask can still be cut off.
            complete = false;
            if (!pf.Search(start, start, areaMask, cellPath)) return false;
            endPoint = startPoint;
        }
        pf.StringPull(cellPath, startPoint, endPoint, areaMask, path.Corners);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return complete;
    }

    /// <summary>The nearest walkable point within the distance (3D), over the areas in the mask.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var grid = EnsureBaked();
        if (!(maxDistance >= 0f) || !Nearest(grid, point, maxDistance, areaMask, -1, out _, out var p, threeD: true)) return false;
        float d = Vector3.Distance(p, point);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { Position = p, Distance = d, Hit = true };
        return true;
    }

    /// <summary>
    /// The walkable cell nearest the point within the reach (horizontal, or 3D when asked), optionally only in
    /// one region; the point is the given point moved into that cell, at the cell's ground height.
    /// </summary>
    private static bool Nearest(NavGrid grid, Vector3 p, float reach, int areaMask, int region, out int cell, out Vector3 point,
        bool threeD = false)
    {
        cell = -1;
        point = default;
        if (grid.CellCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        grid.CellOf(p, out int cx, out int cz);
        int maxRing = float.IsPositiveInfinity(reach)
            ? Math.Max(grid.Width, grid.Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz))
            : (int)MathF.Ceiling(reach / grid.CellSize) + 1;
        maxRing = Math.Min(maxRing, Math.Max(grid.Width, grid.Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)));
        float best = float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Cells of a later ring are at least (ring - 1) cells away: stop once nothing closer can come.
            if (best < float.PositiveInfinity && (ring - 1) * grid.CellSize > MathF.Sqrt(best)) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (!grid.InGrid(x, z)) { if (ring == 0) break; continue; }
                    int i = grid.Index(x, z);
                    if (!grid.IsWalkable(i, areaMask) || (region >= 0 && grid.Regions[i] != region)) continue;
                    var q = PointInCell(grid, x, z, p, grid.Heights[i]);
                    var delta = q - p;
                    float d2 = threeD ? delta.LengthSquared() : delta.X * delta.X + delta.Z * delta.Z;
                    if (d2 < best) { best = d2; cell = i; point = q; }
                    if (ring == 0) break;
                }
            }
        }
        return cell >= 0 && best <= reach * reach;
    }

    private static Vector3 PointInCell(NavGrid grid, int x, int z, Vector3 p, float height)
    {
        float x0 = grid.Origin.X + x * grid.CellSize, z0 = grid.Origin.Y + z * grid.CellSize;
        return new Vector3(Math.Clamp(p.X, x0, x0 + grid.CellSize), height, Math.Clamp(p.Z, z0, z0 + grid.CellSize));
    }

    public void FixedStep(float deltaTime) { }

    public void Unload()
    {
        changed.Clear();
        Grid = null;
        finder = null;
    }
}
