namespace Thornvale;

/// <summary>The eat action as content defines it; no settings of its own.</summary>
public class ActionEat : SAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) =>
        slot?.GetItem() is { type: ItemType.Consumable };

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (slot?.GetItem() is { } item) character?.EatItem(item, slot.index);
    }
}
