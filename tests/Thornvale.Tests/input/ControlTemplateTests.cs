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
        Assert.True(Vector3.Distance(Vector3.Normalize(-cam.follow_offset), forward) < 1e-3f, forward.ToString());
        Assert.NotNull(rig.GetComponent<Camera>());
        Assert.Equal("MainCamera", rig.Tag);

        var controls = store.FindTemplate("Controls")!.Root;
        Assert.NotNull(controls.GetComponent<PlayerControls>());
        Assert.Equal(1 << Layers.Floor, controls.GetComponent<PlayerControlsMouse>()!.floor_layer);
    }
}
