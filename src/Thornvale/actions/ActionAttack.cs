namespace Thornvale;

/// <summary>Walks to the object and attacks it, when its destructible can be attacked with what the character wears.</summary>
public class ActionAttack : SAction
{
    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var destruct = select?.GetDestructible();
        if (character != null && destruct != null && character.CanAttack(destruct)) character.Attack(destruct);
    }
}
