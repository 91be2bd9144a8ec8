/*
 * Drives a walker capsule against walls, a slope, a floor and triggers, and checks where it comes
 * to rest. Each test builds its scene in the callback given to TestHosts.WithScene and keeps the
 * body in a local, so later code can steer it. Velocity is then set before each host.Step, since
 * contacts change it during the step. A step lasts 0.02 seconds, so 50 steps make one second, and
 * the expected positions follow from that and the capsule's radius of 0.5.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(25f, 0.05f)]
    [InlineData(60f, 0.05f)]
    [InlineData(5f, 0.01f)]
    public void A_fast_body_does_not_pass_through_a_thin_wall(float speed, float thickness)
    {
        Rigidbody body = null!;
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Box(scene, "Wall", new Vector3(0, 1, 5), new Vector3(10, 4, thickness));
            body = PhysicsScene.Walker(scene, Vector3.Zero);
        });
        for (int i = 0; i < 50; i++)
        {
            // At speed 60 one step covers 1.2 units, more than the capsule's width plus the wall,
            // so a check of end positions alone would miss the wall.
            body.Velocity = new Vector3(0, 0, speed);
            host.Step();
        }
        // The centre stops one radius before the near face: for thickness 0.05 that is 5 - 0.025 -
        // 0.5 = 4.475, with 0.02 of slack on the near side only.
        Assert.InRange(body.Position.Z, 5f - thickness / 2 - 0.5f - 0.02f, 5f - thickness / 2 - 0.5f);
        Assert.True(body.HadContact);
    }

    [Fact]
    public void A_body_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Rigidbody body = null!;
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Box(scene, "Wall", new Vector3(0, 1, 3), new Vector3(40, 4, 0.2f));
            body = PhysicsScene.Walker(scene, Vector3.Zero);
        });
        for (int i = 0; i < 50; i++)
        {
            body.Velocity = new Vector3(3, 0, 3);
            host.Step();
        }
        // One second at 3 along x, blocked on z just before the wall.
        Assert.InRange(body.Position.X, 2.9f, 3.01f);
        // The near face is at 3 - 0.1 = 2.9, so the centre can get no further than 2.4.
        Assert.InRange(body.Position.Z, 2.3f, 2.4f);
        Assert.Equal(0f, body.Position.Y, 3);
        Assert.InRange(body.Velocity.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_body_stands_on_a_height_field_follows_its_slope_and_falls_off_its_edge()
    {
        Rigidbody body = null!;
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Terrain(scene, 20, 0.5f, (x, z) => 0.2f * x); // 10 x 10 units, rising along x
            body = PhysicsScene.Walker(scene, new Vector3(2, 3, 5), gravity: true);
        });
        for (int i = 0; i < 100; i++)
        {
            // Y is carried over so that the fall speed builds up, by 20 * 0.02 = 0.4 a step here,
            // while x and z are held at zero to keep the body at x = 2.
            body.Velocity = new Vector3(0, body.Velocity.Y - 20f * 0.02f, 0);
            host.Step();
        }
        Assert.True(body.IsGrounded);
        float ground = 0.2f * 2f;
        // A capsule touches a slope slightly uphill of its axis, so it rests a little above the ground below it.
        Assert.InRange(body.Position.Y, ground, ground + 0.1f);
        // Walking uphill climbs the slope.
        for (int i = 0; i < 50; i++)
        {
            // One second at 4 leads from x = 2 to about 6; the downward part keeps the body
            // pressed to the slope.
            body.Velocity = new Vector3(4, -2, 0);
            host.Step();
        }
        Assert.InRange(body.Position.X, 5.5f, 6.01f);
        Assert.InRange(body.Position.Y, 0.2f * body.Position.X, 0.2f * body.Position.X + 0.1f);
        // Past the far edge there is nothing: it falls.
        for (int i = 0; i < 100; i++)
        {
            body.Velocity = new Vector3(6, body.Velocity.Y, 0);
            host.Step();
        }
        // The mesh ends at x = 10, so beyond 10.5 the whole capsule, radius included, is clear of
        // it.
        Assert.True(body.Position.X > 10.5f);
        Assert.True(body.Position.Y < 0f);
        Assert.False(body.IsGrounded);
    }

    [Fact]
    public void A_body_put_inside_a_solid_is_pushed_out_and_a_kinematic_one_is_left_alone()
    {
        Rigidbody body = null!, kinematic = null!;
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Box(scene, "Ground", new Vector3(0, -1, 0), new Vector3(40, 2, 40));
            body = PhysicsScene.Walker(scene, new Vector3(0, -0.3f, 0));
            kinematic = PhysicsScene.Walker(scene, new Vector3(5, -0.3f, 0));
            kinematic.IsKinematic = true;
            // Five steps at this speed would shift it by 0.1, so the exact comparison below rules
            // out both movement by velocity and a push out of the ground.
            kinematic.Velocity = new Vector3(1, 0, 0);
        });
        host.Step(5);
        Assert.InRange(body.Position.Y, 0f, 0.02f);
        Assert.Equal(new Vector3(5, -0.3f, 0), kinematic.Position);
    }

    [Fact]
    public void Static_colliders_never_move_and_bodies_ignore_triggers_and_their_own_colliders()
    {
        Rigidbody body = null!;
        BoxCollider crate = null!;
        var host = TestHosts.WithScene(scene =>
        {
            crate = PhysicsScene.Box(scene, "Crate", new Vector3(0, 1, 3), Vector3.One);
            PhysicsScene.Box(scene, "Zone", new Vector3(0, 1, 1.5f), Vector3.One, trigger: true);
            body = PhysicsScene.Walker(scene, Vector3.Zero);
            var sensor = body.Object.AddComponent<SphereCollider>();
            sensor.Radius = 2f;
            sensor.IsTrigger = true;
        });
        for (int i = 0; i < 50; i++)
        {
            body.Velocity = new Vector3(0, 0, 5);
            host.Step();
        }
        Assert.Equal(new Vector3(0, 1, 3), crate.Transform.Position);
        // The crate's near face is at 2.5, which stops the centre at 2. A solid Zone, whose near
        // face is at 1, would have stopped it at 0.5.
        Assert.InRange(body.Position.Z, 1.98f, 2f);
        Assert.Equal(2, body.Colliders.Count);
    }
}
