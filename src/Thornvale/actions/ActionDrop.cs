namespace Thornvale;

/// <summary>The drop action as content defines it; no settings of its own.</summary>
public class ActionDrop : SAction
{
    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || slot == null) return;
        if (slot.is_equip) character.DropEquippedItem(slot.index);
        else character.DropItem(slot.index);
    }
}
