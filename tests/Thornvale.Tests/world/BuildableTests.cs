/*
 * Checks the preview life of a placed object: where it may be built, how it looks while it is
 * carried about, and what finishing restores. Small scenes are put together from a crate, solids,
 * trigger volumes and water, then the preview is started and the world stepped before its validity
 * and colour are read. A longer test compares the ground check on the island beach with wave
 * heights read off the water mesh. Each test starts a world of its own, and in all of them
 * StartBuild comes before the checks.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class BuildableTests
{
    /// <summary>
    /// The cases give obstacles as offsets from this point, so moving it moves whole scenes; the
    /// ground around it must stay flat and open, since the "clear" case expects a valid placement
    /// here.
    /// </summary>
    private static readonly Vector3 Spot = new(10, 0, 10);

    /// <summary>A 2 x 1 x 2 crate with a selectable, hit points and one painted part, as a construction template has.</summary>
    private static Buildable Crate(CharacterWorld world, Vector3 pos, int layer = Layers.Default)
    {
        // The layer belongs to the root, which also carries the collider, because the validity
        // check takes the object's own layer into account when it looks for obstacles.
        var root = new SceneObject("Crate") { Layer = layer };
        root.Transform.Position = pos;
        // With its centre half a unit up, the box spans y 0 to 1 and x and z from -1 to 1 around
        // the position, so the crate rests on the ground and does not sink into it.
        root.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2), Center = new Vector3(0, 0.5f, 0) });
        root.AddComponent(new Selectable());
        root.AddComponent(new Destructible { attack_by_default = false });
        var buildable = root.AddComponent(new Buildable());
        var part = new SceneObject("Part");
        part.AddComponent(new MeshRenderer { Mesh = Primitives.Get("cube"), Material = new Material { Name = "planks", Color = new Color(0.6f, 0.4f, 0.2f) } });
        part.SetParent(root);
        // The object joins the scene only once its components and its child are in place, so
        // nothing can start on a half-made crate.
        world.Scene.Add(root);
        return buildable;
    }

    private static void Solid(CharacterWorld world, Vector3 pos, int layer = Layers.Default, SceneObject? parent = null)
    {
        var obj = new SceneObject("Obstacle") { Layer = layer };
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        // The obstacle is parented first and positioned afterwards, so pos is a place in the world
        // even for a child of the crate.
        world.Scene.Add(obj, parent);
        obj.Transform.Position = pos;
    }

    private static void Trigger(CharacterWorld world, Vector3 pos)
    {
        var obj = world.Scene.CreateObject("Volume");
        obj.Transform.Position = pos;
        // The radius is small on purpose: the two trigger cases differ only in where the volume
        // sits, and a larger one could reach both the foot of the crate and the side of its box.
        obj.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
    }

    private static void Water(CharacterWorld world, Vector3 centre, float size)
    {
        var obj = world.Scene.CreateObject("Water");
        obj.Transform.Position = centre;
        obj.AddComponent(new WaterSurface { width = size, length = size, wave_height = 0.1f });
    }

    /// <summary>
    /// The solid stands 0.8 out along x and z with half a side of 0.25, so it covers 0.55 to 1.05
    /// and cuts into the corner of the crate, which ends at 1. It spans 0.05 to 0.55 in height and
    /// so stays off the ground. The three solid cases share this place and differ only in layers.
    /// </summary>
    [Theory]
    [InlineData("clear", true)]
    [InlineData("player", true)]                // the character never blocks its own build
    [InlineData("own part", true)]              // nor do the object's own solids
    [InlineData("solid", false)]
    [InlineData("solid, other layer", true)]    // only the obstacle layers and the object's own layer count
    [InlineData("solid, own layer", false)]
    [InlineData("trigger at the foot", false)]  // a volume inside the obstacle sphere
    [InlineData("trigger in the box", true)]    // a volume only inside the collider's box
    [InlineData("cliff edge", false)]           // one side over nothing
    [InlineData("floating", false)]             // the ground beyond the probes' reach
    [InlineData("under water", false)]
    [InlineData("beside water", true)]
    public void Placement_is_valid_only_clear_of_other_solids_and_with_dry_ground_under_all_four_sides(string case_name, bool valid)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        // At x 29.8 the crate's box reaches from 28.8 to 30.8, which puts one side past the ground
        // while its middle is still over it.
        var pos = case_name switch
        {
            "cliff edge" => new Vector3(29.8f, 0, 10),
            "floating" => Spot + new Vector3(0, 0.5f, 0),
            _ => Spot,
        };
        // Only the "own layer" case puts the crate on layer 3. The same obstacle on layer 3 is let
        // through when the crate is on the default layer, so the pair shows that the crate's layer
        // widens the search.
        var buildable = Crate(world, pos, case_name == "solid, own layer" ? 3 : Layers.Default);
        switch (case_name)
        {
            case "player": world.Player.Teleport(Spot + new Vector3(0.3f, 0, 0)); break;
            case "own part": Solid(world, Spot + new Vector3(0, 0.3f, 0), parent: buildable.Object); break;
            case "solid": Solid(world, Spot + new Vector3(0.8f, 0.3f, 0.8f)); break;
            case "solid, other layer": Solid(world, Spot + new Vector3(0.8f, 0.3f, 0.8f), layer: 3); break;
            case "solid, own layer": Solid(world, Spot + new Vector3(0.8f, 0.3f, 0.8f), layer: 3); break;
            case "trigger at the foot": Trigger(world, Spot + new Vector3(0.2f, 0.1f, 0)); break;
            case "trigger in the box": Trigger(world, Spot + new Vector3(0.85f, 0.3f, 0)); break;
            case "under water": Water(world, Spot + new Vector3(0, 1.4f, 0), 40f); break;
            case "beside water": Water(world, Spot + new Vector3(3.5f, 1.4f, 0), 6f); break;
        }
        buildable.StartBuild();
        world.Host.Step();

        Assert.Equal(valid, buildable.CheckIfCanBuild());
        // The colour is read after another step, so the frame update has to reach the same verdict
        // as the direct call above.
        world.Host.Step();
        Assert.Equal(valid ? Buildable.ValidColor : Buildable.InvalidColor, buildable.prev_color);
    }

    [Fact]
    public void A_preview_follows_the_pointer_blocks_nothing_and_shows_its_validity_until_finished_as_a_solid_object()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var buildable = Crate(world, Vector3.Zero);
        // Single also demands that the crate has exactly one renderer, so the colour checks below
        // cover the whole of its look.
        var renderer = buildable.renders.Single();
        // The reference is taken before the preview starts, because StartBuild or a later update
        // swaps the renderer's material; the identity checks below need the one from before.
        var planks = renderer.Material!;
        // A counter rather than a flag, so that raising the event twice would fail the test too.
        int built = 0;
        buildable.onBuild += () => built++;

        buildable.StartBuild();
        Assert.True(buildable.IsBuilding());
        Assert.True(buildable.colliders.Single().IsTrigger);
        Assert.False(buildable.GetSelectable()!.Enabled);
        Assert.False(buildable.GetDestructible()!.Enabled);
        Assert.False(renderer.Enabled); // a touch screen shows it once it is placed or follows the pointer

        world.Host.Input.Pointer = world.ScreenOf(Spot);
        world.Host.Step();
        Assert.True(Vector3.Distance(buildable.Transform.Position, Spot) < 0.01f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows about 1.6 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(buildable.Transform.Rotation, TheCamera.Get()!.GetFacingRotation())) > 0.9999f);
        Assert.True(renderer.Enabled);
        Assert.NotSame(planks, renderer.Material);
        Assert.True(renderer.Material!.IsTransparent);
        Assert.Equal(planks.Color * Buildable.ValidColor, renderer.Material.Color);
        Assert.Equal(new Color(0.6f, 0.4f, 0.2f), planks.Color); // the shared material is never tinted

        // The obstacle stands at x -2, the very place the pointer moves to next, so the preview
        // follows it into a spot that is blocked.
        Solid(world, Spot + new Vector3(-12, 0.3f, 0));
        world.Host.Input.Pointer = world.ScreenOf(Spot + new Vector3(-12, 0, 0));
        world.Host.Step();
        // The valid tint is multiplied with the base colour, but the invalid colour is expected as
        // it is, without the colour of the planks in it.
        Assert.Equal(Buildable.InvalidColor, renderer.Material.Color);

        // The first call fixes the preview at its place and the second has to be ignored, which is
        // why the position is compared with the first one and without a tolerance.
        buildable.SetBuildPosition(Spot);
        buildable.SetBuildPosition(Spot + new Vector3(3, 0, 0));
        Assert.Equal(Spot, buildable.Transform.Position);
        world.Host.Input.Pointer = world.ScreenOf(Spot + new Vector3(0, 0, 5));
        world.Host.Step();
        Assert.Equal(Spot, buildable.Transform.Position); // fixed: it no longer follows

        buildable.FinishBuild();
        Assert.False(buildable.IsBuilding());
        Assert.False(buildable.colliders.Single().IsTrigger);
        Assert.True(buildable.GetSelectable()!.Enabled);
        Assert.True(buildable.GetDestructible() is { Enabled: true, was_built: true });
        Assert.Same(planks, renderer.Material);
        Assert.Equal(1, built);
        // One more step shows that the update leaves a finished object alone and does not put the
        // preview material back.
        world.Host.Step();
        Assert.Same(planks, renderer.Material);
    }

    // The height of the drawn surface above a point at the time it was last moved, read off its mesh.
    private static Func<float> SurfaceAbove(WaterSurface water, Vector3 world)
    {
        // The search runs in the water's local space and uses only x and z; the height of the
        // point itself plays no part.
        var p = water.Transform.InverseTransformPoint(world);
        var v = water.Surface!.Vertices;
        // Each run of three vertices is taken as one triangle, without an index list, and an
        // incomplete run at the end is left out.
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var (a, b, c) = (v[i], v[i + 1], v[i + 2]);
            // These are barycentric weights in the x-z plane. With a (0,0), b (1,0), c (0,1) and
            // the point (0.25,0.25), d is 1, wa is 0.5 and wb is 0.25, which leaves 0.25 for c.
            // Dividing by d makes the signs the same for either winding.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            // Outside the triangle a weight is negative or the two add up to more than one. A
            // point on an edge passes, so the first triangle that touches it is used.
            if (wa < 0 || wb < 0 || wa + wb > 1) continue;
            int k = i;
            // The weights are fixed here while the heights are read at each call. This relies on
            // the animation writing into the same vertex array and moving the vertices only up and
            // down.
            return () => water.Transform.Position.Y + wa * v[k].Y + wb * v[k + 1].Y + (1 - wa - wb) * v[k + 2].Y;
        }
        throw new InvalidOperationException($"{world} is not under the water");
    }

    [Fact]
    public void On_the_beach_a_campfire_may_stand_where_the_waves_never_reach_and_never_where_they_do()
    {
        using var island = new IslandWorld();
        var physics = island.Scene.GetSystem<PhysicsWorld>()!;
        var sea = island.Scene.Find("Sea")!.GetComponent<WaterSurface>()!;
        var start = island.Character.Transform.Position;
        island.Character.Teleport(start + new Vector3(0, 0, 40)); // out of the way
        var fire = Construction.CreateBuildMode((ConstructionData)CraftData.Get("campfire")!, start)!.GetBuildable()!;
        fire.StartBuild();
        island.Host.Step();

        // Spots from the start down to the sea, and the foot of each of a campfire's four ground probes.
        var spots = new List<(Vector3 at, Vector3[] feet)>();
        // Four directions with 58 distances each, from 1 to 29.5, give 232 spots.
        foreach (var dir in new[] { -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.Normalize(new Vector3(1, 0, -1)) })
            for (float d = 1f; d < 30f; d += 0.5f)
            {
                // The ray starts 30 above the point and is 60 long, so it finds floor up to 30
                // below it. Only the floor layer counts, which keeps the campfire itself out of
                // the result.
                Vector3 Ground(Vector3 p) => physics.Raycast(p + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, 1 << Layers.Floor, QueryTriggers.Ignore)
                    ? hit.Point : throw new InvalidOperationException($"no ground at {p}");
                // The spot is put on the ground first and each foot is then cast for separately,
                // so on a slope the four feet have heights of their own.
                var at = Ground(start + dir * d);
                float r = fire.build_obstacle_radius;
                spots.Add((at, [Ground(at + Vector3.UnitX * r), Ground(at - Vector3.UnitX * r), Ground(at + Vector3.UnitZ * r), Ground(at - Vector3.UnitZ * r)]));
            }
        // How high the drawn waves came over each foot in ten minutes of them.
        var feet = spots.SelectMany(s => s.feet).Distinct().ToList();
        // The triangle under each foot is searched for once, before the loop; surfaces and feet
        // share their index.
        var surfaces = feet.Select(f => SurfaceAbove(sea, f)).ToList();
        // The feet serve as keys, so they had to be made distinct, and the lowest float makes the
        // first sample win.
        var highest = feet.ToDictionary(f => f, _ => float.MinValue);
        for (float t = 0f; t < 600f; t += 0.37f)
        {
            sea.Animate(t);
            for (int i = 0; i < feet.Count; i++) highest[feet[i]] = MathF.Max(highest[feet[i]], surfaces[i]());
        }

        int dry = 0, wet = 0, low_dry = 0;
        foreach (var (at, spot_feet) in spots)
        {
            fire.Transform.Position = at;
            bool valid = fire.CheckIfFlatGround();
            // The foot with the least room decides: one washed foot makes the whole spot wet.
            // Between 0 and 0.03 nothing is asserted, so a foot at 1.20 under a highest wave of
            // 1.18 is passed over as too close to call.
            float clearance = spot_feet.Min(f => f.Y - highest[f]);
            if (clearance > 0.03f)
            {
                Assert.True(valid, $"the waves never came within {clearance:0.00} of the feet at {at}, yet the ground is refused");
                dry++;
                if (at.Y < sea.Transform.Position.Y + sea.wave_height) low_dry++;
            }
            else if (clearance < 0f)
            {
                Assert.False(valid, $"the waves came {-clearance:0.00} over a foot at {at}, yet the ground is taken");
                wet++;
            }
        }
        // Without enough spots of both kinds the loop could pass while hardly testing anything.
        Assert.True(dry > 20 && wet > 20, $"{dry} dry spots, {wet} washed over");
        Assert.True(low_dry >= 4, $"only {low_dry} dry spots lower than the tallest crest of the sea"); // the sand that was refused before
    }
}
