namespace Thornvale;

/// <summary>The equip action as content defines it; no settings of its own.</summary>
public class ActionEquip : SAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) =>
        slot?.GetItem() is { type: ItemType.Equipment };

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || slot?.GetItem() is not { } item) return;
        if (slot.is_equip) character.UnEquipItem(item, slot.index);
        else character.EquipItem(item, slot.index);
        TheUI.Get()?.CancelSelection();
    }
}
