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
        if (select.GetComponent<Construction>() != null) character.Sleep(this);
        // Onto the bed after falling asleep, so waking returns to where the character stood.
        character.Teleport(pos);
        select.outline?.SetActive(false);
    }
}
