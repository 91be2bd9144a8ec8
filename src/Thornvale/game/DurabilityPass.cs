namespace Thornvale;

/// <summary>
/// One frame of wear: spoils and wears items in the inventory, the equipment, the chests and the world, wears
/// constructions and counts down timed bonuses. Each step changes durabilities first and acts on what ran out
/// afterwards, so no map changes while it is walked.
/// </summary>
public sealed class DurabilityPass
{
    // Reused every frame: the pass runs each frame over thousands of records and should not allocate.
    private readonly List<int> expiredCells = new();
    private readonly List<string> expiredUids = new();
    private readonly List<BonusType> expiredBonuses = new();

    /// <summary>Ages everything by the game hours that passed this frame.</summary>
    public void Run(PlayerData data, float hours, IWorldWear? world)
    {
        WearInventory(data, hours);
        WearEquipment(data, hours);
        WearDroppedItems(data, hours, world);
        WearStorage(data, hours);
        WearConstructions(data, hours, world);
        CountDownBonuses(data, hours);
    }

    // Whatever wore it down (time, spoiling or uses spent elsewhere), an item at or below 0 is used up.
    private static bool IsExpired(ItemData? item, InventoryItemData record) =>
        item != null && item.HasDurability() && record.durability <= 0f;

    // The container an item leaves behind takes its place in the same cell.
    private static void ReportUsedUp(ItemData item, int quantity)
    {
        var cause = item.durability_type == DurabilityType.Spoilage ? ItemFlowCause.Spoiled : ItemFlowCause.WornOut;
        TheGame.ReportItemFlow(item.id, -quantity, cause);
        if (item.container_data != null) TheGame.ReportItemFlow(item.container_data.id, quantity, ItemFlowCause.Returned);
    }

    /// <summary>
    /// Ages the cells of one map and notes the used-up ones in <see cref="expiredCells"/>. Food spoils everywhere;
    /// worn items also count their hours of use, which the same item in a bag or chest keeps.
    /// </summary>
    private void NoteExpiredCells(Dictionary<int, InventoryItemData> cells, float hours, bool worn)
    {
        expiredCells.Clear();
        foreach (var (slot, record) in cells)
        {
            if (record == null) continue;
            var item = ItemData.Get(record.item_id);
            if (item == null) continue;
            bool ages = item.durability_type == DurabilityType.Spoilage || (worn && item.durability_type == DurabilityType.UsageTime);
            if (ages) record.durability -= hours;
            if (IsExpired(item, record)) expiredCells.Add(slot);
        }
    }

    private void WearInventory(PlayerData data, float hours)
    {
        NoteExpiredCells(data.inventory, hours, worn: false);
        foreach (int slot in expiredCells)
        {
            var record = data.GetItemSlot(slot)!;
            var item = ItemData.Get(record.item_id)!;
            int quantity = record.quantity;
            data.RemoveItemAt(slot, quantity);
            ReportUsedUp(item, quantity);
            if (item.container_data != null)
                data.AddItemAt(item.container_data.id, slot, quantity, item.container_data.durability);
        }
    }

    private void WearEquipment(PlayerData data, float hours)
    {
        NoteExpiredCells(data.equipped_items, hours, worn: true);
        foreach (int eslot in expiredCells)
        {
            var item = ItemData.Get(data.GetEquippedItemSlot(eslot)!.item_id)!;
            data.UnequipItem(eslot);
            ReportUsedUp(item, 1);
            if (item.container_data != null)
                data.EquipItem(eslot, item.container_data.id, item.container_data.durability);
        }
    }

    private void WearDroppedItems(PlayerData data, float hours, IWorldWear? world)
    {
        expiredUids.Clear();
        foreach (var (uid, record) in data.dropped_items)
        {
            if (record == null) continue;
            var item = ItemData.Get(record.item_id);
            if (item == null) continue;
            if (item.durability_type == DurabilityType.Spoilage) record.durability -= hours;
            if (item.HasDurability() && record.durability <= 0f) expiredUids.Add(uid);
        }
        // Items of other scenes keep ageing and spoil once their scene shows them.
        if (world != null)
            foreach (var uid in expiredUids) world.SpoilItem(uid);
    }

    private void WearStorage(PlayerData data, float hours)
    {
        foreach (var (box, stored) in data.stored_items)
        {
            if (stored?.items == null) continue;
            NoteExpiredCells(stored.items, hours, worn: false);
            foreach (int slot in expiredCells)
            {
                var record = stored.items[slot];
                var item = ItemData.Get(record.item_id)!;
                int quantity = record.quantity;
                data.RemoveStoredItemAt(box, slot, quantity);
                ReportUsedUp(item, quantity);
                if (item.container_data != null)
                    data.AddStoredItemAt(box, item.container_data.id, slot, quantity, item.container_data.durability);
            }
        }
    }

    private void WearConstructions(PlayerData data, float hours, IWorldWear? world)
    {
        expiredUids.Clear();
        foreach (var (uid, record) in data.built_constructions)
        {
            if (record == null) continue;
            var construction = ConstructionData.Get(record.construction_id);
            if (construction == null) continue;
            if (construction.durability_type is DurabilityType.UsageTime or DurabilityType.Spoilage) record.durability -= hours;
            if (construction.HasDurability() && record.durability <= 0f) expiredUids.Add(uid);
        }
        if (world != null)
            foreach (var uid in expiredUids) world.KillConstruction(uid);
    }

    private void CountDownBonuses(PlayerData data, float hours)
    {
        expiredBonuses.Clear();
        foreach (var (type, bonus) in data.timed_bonus_effects)
        {
            if (bonus == null)
            {
                expiredBonuses.Add(type);
                continue;
            }
            bonus.time -= hours;
            if (bonus.time <= 0f) expiredBonuses.Add(type);
        }
        foreach (var type in expiredBonuses) data.RemoveTimedBonus(type);
    }
}
