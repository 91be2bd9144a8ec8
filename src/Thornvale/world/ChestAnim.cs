/*
 * Each frame compares the storage bar's UID with this object's own and eases the lid towards the
 * open or resting rotation, the latter read once at start.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Swings the chest's lid open while the storage panel shows this chest, and shut again after.</summary>
public class ChestAnim : Component
{
    private const float TurnRate = 10f;
    private static readonly Quaternion OpenTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public Transform? chest_lid;
    public Transform? chest_lid_outline;
    public Quaternion start_rot = Quaternion.Identity;
    public Selectable? select;

    protected internal override void OnCreated() => select = GetComponent<Selectable>();

    protected internal override void OnStart()
    {
        if (chest_lid != null) start_rot = chest_lid.LocalRotation;
    }

    protected internal override void OnUpdate()
    {
        if (chest_lid == null) return;
        // Multiplying on the left applies the quarter turn after the resting rotation, about the
        // parent's X axis.
        var goal = IsOpen() ? OpenTurn * start_rot : start_rot;
        // A 0.02 s frame covers a fifth of the remaining turn; from 0.1 s up the clamp lands
        // exactly on the goal.
        float t = Math.Clamp(TurnRate * Time.DeltaTime, 0f, 1f);
        chest_lid.LocalRotation = Quaternion.Slerp(chest_lid.LocalRotation, goal, t);
        if (chest_lid_outline != null) chest_lid_outline.LocalRotation = Quaternion.Slerp(chest_lid_outline.LocalRotation, goal, t);
    }

    public bool IsOpen()
    {
        var bar = StorageBar.Get();
        string? uid = select?.GetUID();
        // Without the empty check, a chest lacking a UID could match a bar that has none either.
        return bar != null && bar.IsVisible() && !string.IsNullOrEmpty(uid) && bar.GetStorageUID() == uid;
    }
}
