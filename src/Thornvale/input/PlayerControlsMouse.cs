using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Reads the pointer and the touch screen: sorts presses into clicks, right clicks, long clicks and holds, finds the
/// world object or ground point that was tapped, and runs the floating joystick and the two-finger pinch. The game
/// runs in mobile mode (the mouse is the first finger), so the world is cast only at the moment of a press.
/// </summary>
public class PlayerControlsMouse : Component
{
    public const float LongClickSeconds = 0.5f;
    public const float HoldSeconds = 0.2f;
    public const float LongClickDragPixels = 5f;
    public const float ObjectRayLength = 99f;
    public const float FloorRayLength = 100f;

    public int selectable_layer = Layers.AllMask;
    public int floor_layer = 1 << Layers.Floor;
    public float mobile_joystick_sensitivity = 0.08f;
    public float mobile_joystick_threshold = 0.02f;

    /// <summary>How far the gamepad's left stick must lean before it steers.</summary>
    public float stick_dead_zone = 0.15f;

    public Action<Vector3>? onClick;
    public Action<Vector3>? onRightClick;
    public Action<Vector3>? onLongClick;
    public Action<Vector3>? onHold;
    public Action<Vector3>? onClickFloor;
    public Action<Selectable, Vector3>? onClickObject;

    public Template? click_effect;

    public bool using_mouse;
    public float mouse_scroll;
    public Vector2 mouse_delta;
    public bool mouse_hold_left;
    public bool mouse_hold_right;
    public float using_timer;
    public float hold_timer;
    public bool is_holding;
    public bool can_long_click;
    public Vector3 hold_start;
    public Vector3 last_pos;
    public Vector3 floor_pos;
    public bool joystick_active;
    public Vector3 joystick_pos;
    public Vector3 joystick_dir;
    public float zoom_value;
    public bool is_zoom_mode;
    public float prev_distance;
    public HashSet<SceneObject> raycast_list = new();

    /// <summary>The joystick is steered by the gamepad rather than a finger (nothing to draw on screen).</summary>
    public bool joystick_from_stick;

    private readonly List<RaycastHit> hits = new();
    private static PlayerControlsMouse? instance;

    public static PlayerControlsMouse? Get() => instance;

    public override int ExecutionOrder => -100;

    protected internal override void OnCreated()
    {
        instance = this;
        raycast_list = new HashSet<SceneObject>();
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private Input Input => Scene!.Runtime.Input;

    private Vector3 Pointer => new(Input.MousePosition, 0f);

    protected internal override void OnUpdate()
    {
        var input = Input;
        float dt = Time.DeltaTime;
        var pointer = Pointer;

        if (input.GetMouseButtonDown(0))
        {
            hold_start = pointer;
            is_holding = true;
            can_long_click = true;
            hold_timer = 0f;
            HandleClick();
        }
        if (input.GetMouseButtonDown(1)) HandleRightClick();

        mouse_scroll = input.MouseWheel;
        mouse_delta = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));

        if ((pointer - last_pos).Length() > 0.01f)
        {
            using_timer = 1f;
            using_mouse = true;
            last_pos = pointer;
        }

        bool over_ui = IsMouseOverUI();
        mouse_hold_left = input.GetMouseButton(0) && !over_ui;
        mouse_hold_right = input.GetMouseButton(1) && !over_ui;
        if (mouse_hold_left || mouse_hold_right) using_timer = 1f;
        using_timer -= dt;
        using_mouse = using_timer > 0f;
        // A mouse points without pressing: while it moves, what lies under it is found every frame so that it can
        // light up; presses still cast for themselves. Over the interface nothing in the world is pointed at.
        if (using_mouse && !mouse_hold_left && !mouse_hold_right)
        {
            if (over_ui) raycast_list.Clear();
            else CastObjects();
        }

        float drag = (pointer - hold_start).Length();
        is_holding = is_holding && mouse_hold_left;
        can_long_click = can_long_click && drag < LongClickDragPixels && mouse_hold_left;

        if (is_holding)
        {
            hold_timer += dt;
            if (can_long_click)
            {
                if (hold_timer > LongClickSeconds)
                {
                    hold_timer = 0f;
                    can_long_click = false;
                    HandleLongClick();
                }
            }
            else if (hold_timer > HoldSeconds)
            {
                HandleHold();
            }
        }

        UpdateJoystick(input, pointer);
        UpdatePinch(input);
    }

    private void UpdateJoystick(Input input, Vector3 pointer)
    {
        if (input.GetMouseButtonDown(0))
        {
            joystick_pos = pointer;
            joystick_dir = Vector3.Zero;
            joystick_active = false;
        }
        if (!input.GetMouseButton(0))
        {
            joystick_active = false;
            joystick_dir = Vector3.Zero;
            UpdateStick(input);
            joystick_from_stick = joystick_active;
            return;
        }
        joystick_from_stick = false;
        // Screen y runs down; the joystick's y runs up, as the character reads it.
        var d = new Vector3(pointer.X - joystick_pos.X, joystick_pos.Y - pointer.Y, 0f) / Math.Max(1, input.ScreenHeight);
        float length = d.Length();
        if (length > mobile_joystick_threshold) joystick_active = true;
        joystick_dir = ClampLength(d / Math.Max(1e-4f, mobile_joystick_sensitivity));
        if (length < mobile_joystick_threshold) joystick_dir = Vector3.Zero;
    }

    // A gamepad's left stick steers like the floating joystick while no finger does.
    private void UpdateStick(Input input)
    {
        var stick = input.LeftStick;
        if (stick.Length() <= stick_dead_zone) return;
        joystick_active = true;
        joystick_dir = ClampLength(new Vector3(stick.X, stick.Y, 0f));
    }

    private static Vector3 ClampLength(Vector3 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    private void UpdatePinch(Input input)
    {
        zoom_value = 0f;
        // A finger lifted this frame is still listed, but no longer down.
        Touch? first = null, second = null;
        int down = 0;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Ended) continue;
            if (down == 0) first = touch;
            else if (down == 1) second = touch;
            down++;
        }
        if (down == 2)
        {
            float distance = Vector2.Distance(first!.Value.Position, second!.Value.Position);
            if (is_zoom_mode) zoom_value = (distance - prev_distance) / Math.Max(1, input.ScreenHeight);
            is_zoom_mode = true;
            prev_distance = distance;
            joystick_active = false;
        }
        else is_zoom_mode = false;
    }

    // ---- press handling ----

    private void HandleClick()
    {
        if (IsMouseOverUI()) return;
        Cast();
        var links = UiLinks.Current;
        links?.CancelCraftSubSelection();
        var s = GetNearestRaycastList(floor_pos);
        if (s != null)
        {
            onClick?.Invoke(s.GetPosition());
            onClickObject?.Invoke(s, floor_pos);
            return;
        }
        // The character reads the selected cell to drop it where it walks, so the selection goes after the events.
        onClick?.Invoke(floor_pos);
        onClickFloor?.Invoke(floor_pos);
        links?.ClearForGroundClick();
        if (click_effect != null) Scene!.Spawn(click_effect, floor_pos, Quaternion.Identity);
    }

    private void HandleRightClick()
    {
        if (IsMouseOverUI()) return;
        Cast();
        onRightClick?.Invoke(floor_pos);
    }

    private void HandleLongClick()
    {
        if (IsMouseOverUI()) return;
        Cast();
        onLongClick?.Invoke(floor_pos);
    }

    private void HandleHold()
    {
        if (IsMouseOverUI()) return;
        Cast();
        onHold?.Invoke(floor_pos);
    }

    private void Cast()
    {
        CastObjects();
        CastFloor();
    }

    private void CastObjects()
    {
        raycast_list.Clear();
        var camera = Camera.FindMain(Scene);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        PhysicsWorld.Of(Scene!).RaycastAll(ray, hits, ObjectRayLength, selectable_layer);
        foreach (var hit in hits)
        {
            var select = hit.Object.GetComponentInParent<Selectable>();
            if (select != null) raycast_list.Add(select.Object);
        }
    }

    private void CastFloor()
    {
        var camera = TheCamera.GetCamera(Scene);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (PhysicsWorld.Of(Scene!).Raycast(ray, out var hit, FloorRayLength, floor_layer))
        {
            floor_pos = hit.Point;
            return;
        }
        // Off the ground colliders: the sea-level plane, when the ray comes down to it.
        if (ray.Direction.Y == 0f) return;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t >= 0f) floor_pos = ray.GetPoint(t);
    }

    // ---- queries ----

    /// <summary>The pointed object nearest to the point (within 99), among those still active.</summary>
    public Selectable? GetNearestRaycastList(Vector3 pos)
    {
        Selectable? nearest = null;
        float min_dist = ObjectRayLength;
        foreach (var obj in raycast_list)
        {
            if (obj.IsDestroyed) continue;
            var select = obj.GetComponent<Selectable>();
            if (select == null || !select.IsActive()) continue;
            float dist = Vector3.Distance(select.GetPosition(), pos);
            if (dist < min_dist)
            {
                min_dist = dist;
                nearest = select;
            }
        }
        return nearest;
    }

    public bool IsInRaycast(SceneObject obj) => raycast_list.Contains(obj);

    public bool IsMouseOverUI() => UiSystem.IsPointerOverUi(Scene);

    public bool IsUsingMouse() => using_mouse;

    public bool IsMouseHold() => mouse_hold_left;

    public bool IsMouseHoldRight() => mouse_hold_right;

    public float GetMouseScroll() => mouse_scroll;

    public Vector2 GetMouseDelta() => mouse_delta;

    public float GetTouchZoom() => zoom_value;

    public bool IsJoystickActive() => joystick_active;

    public Vector2 GetJoystickPos() => new(joystick_pos.X, joystick_pos.Y);

    public Vector2 GetJoystickDir() => new(joystick_dir.X, joystick_dir.Y);

    public Vector3 GetPointingPos() => floor_pos;

    /// <summary>Casts for the ground under the pointer now (in mobile mode only presses cast) and returns the point.</summary>
    public Vector3 CastPointingPos()
    {
        CastFloor();
        return floor_pos;
    }

    public Vector2 GetScreenPos()
    {
        var input = Input;
        return input.MousePosition / new Vector2(Math.Max(1, input.ScreenWidth), Math.Max(1, input.ScreenHeight));
    }

    public int GetInventorySelectedSlotIndex() => UiLinks.Current?.GetInventorySelectedSlotIndex() ?? -1;

    public int GetEquippedSelectedSlotIndex() => UiLinks.Current?.GetEquippedSelectedSlotIndex() ?? -1;
}
