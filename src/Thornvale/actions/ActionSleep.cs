using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Sleeps on a bed: time runs faster and the attributes change at the sleep rates until the character moves,
/// acts or is hurt, and it wakes where it lay down. Anything else only moves the character onto it.
/// </summary>
public class ActionSleep : SAction
{
    public float sleep_hp_hour;
    public float sleep_hunger_hour;
    public float sleep_thirst_hour;
    public float sleep_hapiness_hour;
    public float sleep_speed_mult = 8f;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed) return;
        var pos = select.GetPosition();
        bool bed = select.GetComponent<Construction>() != null;
        if (bed) character.Sleep(this);
        // Onto the bed after falling asleep, so waking returns to where the character stood.
        character.Teleport(pos);
        // Along the bed at once: the sleeping figure lies back from its facing, so it faces the foot end and rests
        // its head at the bed's front.
        if (bed)
        {
            character.FaceTorward(pos - select.GetTransform().Forward);
            character.Transform.Rotation = MathUtil.LookRotation(character.GetFacing(), Vector3.UnitY);
        }
        select.outline?.SetActive(false);
    }
}
