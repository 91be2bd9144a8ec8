namespace Thornvale;

/// <summary>Rests on a bench or the like: time runs faster and happiness rises until the character moves or acts.</summary>
public class ActionRest : SAction
{
    public float rest_speed_mult = 8f;

    // Declared for the content; resting lifts only happiness, at the character's own rate.
    public float rest_hp_hour;
    public float rest_hunger_hour;
    public float rest_thirst_hour;
    public float rest_hapiness_hour;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed) return;
        if (select.GetComponent<Construction>() != null) character.Rest(this);
    }
}
