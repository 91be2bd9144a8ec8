/*
 * Checks the follow camera: turning, zooming, shaking, free look, and which camera is answered for
 * a scene. The Fixture builds a target at the origin, the controls and a camera placed on its
 * offset, and the tests step the host and compare positions. Turn and zoom change the wanted
 * offset at once, while the camera itself glides after it, so some tests run for seconds before
 * they look at Position. TheCamera and UiLinks are reached through static members, which the tests
 * on scenes and panels depend on.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TheCameraTests
{
    private static readonly Vector3 Offset = new(0, 6, -8);

    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public TheCamera Cam = null!;
        public SceneObject Target = null!;

        public Fixture(CameraMode mode, float moveSpeed = 2f, bool toggleFreelook = false)
        {
            Host = TestHosts.WithScene(scene =>
            {
                var controls = scene.CreateObject("Controls");
                controls.AddComponent(new PlayerControls());
                controls.AddComponent(new PlayerControlsMouse());
                Target = scene.CreateObject("Target");
                var obj = scene.CreateObject("Camera");
                // Starts the camera already on its offset and facing the target, so movement seen
                // later comes from the test's input.
                obj.Transform.Position = Offset;
                obj.Transform.LookAt(Vector3.Zero);
                obj.AddComponent(new Camera());
                Cam = obj.AddComponent(new TheCamera
                {
                    mode = mode, follow_target = Target, follow_offset = Offset, move_speed = moveSpeed,
                    toggle_freelook = toggleFreelook, freelook_speed_x = 20f, freelook_speed_y = 20f,
                });
            });
        }

        public Vector3 Position => Cam.Transform.Position;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The offset (0, 6, -8) swings to x = -8 in third person and to x = 8 in top down, so the same
    /// key turns the two modes in opposite directions.
    /// </summary>
    [Theory]
    [InlineData(CameraMode.ThirdPerson, -8f)]
    [InlineData(CameraMode.TopDown, 8f)]
    public void Holding_turn_right_for_a_second_turns_the_offset_a_quarter_turn(CameraMode mode, float x)
    {
        var f = new Fixture(mode);
        f.Host.HoldFor(Key.E, 1f);
        var turned = new Vector3(x, 6, 0);
        Near(turned, f.Cam.rotated_offset, 1e-3f);
        Near(turned, f.Cam.current_offset, 1e-3f);

        // Gives the smoothed follow time to settle; the offset is exact after one second, the
        // position only close after six more.
        f.Host.StepSeconds(6f);
        Near(turned, f.Position, 0.02f);
        Near(Vector3.Zero, f.Cam.GetTargetPos(), 0.02f);
        // The view turned with the offset: it now looks across the x axis at the target.
        Near(new Vector3(-x / 8f, 0, 0), f.Cam.GetFacingFront(), 0.02f);
        Near(Vector3.Transform(Vector3.UnitZ, f.Cam.GetRotation()), f.Cam.GetFacingFront(), 1e-4f);
    }

    /// <summary>
    /// One unit of wheel is worth half a unit of zoom: 0.4 gives 0.2, and 10 would give 5 but stops
    /// at 0.5. The offset is scaled by one minus zoom, so the limits 0.5 and -1 mean half and
    /// double the distance.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(-10f, -1f)]
    [InlineData(0.4f, 0.2f)]
    public void Zoom_stays_between_half_and_twice_the_offset(float wheel, float zoom)
    {
        var f = new Fixture(CameraMode.ThirdPerson);
        f.Host.Input.Scroll(wheel);
        f.Host.Step();
        Assert.Equal(zoom, f.Cam.current_zoom, 5);
        Near(Offset * (1 - zoom), f.Cam.current_offset, 1e-4f);

        // A second scroll in the same direction pushes against a limit already reached, and it
        // must hold there too.
        f.Host.Input.Scroll(wheel);
        f.Host.StepSeconds(6f);
        Assert.InRange(f.Cam.current_zoom, -1f, 0.5f);
        Near(Offset * (1 - f.Cam.current_zoom), f.Position, 0.02f);
    }

    [Fact]
    public void A_shake_moves_the_camera_at_most_four_hundredths_on_x_and_y_and_stops_with_its_timer()
    {
        // A very sharp follow puts the camera on its guide each frame, so what remains is the shake.
        var f = new Fixture(CameraMode.ThirdPerson, moveSpeed: 1000f);
        f.Host.Step(5);
        Near(Offset, f.Position, 1e-4f);

        f.Cam.Shake(2f, 0.5f);
        float largest = 0f;
        // These frames have to cover the whole 0.5 s of the shake, as the timer is checked for
        // having run out right after them.
        for (int i = 0; i < 25; i++)
        {
            f.Host.Step();
            var d = f.Position - Offset;
            Assert.InRange(MathF.Abs(d.X), 0f, 0.0401f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.0401f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 1e-4f);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        }
        // The upper bounds alone would pass with no shake at all, so a clearly visible one is
        // required as well.
        Assert.True(largest > 0.03f, $"largest shake {largest}");
        Assert.True(f.Cam.shake_timer <= 0f);
        f.Host.Step();
        Near(Offset, f.Position, 1e-3f);
    }

    [Fact]
    public void Shooter_mode_locks_the_pointer_while_the_right_button_is_held_and_free_look_turns_the_offset()
    {
        var f = new Fixture(CameraMode.ThirdPersonShooter);
        f.Host.Step();
        Assert.False(f.Cam.IsLocked());

        f.Host.Input.Pointer = new Vector2(600, 300);
        f.Host.Input.HoldButton(1);
        f.Host.Step();
        Assert.True(f.Cam.IsLocked());
        Assert.True(f.Host.Input.PointerLocked && !f.Host.Input.CursorVisible);
        var before = f.Cam.rotated_offset;
        f.Host.Input.Pointer = new Vector2(700, 300);
        f.Host.Step();
        Assert.True(f.Cam.rotated_offset.X < before.X - 0.1f, $"{before} -> {f.Cam.rotated_offset}");
        // Free look may turn the offset but not change its length, or the camera would drift
        // nearer or farther.
        Assert.Equal(before.Length(), f.Cam.rotated_offset.Length(), 3);

        f.Host.Input.ReleaseButton(1);
        f.Host.Step();
        Assert.False(f.Cam.IsLocked());
    }

    [Fact]
    public void Free_look_toggled_by_right_clicks_flips_on_each_click()
    {
        var f = new Fixture(CameraMode.ThirdPersonShooter, toggleFreelook: true);
        f.Host.Step();
        // In toggle mode the free look is on from the start, without a button held, so the first
        // right click switches it off.
        Assert.True(f.Cam.IsLocked());
        f.Host.Tap(new Vector2(600, 300), button: 1);
        Assert.False(f.Cam.IsLocked());
        f.Host.Tap(new Vector2(600, 300), button: 1);
        Assert.True(f.Cam.IsLocked());
    }

    /// <summary>An interface whose pause panel is open.</summary>
    private sealed class PausedInterface : Component, IUiLinks
    {
        public ItemData? GetUseItem() => null;
        public void DoMergeAction(MAction action, PlayerCharacter character, Selectable select) { }
        public void CancelSelection() { }
        public void ShowActionMenu(PlayerCharacter character, Selectable select, Vector3 pos) { }
        public void ClearForGroundClick() { }
        public void CancelCraftSubSelection() { }
        public int GetInventorySelectedSlotIndex() => -1;
        public int GetEquippedSelectedSlotIndex() => -1;
        public bool IsBlockingPanelOpened() => true;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // a scene nobody shut down (an earlier test's) still has its interface registered
    public void Only_a_blocking_panel_of_the_cameras_own_scene_ends_the_free_look(bool ownScene, bool stillLocked)
    {
        var f = new Fixture(CameraMode.ThirdPersonShooter, toggleFreelook: true);
        f.Host.Step();
        // The second case puts the open panel in a separate scene, and the camera must then stay
        // locked although UiLinks.Current reports a blocking panel.
        var scene = ownScene ? f.Host.Scene : TestHosts.WithScene().Scene;
        UiLinks.Current = scene.CreateObject("UI").AddComponent(new PausedInterface());
        try
        {
            f.Host.Step();
            Assert.Equal(stillLocked, f.Cam.IsLocked());
        }
        finally { UiLinks.Current = null; }
    }

    [Fact]
    public void Without_a_controller_the_main_camera_answers()
    {
        var f = new Fixture(CameraMode.ThirdPerson);
        Assert.Same(f.Cam.GetCam(), TheCamera.GetCamera());
        // Shutting the runtime down must take the controller out of the static lookup, so that the
        // next scene's plain camera can answer.
        f.Host.Runtime.Shutdown();
        Assert.Null(TheCamera.Get());

        Camera main = null!;
        var host = TestHosts.WithScene(scene => main = scene.CreateObject("Main").AddComponent(new Camera()));
        Assert.Same(main, TheCamera.GetCamera(host.Scene));
        Assert.Same(main, TheCamera.GetCamera());

        // A controller of a scene that is no longer the active one does not answer for it.
        var other = new Fixture(CameraMode.ThirdPerson);
        Assert.Same(other.Cam.GetCam(), TheCamera.GetCamera());
        // Loading makes this host's scene the active one again, and the main camera is looked up
        // afresh because the load may have replaced the earlier object.
        host.Load("Test");
        main = host.Scene.FindComponent<Camera>()!;
        Assert.Same(main, TheCamera.GetCamera());
    }

    [Fact]
    public void Moving_to_a_target_places_the_camera_at_once_and_it_stays()
    {
        var f = new Fixture(CameraMode.ThirdPerson);
        // The target is moved along with the camera; otherwise the follow would pull the camera
        // back during the ten frames below.
        f.Target.Transform.Position = new Vector3(30, 0, 40);
        f.Cam.MoveToTarget(new Vector3(30, 0, 40));
        // Target (30, 0, 40) plus offset (0, 6, -8) gives (30, 6, 32), reached without a step and
        // so without any gliding.
        Near(new Vector3(30, 6, 32), f.Position, 1e-4f);
        f.Host.Step(10);
        Near(new Vector3(30, 6, 32), f.Position, 1e-3f);
        Near(new Vector3(30, 0, 40) + f.Cam.GetFacingFront() * 10f, f.Cam.GetTargetPosOffsetFace(10f), 1e-3f);
    }

    [Fact]
    public void Zoom_limits_authored_the_wrong_way_round_do_not_stop_the_camera()
    {
        var f = new Fixture(CameraMode.ThirdPerson);
        // The upper limit now lies below the lower one of -1, an order for which Math.Clamp
        // throws. The upper limit has to win, giving -2, and the position must stay finite.
        f.Cam.zoom_in_max = -2f;
        f.Host.Input.Scroll(1f);
        f.Host.Step(3);
        Assert.Equal(-2f, f.Cam.current_zoom);
        Assert.True(float.IsFinite(f.Position.X + f.Position.Y + f.Position.Z));
    }
}
