using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The model of an equipped item. After every frame's updates it takes the pose of its attach point, so it follows
/// the animated bone; parts of paired models follow the left and right points.
/// </summary>
public class EquipItem : Component
{
    public ItemData? data;
    public string attack_melee_anim = "Attack";
    public string attack_ranged_anim = "Shoot";
    public float attack_windup = 0.7f;
    public float attack_windout = 0.7f;
    public SceneObject? child_left;
    public SceneObject? child_right;

    public EquipAttach? target;
    public EquipAttach? target_left;
    public EquipAttach? target_right;
    public Vector3 start_scale = Vector3.One;

    // Taken at creation rather than before the first frame: without a start hook the model is placed in the very
    // frame it is shown, and its scale is still the template's.
    protected internal override void OnCreated()
    {
        start_scale = Transform.LocalScale;
    }

    protected internal override void OnLateUpdate() => FollowTargets();

    /// <summary>Takes the pose of the attach points; a model with nothing to follow removes itself.</summary>
    public void FollowTargets()
    {
        if (!IsThere(target))
        {
            Scene?.Destroy(Object);
            return;
        }
        Follow(Object, target!);
        if (child_right != null && IsThere(target_right)) Follow(child_right, target_right!);
        if (child_left != null && IsThere(target_left)) Follow(child_left, target_left!);
    }

    private void Follow(SceneObject part, EquipAttach attach)
    {
        part.Transform.SetPositionAndRotation(attach.Transform.Position, attach.Transform.Rotation);
        part.Transform.LocalScale = start_scale * attach.scale;
    }

    private static bool IsThere(EquipAttach? attach) => attach != null && !attach.IsDestroyed;

    public PlayerCharacter? GetCharacter() => IsThere(target) ? target!.GetCharacter() : null;
}
