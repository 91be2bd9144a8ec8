/*
 * Turns held and newly pressed keys into one frame's movement, camera turn and action flags, which
 * other code polls through the getters. OnUpdate clears these fields, refills them from the keys,
 * then lets GamepadControls merge in its own state. Get returns the latest created instance, or
 * null once that one is destroyed.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Reads the bound keys (or mouse buttons) each frame: the movement vector, the camera-turn keys and the action and attack keys.</summary>
public class PlayerControls : Component
{
    public Key move_forward_key1 = Key.W;
    public Key move_forward_key2 = Key.Up;
    public Key move_back_key1 = Key.S;
    public Key move_back_key2 = Key.Down;
    public Key move_left_key1 = Key.A;
    public Key move_left_key2 = Key.Left;
    public Key move_right_key1 = Key.D;
    public Key move_right_key2 = Key.Right;
    public Key action_key1 = Key.Space;
    public Key action_key2 = Key.Return;
    public Key attack_key1 = Key.LeftShift;
    public Key attack_key2 = Key.RightShift;
    public Key cam_rotate_left = Key.Q;
    public Key cam_rotate_right = Key.E;

    public Vector3 move;
    public float rotate_cam;
    public bool press_action;
    public bool press_attack;

    private static PlayerControls? instance;

    public static PlayerControls? Get() => instance;

    // Before the character and the camera read this frame's input.
    public override int ExecutionOrder => -100;

    protected internal override void OnCreated()
    {
        instance = this;
        ControlBindings.ApplyTo(this);
    }

    protected internal override void OnDestroyed()
    {
        // A newer instance may already have taken the slot, so only the current holder empties it.
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        var keys = new BoundKeys(Scene!);
        move = Vector3.Zero;
        rotate_cam = 0f;
        press_action = press_attack = false;

        if (keys.Held(move_left_key1)) move += -Vector3.UnitX;
        if (keys.Held(move_left_key2)) move += -Vector3.UnitX;
        if (keys.Held(move_right_key1)) move += Vector3.UnitX;
        if (keys.Held(move_right_key2)) move += Vector3.UnitX;
        if (keys.Held(move_forward_key1)) move += Vector3.UnitZ;
        if (keys.Held(move_forward_key2)) move += Vector3.UnitZ;
        if (keys.Held(move_back_key1)) move += -Vector3.UnitZ;
        if (keys.Held(move_back_key2)) move += -Vector3.UnitZ;
        float length = move.Length();
        // Caps the length at 1 so diagonals are no faster: W and D sum to (1, 0, 1), length 1.41,
        // and become about (0.71, 0, 0.71). Opposite keys cancel to zero, which must skip the
        // division or move would turn into NaN.
        move = length > 0f ? move / length * MathF.Min(length, 1f) : Vector3.Zero;

        if (keys.Held(cam_rotate_left)) rotate_cam -= 1f;
        if (keys.Held(cam_rotate_right)) rotate_cam += 1f;

        press_action = keys.Down(action_key1) || keys.Down(action_key2);
        press_attack = keys.Down(attack_key1) || keys.Down(attack_key2);
        if (press_action || press_attack) UiLinks.Current?.CancelCraftSubSelection();
        // Must follow the resets and key reads above: the pad's turn is added and clamped to
        // -1..1, its presses are OR-ed in, and move stays as the keys left it.
        GamepadControls.Get()?.AddTo(this);
    }

    public bool IsMoving() => move.Length() > 0.1f;

    public Vector3 GetMove() => move;

    public float GetRotateCam() => rotate_cam;

    public bool IsPressAction() => press_action;

    public bool IsPressAttack() => press_attack;
}
