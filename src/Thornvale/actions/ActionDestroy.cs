namespace Thornvale;

/// <summary>Pulls an object down: it dies half a second later while the character plays the animation at it.</summary>
public class ActionDestroy : AAction
{
    public const float Duration = 0.5f;

    public string animation = "";

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select?.GetDestructible() is { } destruct && !destruct.IsDestroyed && !destruct.IsDead();

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select?.GetDestructible() is not { } destruct || destruct.IsDestroyed || destruct.IsDead()) return;
        // Started first: the kill comes even when the character is busy and drops the animation.
        destruct.KillIn(Duration);
        character.TriggerAction(animation, select.GetPosition(), Duration);
    }
}
