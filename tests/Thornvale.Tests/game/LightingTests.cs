/*
 * Checks how TheRender drives ambient light, sun, sky, fog and object activation from the hour,
 * the rain and the camera focus. WithSun builds a loop world whose record already holds the hour,
 * with a sun and a TheRender in the scene. The first frame applies the values of that hour
 * directly; later changes blend in over time, so tests step once to settle and then step a counted
 * number of frames. Most expected numbers follow from frame time multiplied by frame count.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LightingTests
{
    private static readonly Quaternion StartRotation = MathUtil.FromEuler(50f, 0f, 0f);

    /// <summary>
    /// The hour goes into the record before the scene is loaded, so the first frame already sees
    /// it. The extra build step runs last and receives the render component, which lets a test
    /// configure it before any frame.
    /// </summary>
    private static LoopWorld WithSun(float hour, Action<Scene, TheRender>? build = null, float frameTime = 0.02f) =>
        LoopWorld.Start(frameTime: frameTime, record: data => data.day_time = hour, build: (scene, _) =>
        {
            var sun = scene.CreateObject("Sun");
            sun.Transform.Rotation = StartRotation;
            sun.AddComponent<DirectionalLight>();
            var render = scene.CreateObject("Render").AddComponent<TheRender>();
            build?.Invoke(scene, render);
        });

    private static DirectionalLight Sun(LoopWorld world) => TheRender.Get()!.dir_light!;

    [Theory]
    [InlineData(12f, 1f, 1f, 0.9f)]
    [InlineData(3f, 0.5f, 0.2f, 0f)]
    public void The_first_frame_sets_the_light_of_the_hour_at_once(float hour, float ambient, float sun, float shadow)
    {
        using var world = WithSun(hour);
        world.Host.Step();

        Assert.Equal((ambient, sun, shadow), (world.Scene.Render.AmbientIntensity, Sun(world).Intensity, Sun(world).ShadowStrength));
        // The rotation the sun had in the scene is kept as the base, although the sun itself has
        // been turned for the hour by now.
        Assert.True(MathUtil.Angle(StartRotation, TheRender.Get()!.start_rot) < 0.01f);
    }

    [Fact]
    public void Light_moves_towards_night_and_rain_at_a_fifth_per_second_even_while_paused()
    {
        // At 17.9 the light still has its full day values, which the first frame sets; moving to
        // 19 then makes night the target.
        using var world = WithSun(17.9f, frameTime: 0.1f);
        world.Host.Step();
        world.Data.day_time = 19f;
        world.Game.Pause();

        world.Host.Step(10);
        // Ten frames of 0.1 s at 0.2 per second move each value by 0.2: ambient and sun go from 1
        // to 0.8, the shadow from 0.9 to 0.7.
        Assert.Equal((0.8f, 0.8f, 0.7f), (world.Scene.Render.AmbientIntensity, Sun(world).Intensity, Sun(world).ShadowStrength), new Tolerance3());

        world.Host.Step(40);
        // Five seconds in all could move a value by 1, but each stops at its target: ambient after
        // 2.5 s, sun after 4 s and shadow after 4.5 s.
        Assert.Equal((0.5f, 0.2f, 0f), (world.Scene.Render.AmbientIntensity, Sun(world).Intensity, Sun(world).ShadowStrength), new Tolerance3());

        // Rain by day dims the sun to three tenths and takes the shadows away.
        world.Data.day_time = 12f;
        world.Game.is_rain = true;
        // Still paused: in 5 s ambient climbs from 0.5 back to 1, while the sun only has to rise
        // from 0.2 to 0.3.
        world.Host.Step(50);
        Assert.Equal((1f, 0.3f, 0f), (world.Scene.Render.AmbientIntensity, Sun(world).Intensity, Sun(world).ShadowStrength), new Tolerance3());
    }

    /// <summary>
    /// The angle is 15 degrees per hour plus 180, taken modulo 360: hour 18 gives 270 + 180 = 450,
    /// which is 90, and noon gives 0.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f)]
    [InlineData(0f, 180f)]
    [InlineData(6f, 270f)]
    [InlineData(18f, 90f)]
    public void The_sun_turns_about_the_vertical_with_the_hour(float hour, float degrees)
    {
        using var world = WithSun(hour);
        world.Host.Step();

        // The tilt comes first and the turn about the world's vertical second; in the other order
        // the sun's height would change with the hour.
        var expected = Quaternion.Concatenate(StartRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));
        Assert.True(MathUtil.Angle(expected, Sun(world).Transform.Rotation) < 0.01f);
        var forward = Vector3.Transform(Vector3.UnitZ, StartRotation);
        Assert.Equal(forward.Y, Sun(world).Direction.Y, 4); // the height of the sun never changes
    }

    [Fact]
    public void Rain_greys_the_sky_and_pulls_the_fog_in_over_a_few_seconds()
    {
        using var world = WithSun(12f, frameTime: 0.1f);
        world.Host.Step();
        var render = world.Scene.Render;
        var daySky = render.SkyColor;
        float fogEnd = render.FogEnd;

        world.Game.is_rain = true;
        // Six seconds is long enough for the blend to finish, and the sky is compared exactly, so
        // it must arrive at the rain colour and not just approach it.
        world.Host.Step(60);

        Assert.Equal(TheRender.Get()!.rain_sky_color, render.SkyColor);
        Assert.Equal(fogEnd * TheRender.Get()!.rain_fog_scale, render.FogEnd, 3);
        world.Game.StopRain();
        world.Host.Step(60);
        Assert.Equal(daySky, render.SkyColor);
    }

    /// <summary>
    /// Daylight passes one half at 6 and at 18, and is already zero an hour before the first and an
    /// hour after the second.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0.5f)]
    [InlineData(12f, 1f)]
    [InlineData(18f, 0.5f)]
    [InlineData(19f, 0f)]
    public void Daylight_of_the_sky_follows_the_hour(float hour, float daylight) =>
        Assert.Equal(daylight, TheRender.Daylight(hour), 4);

    [Fact]
    public void The_activation_pass_runs_every_half_second_around_the_focus_ahead_of_the_camera()
    {
        var objects = new List<FakeActivated>();
        Animator? near = null, far = null;
        using var world = WithSun(12f, frameTime: 0.1f, build: (scene, render) =>
        {
            scene.CreateObject("Rig").AddComponent<FakeCameraRig>(); // focus at the origin, facing +z: centre (0, 0, 10)
            // Distances from the centre are 0, 35, 45, 70 and 0. With the multiplier of 1.5 the
            // ranges become 60, 60, 60, 150 and 0, so the third object is visible only thanks to
            // the multiplier, and the last is hidden even at distance 0.
            foreach (var (z, range) in new[] { (10f, 40f), (45f, 40f), (55f, 40f), (80f, 100f), (10f, 0f) })
            {
                var obj = scene.CreateObject($"At{z}");
                obj.Transform.Position = new Vector3(0f, 0f, z);
                var a = obj.AddComponent<FakeActivated>();
                a.Range = range;
                objects.Add(a);
            }
            near = scene.CreateObject("Model", objects[1].Object).AddComponent<Animator>(); // 35 from the centre
            far = scene.CreateObject("Model", objects[3].Object).AddComponent<Animator>();  // 70 from the centre
            render.ActivationList = () => objects;
            render.distance_multiplier = 1.5f;
            render.turn_off_objects = true;
        });

        // Five frames of 0.1 s bring no pass yet; the sixth brings exactly one.
        world.Host.Step(5);
        Assert.All(objects, o => Assert.Equal(0, o.Calls));
        world.Host.Step(1);
        Assert.All(objects, o => Assert.Equal(1, o.Calls));
        Assert.Equal([true, true, true, true, false], objects.Select(o => o.Visible!.Value));
        Assert.All(objects, o => Assert.True(o.TurnOff));
        // Both animators are off although their objects are visible, so animation has a shorter
        // reach than visibility.
        Assert.Equal((false, false), (near!.Enabled, far!.Enabled));

        world.Scene.Find("Rig")!.Transform.Position = new Vector3(0f, 0f, 20f);
        // The centre is now at z = 30, which leaves the near model 15 away and the far one 50. Six
        // frames are enough for another pass, and only the near animator comes on.
        world.Host.Step(6);
        Assert.Equal([true, true, true, true, false], objects.Select(o => o.Visible!.Value));
        Assert.Equal((true, false), (near.Enabled, far.Enabled));
    }
}
