namespace Thornvale;

/// <summary>Something the player can do to an item or a world object; one object serves every user of it.</summary>
public class SAction
{
    public string title = "";

    /// <summary>Runs the action on a world object; the plain action does nothing.</summary>
    public virtual void DoAction(PlayerCharacter character, Selectable select) { }

    /// <summary>Runs the action on the item in a slot; the plain action does nothing.</summary>
    public virtual void DoAction(PlayerCharacter character, ItemSlot slot) { }

    public virtual bool CanDoAction(PlayerCharacter character, Selectable select) => true;

    public virtual bool CanDoAction(PlayerCharacter character, ItemSlot slot) => true;
}
