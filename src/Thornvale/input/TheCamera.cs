using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The game camera: follows a target at an offset the player turns about the vertical axis and zooms, smooths its
/// motion, shakes when the character is hurt, and in the shooter mode turns and tilts with the locked pointer.
/// It runs after every other per-frame update so it sees where the character ended up this frame.
/// </summary>
public class TheCamera : Component, IGameCamera
{
    public CameraMode mode = CameraMode.ThirdPerson;
    public float move_speed = 2f;
    public float rotate_speed = 90f;
    public float zoom_speed = 0.5f;
    public float zoom_speed_touch = 1f;
    public float zoom_in_max = 0.5f;
    public float zoom_out_max = 1f;
    public float freelook_speed_x = 0f;
    public float freelook_speed_y = 0f;
    public bool toggle_freelook;
    public SceneObject? follow_target;
    public Vector3 follow_offset;
    public Vector3 lookat_offset;

    public Vector3 current_vel;
    public Vector3 rotated_offset;
    public Vector3 current_offset;
    public float current_rotate;
    public float current_zoom;
    public SceneObject? target_transform;
    public Camera? cam;
    public Vector3 shake_vector;
    public float shake_timer;
    public float shake_intensity = 1f;

    /// <summary>Below this the guide is tilted past about 78 degrees and the free look stops there.</summary>
    public const float MinGuideUp = 0.2f;

    private static TheCamera? instance;

    public static TheCamera? Get() => instance;

    public override int ExecutionOrder => 10000;

    protected internal override void OnCreated()
    {
        instance = this;
        cam = GetComponent<Camera>();
        rotated_offset = current_offset = follow_offset;
        target_transform = Scene!.CreateObject("CameraTarget");
        target_transform.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnStart()
    {
        if (follow_target == null) follow_target = Ours(PlayerCharacter.Get())?.Object;
        if (mode == CameraMode.ThirdPersonShooter) SetLockMode(true);
        var mouse = Ours(PlayerControlsMouse.Get());
        if (mouse != null) mouse.onRightClick += _ => ToggleLock();
    }

    protected internal override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        var controls = Ours(PlayerControls.Get());
        var mouse = Ours(PlayerControlsMouse.Get());

        current_rotate = controls?.GetRotateCam() ?? 0f;
        if (mode == CameraMode.TopDown) current_rotate = -current_rotate;

        current_zoom += (mouse?.GetMouseScroll() ?? 0f) * zoom_speed;
        current_zoom += (mouse?.GetTouchZoom() ?? 0f) * zoom_speed_touch;
        current_zoom += (Ours(GamepadControls.Get())?.GetZoom() ?? 0f) * dt;
        // Not Math.Clamp: limits authored the wrong way round must not stop the camera.
        current_zoom = Math.Min(Math.Max(current_zoom, -zoom_out_max), zoom_in_max);

        if (!toggle_freelook && mode == CameraMode.ThirdPersonShooter)
            SetLockMode(mouse?.IsMouseHoldRight() ?? false);

        var followed = follow_target != null && !follow_target.IsDestroyed ? follow_target.Position : GetTargetPos();
        if (!IsLocked()) UpdateNormal(followed, dt);
        else UpdateShooter(followed, mouse?.GetMouseDelta() ?? Vector2.Zero, dt);

        if (toggle_freelook && IsLocked() && (OurLinks()?.IsBlockingPanelOpened() ?? false)) ToggleLock();

        if (shake_timer > 0f)
        {
            shake_timer -= dt;
            float t = shake_timer;
            shake_vector = new Vector3(MathF.Cos(t * MathF.PI * 8f) * 0.02f, MathF.Sin(t * MathF.PI * 7f) * 0.02f, 0f);
            Transform.Position += shake_vector * shake_intensity;
        }
    }

    private void UpdateNormal(Vector3 followed, float dt)
    {
        var guide = target_transform!.Transform;
        float angle = rotate_speed * current_rotate * dt;
        var turn = YawRotation(angle);
        rotated_offset = Vector3.Transform(rotated_offset, turn);
        current_offset = rotated_offset - rotated_offset * current_zoom;
        RotateAround(guide, followed, turn);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, guide.Rotation, MathUtil.Clamp01(move_speed * dt));
        guide.Position = followed + current_offset;
        var velocity = current_vel;
        Transform.Position = SmoothDamp(Transform.Position, guide.Position, ref velocity, 1f / Math.Max(1e-4f, move_speed), dt);
        current_vel = velocity;
    }

    private void UpdateShooter(Vector3 followed, Vector2 delta, float dt)
    {
        var guide = target_transform!.Transform;
        var kept_rotation = guide.Rotation;
        var kept_offset = rotated_offset;

        var right = guide.Right;
        rotated_offset = Vector3.Transform(rotated_offset,
            Quaternion.CreateFromAxisAngle(right, dt * (freelook_speed_y * delta.Y * -0.5f) * MathUtil.Deg2Rad));
        var yaw = YawRotation(freelook_speed_x * delta.X * dt);
        rotated_offset = Vector3.Transform(rotated_offset, yaw);
        current_offset = rotated_offset * (1f - current_zoom);

        RotateAround(guide, followed, Quaternion.CreateFromAxisAngle(right, freelook_speed_y * -delta.Y * dt * MathUtil.Deg2Rad));
        RotateAround(guide, followed, yaw);
        if (guide.Up.Y < MinGuideUp)
        {
            guide.Rotation = kept_rotation;
            rotated_offset = kept_offset;
        }

        guide.Position = followed + current_offset;
        float f = MathUtil.Clamp01(move_speed * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, guide.Position, f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, guide.Rotation, f);
    }

    // Services of a scene that is no longer running are not ours to read.
    private T? Ours<T>(T? service) where T : Component => service != null && service.Scene == Scene ? service : null;

    // Likewise an interface left registered by another scene: its open panels do not free this camera's pointer.
    private IUiLinks? OurLinks() => UiLinks.Current is Component c && c.Scene != Scene ? null : UiLinks.Current;

    private static Quaternion YawRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    private static void RotateAround(Transform t, Vector3 pivot, Quaternion turn)
    {
        t.Position = pivot + Vector3.Transform(t.Position - pivot, turn);
        t.Rotation = Quaternion.Normalize(turn * t.Rotation);
    }

    /// <summary>Critically damped approach to a target with a velocity state; reaches it in about the smoothing time.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smooth_time, float dt)
    {
        if (dt <= 0f) return current;
        float omega = 2f / smooth_time;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Never overshoot the target.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    // ---- operations ----

    /// <summary>The controller's camera, else the main camera, of the active scene.</summary>
    public static Camera? GetCamera() => GetCamera(SceneManager.LastActivated);

    /// <summary>The controller's camera, else the scene's main camera. Given a scene, only that scene's controller counts.</summary>
    public static Camera? GetCamera(Scene? scene)
    {
        var c = instance;
        if (c != null && c.cam != null && (scene == null || c.Scene == scene)) return c.cam;
        return Camera.FindMain(scene);
    }

    public Camera? GetCam() => cam;

    public void MoveToTarget(Vector3 target)
    {
        Transform.Position = target + current_offset;
        if (target_transform != null) target_transform.Transform.Position = Transform.Position;
        current_vel = Vector3.Zero;
    }

    public void Shake(float intensity, float duration)
    {
        shake_timer = duration;
        shake_intensity = intensity;
    }

    public Vector3 GetTargetPos() => Transform.Position - current_offset;

    public Vector3 GetTargetPosOffsetFace(float dist) => GetTargetPos() + GetFacingFront() * dist;

    public Vector3 GetFacingFront() => Flatten(Transform.Forward, Transform.Up);

    public Vector3 GetFacingRight() => Flatten(Transform.Right, Transform.Forward);

    // A camera looking straight down has no flat forward; its up on screen serves instead.
    private static Vector3 Flatten(Vector3 direction, Vector3 fallback)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) flat = new Vector3(fallback.X, 0f, fallback.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    public Quaternion GetRotation()
    {
        var front = GetFacingFront();
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(front.X, front.Z));
    }

    public Quaternion GetFacingRotation() => MathUtil.LookRotation(GetFacingFront(), Vector3.UnitY);

    public void SetLockMode(bool locked)
    {
        if (mode != CameraMode.ThirdPersonShooter || Scene == null) return;
        var input = Scene.Runtime.Input;
        input.PointerLocked = locked;
        input.CursorVisible = !locked;
    }

    public bool IsLocked() => Scene?.Runtime.Input.PointerLocked ?? false;

    public void ToggleLock()
    {
        if (toggle_freelook) SetLockMode(!IsLocked());
    }
}
