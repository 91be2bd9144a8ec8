/*
 * Activates an object's Trap, and is offered only while that trap is inactive.
 */
namespace Thornvale;

/// <summary>Sets a sprung trap again.</summary>
public class ActionSetTrap : SAction
{
    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select != null && !select.IsDestroyed && select.GetComponent<Trap>() is { } trap && !trap.IsActive();

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (select == null || select.IsDestroyed) return;
        // An object without a Trap is passed over with no error.
        select.GetComponent<Trap>()?.Activate();
    }
}
