namespace Thornvale;

/// <summary>Eats one unit of a consumable.</summary>
public class ActionEat : SAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) =>
        slot?.GetItem() is { type: ItemType.Consumable };

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (slot?.GetItem() is { } item) character?.EatItem(item, slot.index);
    }
}
