namespace Thornvale;

/// <summary>
/// Takes a construction back as its item, with the wear the construction had; with no room in the bag nothing
/// happens.
/// </summary>
public class ActionTake : SAction
{
    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var data = PlayerData.Get();
        if (data == null || select == null || select.IsDestroyed) return;
        var construct = select.GetComponent<Construction>();
        var item = construct?.data?.take_item_data;
        if (construct == null || item == null || !data.CanTakeItem(item.id, 1)) return;
        float durability = data.GetConstructed(construct.GetUID())?.durability ?? item.durability;
        // An item that wears never comes back already used up from a construction that kept no wear of its own.
        if (item.HasDurability() && !(durability > 0f)) durability = item.durability;
        data.AddItem(item.id, 1, durability);
        TheGame.ReportItemFlow(item.id, 1, ItemFlowCause.TakenBack);
        select.Destroy(0f);
    }
}
