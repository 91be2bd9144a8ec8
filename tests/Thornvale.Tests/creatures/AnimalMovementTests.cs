/*
 * Checks how animals move by running the real game loop headless and reading where the body ends
 * up. Each test starts its own CreatureField, builds obstacles, slopes or water through the build
 * callback where it needs them, puts an animal down and gives it a goal, then steps the host.
 * Checks inside the step loops hold for the whole walk, while those after a loop judge the
 * arrival. Goals lie at height zero, so distances to them are measured on flattened positions.
 * Loops are capped by a step count, and the assertion after them tells arrival from running out of
 * steps.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>How an animal's body goes: round obstacles, over the ground and never into water, under it or off it.</summary>
public class AnimalMovementTests
{
    /// <summary>
    /// The box is centred on the object, so a wall stands on the ground when its centre is at half
    /// its height: 0.75 for a height of 1.5. The object is returned so that a test can move or
    /// destroy it later.
    /// </summary>
    private static SceneObject Wall(Scene scene, Vector3 centre, Vector3 size)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent(new BoxCollider { Size = size });
        return wall;
    }

    /// <summary>A slope of the floor: a square rising along +z by the angle, its middle at the point.</summary>
    private static SceneObject Ramp(Scene scene, Vector3 centre, float degrees)
    {
        var ramp = scene.CreateObject("Ramp");
        // The slope has to be on the floor layer, since the ground ray in the slope test looks at
        // that layer alone.
        ramp.Layer = Layers.Floor;
        ramp.Transform.Position = centre;
        // A positive turn about X would tip the +z side down, hence the minus sign.
        ramp.Transform.Rotation = MathUtil.FromEuler(-degrees, 0f, 0f);
        ramp.AddComponent(new MeshCollider { Mesh = Primitives.Plane(12f) });
        return ramp;
    }

    /// <summary>
    /// The wall covers x from -2 to 2 and z from 9.8 to 10.2, squarely across the straight line
    /// from the deer at z = 6 to its goal at z = 14.
    /// </summary>
    [Fact]
    public void A_wall_between_a_wandering_animal_and_its_goal_is_walked_round_and_the_animal_never_leaves_the_ground()
    {
        using var field = CreatureField.Start(build: scene => Wall(scene, new Vector3(0f, 0.75f, 10f), new Vector3(4f, 1.5f, 0.4f)));
        var deer = field.Animal("Deer", new Vector3(0f, 0f, 6f));
        var goal = new Vector3(0f, 0f, 14f);
        // An interval far longer than the 1500 steps (30 seconds) of the loop keeps the deer from
        // choosing another target on the way.
        deer.wander_interval = 1000f;
        deer.wander_target = goal;
        float lowest = float.MaxValue, highest = float.MinValue, widest = 0f;
        for (int i = 0; i < 1500 && Vector3.Distance(Flat(deer.Transform.Position), goal) > 0.3f; i++)
        {
            field.Host.Step();
            var p = deer.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            widest = MathF.Max(widest, MathF.Abs(deer.avoid_angle));
            // Never through the wall: the body keeps its radius clear of the box.
            float dx = MathF.Max(MathF.Abs(p.X) - 2f, 0f), dz = MathF.Max(MathF.Abs(p.Z - 10f) - 0.2f, 0f);
            // Distance on the ground from the body's middle to the nearest point of the box; an
            // axis on which the body lies within the box counts as zero. At (2.3, 10.5) both parts
            // are 0.3 and the distance is 0.42, which passes; at (2.3, 10) it is 0.3, which fails.
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.33f, $"in the wall at {p}");
        }
        Assert.True(Vector3.Distance(Flat(deer.Transform.Position), goal) <= 0.3f, $"stopped at {deer.Transform.Position}");
        // Arriving is not enough: the steering angle must have been used, or the wall was never in
        // the way.
        Assert.True(widest > 20f, $"never steered: {widest}");
        Assert.InRange(lowest, -0.02f, 0.05f);
        Assert.InRange(highest, -0.02f, 0.05f);
    }

    /// <summary>
    /// The post is set anew before every step, relative to the way the boar is then heading, so
    /// turning never clears it and the angle grows to its limit. Once the post is gone the angle
    /// must fall back to exactly zero.
    /// </summary>
    [Fact]
    public void An_animal_blocked_on_its_left_only_turns_right_by_up_to_a_right_angle_and_back_once_clear()
    {
        using var field = CreatureField.Start();
        var boar = field.Animal("Boar", new Vector3(0f, 0f, 6f));
        boar.wander_interval = 1000f;
        boar.wander_target = new Vector3(0f, 0f, 28f);
        // A post that keeps to the boar's left, where its -45° probe looks.
        var post = Wall(field.Scene, Vector3.Zero, new Vector3(0.3f, 1f, 0.3f));
        float widest = 0f;
        for (int i = 0; i < 200; i++)
        {
            var way = boar.move_target_next - boar.Transform.Position;
            way.Y = 0f;
            // Normalizing a way of almost no length would give NaN and throw the post out of the
            // world, so the post then stays where it was.
            if (way.LengthSquared() > 1e-6f)
                post.Transform.Position = boar.destruct!.GetCenter() + Animal.Yaw(Vector3.Normalize(way), -45f) * 1.2f;
            field.Host.Step();
            Assert.False(boar.is_fronted_right);
            widest = MathF.Max(widest, boar.avoid_angle);
        }
        Assert.Equal(1f, boar.avoid_side);
        // Exact equality checks two things at once: the turn reached 90 degrees and never went
        // past it. Side 1 is the right.
        Assert.Equal(90f, widest);
        // Destroyed at once, so the next step already runs without the post.
        field.Scene.DestroyImmediate(post);
        field.Within(4f, () => boar.avoid_angle == 0f, "the turn to wear off");
    }

    [Fact]
    public void An_animal_runs_up_and_down_a_slope_on_its_surface()
    {
        using var field = CreatureField.Start(build: scene => Ramp(scene, new Vector3(0f, 1.2f, 12f), 12f));
        var physics = PhysicsWorld.Of(field.Scene);
        // Looks down from y = 10 to y = -10 and gives the height of the floor there, or NaN where
        // there is none. NaN fails every comparison, so an animal that has left the floor fails
        // the gap check and cannot slip through it.
        float Ground(Vector3 p) =>
            physics.Raycast(new Vector3(p.X, 10f, p.Z), -Vector3.UnitY, out var hit, 20f, 1 << Layers.Floor, QueryTriggers.Ignore) ? hit.Point.Y : float.NaN;
        var start = new Vector3(0f, 0f, 8f);
        var rabbit = field.Animal("Rabbit", start with { Y = Ground(start) + 0.02f });
        // Makes sure the slope is really there before the run. At 12 degrees the eight units from
        // z = 8 to z = 16 rise by about 1.7.
        Assert.True(Ground(new Vector3(0f, 0f, 16f)) > Ground(start) + 1.5f);
        // The second goal starts from where the first run ended, so the same rabbit goes up first
        // and then down.
        foreach (var z in new[] { 16f, 8.5f })
        {
            var goal = new Vector3(0f, 0f, z);
            rabbit.MoveToCustomTarget(goal with { Y = Ground(goal) }, run: true);
            for (int i = 0; i < 400 && Vector3.Distance(Flat(rabbit.Transform.Position), goal) > 0.3f; i++)
            {
                field.Host.Step();
                var p = rabbit.Transform.Position;
                float gap = p.Y - Ground(p);
                // Downhill it may lift off by a hair between two probes, never more.
                Assert.True(gap is > -0.05f and < 0.2f, $"{gap} off the slope at {p}");
            }
            Assert.True(Vector3.Distance(Flat(rabbit.Transform.Position), goal) <= 0.3f, $"stopped at {rabbit.Transform.Position}");
        }
    }

    /// <summary>
    /// CreatureField.Animal already steps once, so both bodies have begun to correct themselves
    /// before the two seconds start. The narrow height range rules out a body still sunk, still
    /// falling or resting too high.
    /// </summary>
    [Fact]
    public void An_animal_put_down_below_the_ground_comes_back_up_and_one_in_the_air_falls_onto_it()
    {
        using var field = CreatureField.Start();
        var sunk = field.Animal("Boar", new Vector3(0f, -1.5f, 8f));
        var high = field.Animal("Deer", new Vector3(3f, 6f, 8f));
        field.Seconds(2f);
        foreach (var animal in new[] { sunk, high })
        {
            Assert.InRange(animal.Transform.Position.Y, -0.03f, 0.05f);
            Assert.True(animal.is_grounded);
        }
    }

    [Fact]
    public void A_fleeing_animal_stops_at_the_waters_edge_and_runs_along_it_instead_of_in()
    {
        // A pond whose surface lies over the field from z = 14 on.
        using var field = CreatureField.Start(build: scene =>
        {
            var water = scene.CreateObject("Pond");
            // The surface is centred here and 20 long, so its near edge is at 24 - 10 = 14, the
            // shoreline that the checks use.
            water.Transform.Position = new Vector3(0f, 0.3f, 24f);
            water.AddComponent(new WaterSurface { width = 60f, length = 20f, wave_height = 0f });
        });
        var rabbit = field.Animal("Rabbit", new Vector3(0f, 0f, 11f));
        field.PlayerAt(new Vector3(0f, 0f, 9f));
        rabbit.EscapeTarget(field.Player);
        float farthest = 0f;
        for (int i = 0; i < 250; i++)
        {
            // Kept two units behind on the field side at every step, the player always drives the
            // rabbit towards the pond.
            field.PlayerAt(rabbit.Transform.Position - Vector3.UnitZ * 2f);
            field.Host.Step();
            farthest = MathF.Max(farthest, rabbit.Transform.Position.Z);
        }
        Assert.True(farthest < 14f, $"ran into the water to z = {farthest}");
        // Without this lower bound a rabbit that stayed near its start at z = 11 would pass the
        // check above; the sideways distance below then shows that it ran on along the shore.
        Assert.True(farthest > 12.5f, $"never reached the shore: {farthest}");
        Assert.True(MathF.Abs(rabbit.Transform.Position.X) > 2f, $"stood still at {rabbit.Transform.Position}");
    }

    [Fact]
    public void At_the_edge_of_the_ground_an_animal_stops_rather_than_fall_off()
    {
        using var field = CreatureField.Start();
        var deer = field.Animal("Deer", new Vector3(0f, 0f, 26f));
        deer.MoveToCustomTarget(new Vector3(0f, 0f, 40f), run: true);
        field.Seconds(4f);
        // The goal at z = 40 is beyond the ground, so the deer must end short of it, and the
        // height check shows that it still stands on the floor.
        Assert.InRange(deer.Transform.Position.Z, 26f, 30f);
        Assert.InRange(deer.Transform.Position.Y, -0.03f, 0.05f);
    }

    [Fact]
    public void Path_queries_that_fail_leave_an_animal_going_its_way_without_an_error()
    {
        // No walkable grid here at all, and a goal far off the field.
        using var field = CreatureField.Start();
        var deer = field.Animal("Deer", new Vector3(0f, 0f, 6f));
        // The path query has to be switched on, or the walk below would prove nothing about its
        // failing.
        Assert.True(deer.use_navmesh);
        deer.MoveToCustomTarget(new Vector3(5f, 0f, 12f), run: false);
        field.Seconds(6f);
        // With no path to follow, the deer must have covered the distance by heading straight for
        // the goal.
        Assert.False(deer.follow_path);
        Assert.True(Vector3.Distance(Flat(deer.Transform.Position), new Vector3(5f, 0f, 12f)) < 0.3f);
        // A goal that is no point at all is refused.
        deer.MoveToCustomTarget(new Vector3(float.NaN, 0f, 1e9f), run: false);
        Assert.Equal(AnimalState.Wander, deer.state);
        field.Seconds(1f);
        // A NaN taken in as a goal would spread into the position with the first movement, so both
        // ground axes are checked after a second of steps.
        Assert.True(float.IsFinite(deer.Transform.Position.X) && float.IsFinite(deer.Transform.Position.Z), $"{deer.Transform.Position}");
        Assert.DoesNotContain(field.World.Logged, l => l.Contains("Animal", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_walkable_grid_an_animal_follows_a_path_round_a_long_wall()
    {
        using var field = CreatureField.Start(build: scene =>
        {
            // Reaching from x = -10 to x = 6, the wall leaves its nearer open end on the +x side,
            // six units from the line between start and goal.
            Wall(scene, new Vector3(-2f, 1f, 10f), new Vector3(16f, 2f, 0.5f));
            scene.CreateObject("Navigation").AddComponent(new NavigationSettings());
        });
        var deer = field.Animal("Deer", new Vector3(0f, 0f, 6f));
        deer.MoveToCustomTarget(new Vector3(0f, 0f, 14f), run: true);
        // Returning to Wander is the sign that the commanded move is over; the distance check
        // below confirms that it ended at the goal.
        field.Within(12f, () => deer.state == AnimalState.Wander, "the deer to get round the wall");
        // Either sign of a path will do: one still being followed, or path points left over from
        // the walk.
        Assert.True(deer.follow_path || deer.nav_paths.Length > 0);
        Assert.True(Vector3.Distance(Flat(deer.Transform.Position), new Vector3(0f, 0f, 14f)) < 0.3f);
    }

    /// <summary>
    /// Drops the height, so a slope or a small lift of the body does not count towards the distance
    /// to a goal.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
