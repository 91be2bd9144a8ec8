namespace Thornvale;

/// <summary>Feeds one unit of the item to a fire pit, which burns the fire pit's own amount longer.</summary>
public class ActionAddFuel : MAction
{
    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select)
    {
        if (select == null || select.IsDestroyed || !select.HasGroup(merge_target)) return;
        var fire = select.GetComponent<Firepit>();
        var item = SlotCell.HeldItem(slot);
        if (fire == null || item == null || PlayerData.Get() is not { } data || !data.HasItem(item.id, 1)) return;
        fire.AddFuel(fire.wood_add_fuel);
        SlotCell.RemoveOne(slot, ItemFlowCause.Burnt);
    }
}
