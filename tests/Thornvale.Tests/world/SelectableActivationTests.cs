/*
 * Checks that TheRender's periodic pass switches selectables on and off by their distance from a
 * point ahead of the camera's focus. Two selectables are placed just inside and just outside the
 * range, then the target is moved so that both fall within it. Place builds a bare object with a
 * Selectable at a given position.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SelectableActivationTests
{
    [Fact]
    public void The_lighting_pass_switches_selectables_by_distance_from_the_point_ahead_of_the_camera()
    {
        // The registries are static and may hold selectables of earlier tests, which would upset
        // the exact list below.
        Selectable.ClearRegistries();
        Selectable near = null!, far = null!;
        SceneObject target = null!;
        TheCamera cam = null!;
        var host = TestHosts.WithScene(scene =>
        {
            scene.CreateObject("Render").AddComponent(new TheRender());
            target = scene.CreateObject("Target");
            var camObj = scene.CreateObject("Camera");
            camObj.Transform.Position = new Vector3(0, 6, -8);
            camObj.Transform.LookAt(Vector3.Zero);
            camObj.AddComponent(new Camera());
            cam = camObj.AddComponent(new TheCamera { follow_target = target, follow_offset = new Vector3(0, 6, -8) });
            // The pass centres 10 ahead of the focus: (0, 0, 10).
            near = Place(scene, "near", new Vector3(0, 0, 49));
            // From the centre at z 10, near is 39 away and far is 41, so the limit lies between
            // the two.
            far = Place(scene, "far", new Vector3(0, 0, 51));
        });

        host.StepSeconds(0.6f);
        Assert.True(near.IsActive());
        Assert.False(far.IsActive());
        // The search starts at far's own position, so distance cannot be the reason it finds
        // nothing.
        Assert.Null(Selectable.GetNearest(new Vector3(0, 0, 51), 1.5f));

        // The centre moves to z 70, which leaves near 21 away and far 19.
        target.Transform.Position = new Vector3(0, 0, 60);
        cam.MoveToTarget(target.Transform.Position);
        host.StepSeconds(0.6f);
        Assert.True(near.IsActive() && far.IsActive());
        Assert.Equal([near, far], Selectable.GetAllActive());
        Assert.Same(far, Selectable.GetNearest(new Vector3(0, 0, 51), 1.5f));
    }

    private static Selectable Place(Scene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent(new Selectable());
    }
}
