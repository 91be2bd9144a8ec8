/*
 * Loads the shipped control templates from the asset folder and checks that their authored values
 * agree with each other. The camera rig and the controls are read straight from the template root,
 * while the joystick is spawned under a canvas in a running scene because its references are
 * filled in there.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ControlTemplateTests
{
    [Fact]
    public void The_shipped_camera_rig_follows_from_behind_and_above_looking_at_its_target_and_the_controls_load()
    {
        var store = new FileContentStore(AssetPaths.Root);
        var rig = store.FindTemplate("CameraRig")!.Root;
        var cam = rig.GetComponent<TheCamera>()!;
        Assert.Equal(CameraMode.ThirdPerson, cam.mode);
        Assert.True(cam.follow_offset.Y > 2f && cam.follow_offset.Z < -2f, cam.follow_offset.ToString());
        Assert.Equal(cam.follow_offset, rig.Transform.LocalPosition);
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Transform.LocalRotation);
        // The rig sits at follow_offset from its target, so the direction back to the target is
        // the negated offset; the authored rotation must point the same way.
        Assert.True(Vector3.Distance(Vector3.Normalize(-cam.follow_offset), forward) < 1e-3f, forward.ToString());
        Assert.NotNull(rig.GetComponent<Camera>());
        Assert.Equal("MainCamera", rig.Tag);

        var controls = store.FindTemplate("Controls")!.Root;
        Assert.NotNull(controls.GetComponent<PlayerControls>());
        // floor_layer is a bit mask, so this demands the floor bit and no other.
        Assert.Equal(1 << Layers.Floor, controls.GetComponent<PlayerControlsMouse>()!.floor_layer);
    }

    [Fact]
    public void The_shipped_joystick_finds_its_knob_and_draws_a_ring_and_a_disc_and_the_outline_material_is_invisible_off_its_layer()
    {
        UiSprites.Register();
        var store = new FileContentStore(AssetPaths.Root);
        var template = store.FindTemplate("Joystick")!;
        JoystickMobile stick = null!;
        // The build callback has run by the time WithScene returns, which is why stick can be used
        // right after it.
        TestHosts.WithScene(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            stick = scene.Spawn(template, canvas).GetComponent<JoystickMobile>()!;
        });
        // The pin must be the spawned copy's own child, not a transform left behind in the
        // template.
        Assert.Same(stick.Object.Find("Pin")!.GetComponent<RectTransform>(), stick.pin);
        Assert.Equal(0f, stick.canvas!.Alpha);
        Assert.False(stick.canvas.BlocksRaycasts);
        Assert.Equal(UiSprites.Ring, stick.GetComponent<UiImage>()!.Sprite?.Name);
        Assert.Equal(UiSprites.Circle, stick.pin!.GetComponent<UiImage>()!.Sprite?.Name);

        var outline = store.Find<Material>("outline")!;
        Assert.True(outline.IsTransparent && outline.Color.A == 0f);
    }
}
