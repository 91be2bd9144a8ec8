using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Reads the keyboard each frame: the movement vector, the camera-turn keys and the action and attack keys.</summary>
public class PlayerControls : Component
{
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

    protected internal override void OnCreated() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        var input = Scene!.Runtime.Input;
        move = Vector3.Zero;
        rotate_cam = 0f;
        press_action = press_attack = false;

        if (input.GetKey(Key.A)) move += -Vector3.UnitX;
        if (input.GetKey(Key.Left)) move += -Vector3.UnitX;
        if (input.GetKey(Key.D)) move += Vector3.UnitX;
        if (input.GetKey(Key.Right)) move += Vector3.UnitX;
        if (input.GetKey(Key.W)) move += Vector3.UnitZ;
        if (input.GetKey(Key.Up)) move += Vector3.UnitZ;
        if (input.GetKey(Key.S)) move += -Vector3.UnitZ;
        if (input.GetKey(Key.Down)) move += -Vector3.UnitZ;
        float length = move.Length();
        move = length > 0f ? move / length * MathF.Min(length, 1f) : Vector3.Zero;

        if (input.GetKey(cam_rotate_left)) rotate_cam -= 1f;
        if (input.GetKey(cam_rotate_right)) rotate_cam += 1f;

        press_action = input.GetKeyDown(action_key1) || input.GetKeyDown(action_key2);
        press_attack = input.GetKeyDown(attack_key1) || input.GetKeyDown(attack_key2);
        if (press_action || press_attack) UiLinks.Current?.CancelCraftSubSelection();
        GamepadControls.Get()?.AddTo(this);
    }

    public bool IsMoving() => move.Length() > 0.1f;

    public Vector3 GetMove() => move;

    public float GetRotateCam() => rotate_cam;

    public bool IsPressAction() => press_action;

    public bool IsPressAttack() => press_attack;
}
