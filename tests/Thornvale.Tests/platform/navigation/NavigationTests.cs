using System.Numerics;
using Thornvale.Platform;
using Thornvale.Tests.Platform.Physics;

namespace Thornvale.Tests.Platform.Navigation;

public class NavigationTests
{
    // 20 x 20 units of flat ground with a wall from x 9.5 to 10.5 along z 0..16, open beyond z 16;
    // a closed pen of walls around (4, 4); a steep ramp at x 16..20.
    private static Thornvale.Platform.Navigation Island(out HeadlessHost host)
    {
        host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Terrain(scene, 40, 0.5f, (x, z) => x > 16f ? (x - 16f) * 3f : 0f);
            PhysicsScene.Box(scene, "Wall", new Vector3(10, 1, 8), new Vector3(1, 2, 16));
            PhysicsScene.Box(scene, "PenN", new Vector3(4, 1, 6), new Vector3(4.4f, 2, 0.4f));
            PhysicsScene.Box(scene, "PenS", new Vector3(4, 1, 2), new Vector3(4.4f, 2, 0.4f));
            PhysicsScene.Box(scene, "PenE", new Vector3(6, 1, 4), new Vector3(0.4f, 2, 4.4f));
            PhysicsScene.Box(scene, "PenW", new Vector3(2, 1, 4), new Vector3(0.4f, 2, 4.4f));
            PhysicsScene.Walker(scene, new Vector3(1, 0, 18)); // a body does not block the bake
        });
        return Thornvale.Platform.Navigation.Of(host.Scene);
    }

    private static float Length(List<Vector3> corners) => corners.Zip(corners.Skip(1)).Sum(p => Vector3.Distance(p.First, p.Second));

    [Fact]
    public void A_path_goes_around_an_obstacle_with_straightened_corners()
    {
        var nav = Island(out var host);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(8, 0, 4), new Vector3(12, 0, 4), Thornvale.Platform.Navigation.WalkableMask, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        Assert.Equal(new Vector3(8, 0, 4), c[0]);
        Assert.Equal(new Vector3(12, 0, 4), c[^1]);
        Assert.Contains(c, p => p.Z > 16f);
        Assert.InRange(c.Count, 4, 5); // up to the wall's end, round it, back down
        var world = PhysicsWorld.Of(host.Scene);
        for (int i = 1; i < c.Count; i++)
        {
            var a = c[i - 1] + Vector3.UnitY * 0.5f;
            var d = c[i] - c[i - 1];
            Assert.False(world.Raycast(a, d, d.Length(), -1, QueryTriggers.Ignore), $"segment {i} crosses a solid");
        }
        Assert.InRange(Length(c), 2 * MathF.Sqrt(2 * 2 + 12.5f * 12.5f), 30f);
    }

    [Fact]
    public void A_clear_line_gives_two_corners()
    {
        var nav = Island(out _);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(1, 0, 12), new Vector3(8, 0, 15), 1, path));
        Assert.Equal([new Vector3(1, 0, 12), new Vector3(8, 0, 15)], path.Corners);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var nav = Island(out _);
        var path = new NavPath();
        Assert.False(nav.CalculatePath(new Vector3(8, 0, 4), new Vector3(4, 0, 4), 1, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // Just outside the pen's east wall (x 6.2) plus the agent's clearance.
        Assert.InRange(end.X, 6.2f, 7.2f);
        Assert.InRange(end.Z, 3f, 5f);
        // And from inside the pen out: partial too.
        Assert.False(nav.CalculatePath(new Vector3(4, 0, 4), new Vector3(12, 0, 4), 1, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.All(path.Corners, p => Assert.InRange(p.X, 2f, 6f));
    }

    [Theory]
    [InlineData(60f, 0f, 5f, 1)]   // start far off the grid
    [InlineData(10f, 0f, 8f, 1)]   // start inside the wall's footprint, beyond the snap distance of open ground
    [InlineData(8f, 0f, 4f, 0)]    // no area in the mask
    [InlineData(19f, 6f, 10f, 1)]  // on the steep ramp
    public void A_start_off_the_walkable_grid_gives_an_invalid_path(float x, float y, float z, int mask)
    {
        var nav = Island(out _);
        nav.Settings.SnapDistance = 0.5f;
        var path = new NavPath();
        Assert.False(nav.CalculatePath(new Vector3(x, y, z), new Vector3(12, 0, 4), mask, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    [InlineData(3f, 3f, 3f, 5f, true, 3f, 0f, 3f)]      // straight down onto the ground
    [InlineData(10f, 0f, 8f, 2f, true, 11f, 0f, 8f)]    // out of the wall's footprint (half width 0.5 + radius)
    [InlineData(3f, 3f, 3f, 2.5f, false, 0f, 0f, 0f)]   // too far
    [InlineData(16.5f, 1f, 10f, 2f, true, 16f, 0f, 10f)] // off the ramp to the flat foot
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float z, float max, bool found, float ex, float ey, float ez)
    {
        var nav = Island(out _);
        Assert.Equal(found, nav.SamplePosition(new Vector3(x, y, z), out var hit, max));
        if (!found) return;
        Assert.True(hit.Hit);
        Assert.InRange(Vector3.Distance(hit.Position, new Vector3(ex, ey, ez)), 0f, 0.55f);
        Assert.InRange(hit.Distance, 0f, max);
    }

    [Fact]
    public void Bodies_do_not_block_the_bake()
    {
        var nav = Island(out _);
        Assert.True(nav.SamplePosition(new Vector3(1, 0, 18), out var hit, 0.1f));
        Assert.Equal(0f, hit.Distance, 3);
    }

    [Fact]
    public void The_grid_is_baked_once_from_the_scene_and_settings_placed_in_it()
    {
        var nav = Island(out var host);
        Assert.False(nav.IsBaked);
        nav.SamplePosition(new Vector3(3, 0, 3), out _, 1f);
        var grid = nav.Grid!;
        Assert.Same(grid, nav.Grid);
        nav.SamplePosition(new Vector3(5, 0, 5), out _, 1f);
        Assert.Same(grid, nav.Grid);
        Assert.Equal(40, grid.Width);
        host.Scene.CreateObject("Settings").AddComponent<NavigationSettings>().CellSize = 0.25f;
        Assert.Equal(80, nav.Bake().Width);
    }

    [Fact]
    public void A_solid_placed_or_removed_after_the_bake_changes_paths_once_its_box_is_marked()
    {
        var nav = Island(out var host);
        var path = new NavPath();
        var from = new Vector3(1, 0, 12);
        var to = new Vector3(8, 0, 12);
        Assert.True(nav.CalculatePath(from, to, 1, path));
        Assert.Equal(2, path.Corners.Count);
        var grid = nav.Grid!;
        var regions = grid.Regions.ToArray();

        // A post across the straight line: unmarked, the grid does not know of it yet.
        var post = PhysicsScene.Box(host.Scene, "Post", new Vector3(4.5f, 1, 12), new Vector3(1, 2, 3));
        nav.CalculatePath(from, to, 1, path);
        Assert.Equal(2, path.Corners.Count);

        nav.MarkChanged(post.Bounds);
        Assert.True(nav.CalculatePath(from, to, 1, path));
        Assert.Same(grid, nav.Grid);
        Assert.True(path.Corners.Count > 2, "the path goes round the post");
        var world = PhysicsWorld.Of(host.Scene);
        for (int i = 1; i < path.Corners.Count; i++)
        {
            var d = path.Corners[i] - path.Corners[i - 1];
            Assert.False(world.Raycast(path.Corners[i - 1] + Vector3.UnitY * 0.5f, d, d.Length(), -1, QueryTriggers.Ignore), $"segment {i} crosses the post");
        }
        // Cells far from the post keep their bake; the pen is still closed off.
        Assert.False(nav.CalculatePath(new Vector3(8, 0, 4), new Vector3(4, 0, 4), 1, path));

        var area = post.Bounds;
        host.Scene.DestroyImmediate(post.Object);
        nav.MarkChanged(area);
        Assert.True(nav.CalculatePath(from, to, 1, path));
        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(regions.Distinct().Count(), nav.Grid!.Regions.Distinct().Count());
    }

    [Theory]
    [InlineData(1, NavPathStatus.Complete, true)]        // area 0 only: around the strip of area 3
    [InlineData(1 | 8, NavPathStatus.Complete, false)]   // area 3 allowed: straight across
    [InlineData(8, NavPathStatus.Invalid, false)]        // the start is not in area 3
    public void Area_masks_choose_which_cells_a_path_may_use(int mask, NavPathStatus status, bool around)
    {
        // 20 x 20 cells of 1 unit; a strip of area 3 across x 8..11 except a gap at the far end.
        var grid = new NavGrid(Vector2.Zero, 20, 20, 1f, 0.5f);
        for (int z = 0; z < 20; z++)
            for (int x = 0; x < 20; x++)
                grid.Areas[grid.Index(x, z)] = (byte)(x is >= 8 and < 12 && z < 17 ? 3 : 0);
        grid.BuildRegions();
        var host = TestHosts.WithScene();
        var nav = Thornvale.Platform.Navigation.Of(host.Scene);
        nav.Use(grid);
        var path = new NavPath();
        bool complete = nav.CalculatePath(new Vector3(4.5f, 0, 4.5f), new Vector3(15.5f, 0, 4.5f), mask, path);
        Assert.Equal(status, path.Status);
        Assert.Equal(status == NavPathStatus.Complete, complete);
        if (status == NavPathStatus.Invalid) return;
        Assert.Equal(around, path.Corners.Any(p => p.Z > 16f));
        Assert.Equal(around ? 4 : 2, path.Corners.Count);
    }
}
