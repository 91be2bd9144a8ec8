using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

// Taking, gaining, fishing, dropping, eating and equipping items, and the queries by item and by group.
public partial class PlayerCharacter
{
    public const float TakeDuration = 0.4f;
    public const float FishCastDuration = 0.4f;
    public const float FishWaitStep = 0.02f;
    public const float FishWaitTotal = 3f;

    public Action<Item>? onTakeItem;
    public Action<Item>? onDropItem;

    /// <summary>
    /// Items went into an inventory cell: where they came from, what, and the cell. The flying-icon effect
    /// listens here.
    /// </summary>
    public Action<Vector3, ItemData, int>? onGainItem;

    // ---- taking and gaining ----

    /// <summary>Into the inventory when it fits, else left lying at the character's feet with the full-bag tip.</summary>
    public void GainItem(ItemData? item, int quantity, Vector3 pos)
    {
        if (item == null || PlayerData.Get() == null || quantity <= 0) return;
        // A cell never holds more than the stack limit, so a larger gain comes in stacks of the limit.
        int limit = Math.Max(1, item.inventory_max);
        for (int left = quantity; left > 0; left -= limit) GainStack(item, Math.Min(left, limit), pos);
    }

    private void GainStack(ItemData item, int quantity, Vector3 pos)
    {
        var data = PlayerData.Get()!;
        TheGame.ReportItemFlow(item.id, quantity, ItemFlowCause.Gained);
        if (data.CanTakeItem(item.id, quantity))
        {
            int cell = data.AddItem(item.id, quantity, item.durability);
            onGainItem?.Invoke(pos, item, cell);
            TheUI.Get()?.ShowTextTip(ContentTexts.Title(item));
        }
        else
        {
            TheUI.Get()?.ShowTextTip(Item.FullTip);
            DropAtFeet(item, quantity, item.durability);
        }
    }

    public void TakeItem(Item item)
    {
        if (item == null || item.IsDestroyed) return;
        // Keys never go to the inventory, so neither a busy character nor a full bag stops them.
        if (item.Object.Name == Item.KeyName)
        {
            StartRoutine(TakeKeyRoutine(item));
            return;
        }
        bool takeable = item.CanTakeItem();
        if (takeable && !is_action) StartRoutine(TakeRoutine(item));
        else if (!takeable) TheUI.Get()?.ShowTextTip(Item.FullTip);
    }

    private IEnumerator TakeRoutine(Item item)
    {
        yield return StartTake(item);
        if (Exists(item) && item.CanTakeItem()) item.TakeItem();
        is_action = false;
    }

    private IEnumerator TakeKeyRoutine(Item item)
    {
        yield return StartTake(item);
        if (Exists(item)) item.TakeKey();
        is_action = false;
    }

    private Wait StartTake(Item item)
    {
        is_action = true;
        FaceTorward(item.Transform.Position);
        onTakeItem?.Invoke(item);
        return Wait.Seconds(TakeDuration);
    }

    // Taking switches the object off at once, so a second routine on the same item finds it gone.
    private static bool Exists(Component c) => !c.IsDestroyed && c.Object.ActiveInHierarchy;

    // ---- fishing ----

    /// <summary>Casts at the source; a catch comes unless the character moves while it waits.</summary>
    public void FishItem(ItemProvider source, int quantity)
    {
        var data = PlayerData.Get();
        if (source == null || source.IsDestroyed || source.item == null || data == null) return;
        // One cast at a time: a second loop would catch twice.
        if (is_action || is_fishing) return;
        if (source.nb_item <= 0) return;
        if (data.CanTakeItem(source.item.id, quantity)) StartRoutine(FishRoutine(source, quantity));
        // No cast into a full bag, and not a silent one either: the player learns why nothing happens.
        else TheUI.Get()?.ShowTextTip(Item.FullTip);
    }

    private IEnumerator FishRoutine(ItemProvider source, int quantity)
    {
        is_action = true;
        is_fishing = true;
        if (!source.IsDestroyed) FaceTorward(source.Transform.Position);
        yield return Wait.Seconds(FishCastDuration);
        is_action = false;

        float counter = 0f;
        while (is_fishing && counter < FishWaitTotal)
        {
            yield return Wait.Seconds(FishWaitStep);
            counter += FishWaitStep;
            if (IsMoving()) is_fishing = false;
        }

        if (is_fishing && !source.IsDestroyed)
        {
            source.RemoveItem();
            GainItem(source.item, quantity, source.Transform.Position);
        }
        is_fishing = false;
    }

    // ---- dropping ----

    /// <summary>Drops the whole stack of an inventory cell where the character stands; -1 drops nothing.</summary>
    public void DropItem(int slot)
    {
        var data = PlayerData.Get();
        var record = data?.GetItemSlot(slot);
        var item = ItemData.Get(record?.item_id);
        if (data == null || record == null || item == null || record.quantity <= 0) return;
        if (!item.CanBeDropped())
        {
            // An item that cannot lie about but stands for a construction is set down as that construction.
            if (item.CanBeBuilt()) BuildItem(slot, Transform.Position);
            return;
        }
        // Made lying before the cell empties, so a failed drop loses nothing.
        var dropped = CreateAtFeet(item, record.quantity, record.durability);
        if (dropped == null) return;
        data.RemoveItemAt(slot, record.quantity);
        TheUI.Get()?.CancelSelection();
        onDropItem?.Invoke(dropped);
    }

    /// <summary>Drops the one item of an equipment cell where the character stands; -1 drops nothing.</summary>
    public void DropEquippedItem(int eslot)
    {
        var data = PlayerData.Get();
        var record = data?.GetEquippedItemSlot(eslot);
        var item = ItemData.Get(record?.item_id);
        if (data == null || record == null || item == null || !item.CanBeDropped()) return;
        var dropped = CreateAtFeet(item, 1, record.durability);
        if (dropped == null) return;
        data.UnequipItem(eslot);
        TheUI.Get()?.CancelSelection();
        onDropItem?.Invoke(dropped);
    }

    private Item? CreateAtFeet(ItemData item, int quantity, float durability) =>
        Scene == null ? null : Item.Create(Scene, item, Transform.Position, quantity, durability);

    private void DropAtFeet(ItemData item, int quantity, float durability)
    {
        if (CreateAtFeet(item, quantity, durability) == null)
            Log.Error($"{quantity} x \"{item.id}\" did not fit the inventory and could not be dropped: the item has no template.");
    }

    // ---- consuming ----

    public void EatItem(ItemData item, int slot)
    {
        var data = PlayerData.Get();
        if (item == null || data == null || item.type != ItemType.Consumable || !data.IsItemIn(item.id, slot)) return;
        data.RemoveItemAt(slot, 1);
        TheGame.ReportItemFlow(item.id, -1, ItemFlowCause.Eaten);
        GiveBackContainer(data, item);
        AddAttribute(data, AttributeType.Health, item.eat_hp);
        AddAttribute(data, AttributeType.Hunger, item.eat_hunger);
        AddAttribute(data, AttributeType.Thirst, item.eat_thirst);
        AddAttribute(data, AttributeType.Happiness, item.eat_happiness);
        foreach (var bonus in item.eat_bonus)
            if (bonus != null) data.AddTimedBonus(bonus.type, bonus.value, item.eat_bonus_duration);
    }

    /// <summary>Uses up one unit of an inventory cell, leaving its container behind.</summary>
    public void RemoveItem(int slot)
    {
        var data = PlayerData.Get();
        var record = data?.GetItemSlot(slot);
        var item = ItemData.Get(record?.item_id);
        if (data == null || record == null || item == null || record.quantity <= 0) return;
        data.RemoveItemAt(slot, 1);
        TheGame.ReportItemFlow(item.id, -1, ItemFlowCause.Converted);
        GiveBackContainer(data, item);
    }

    // The emptied vessel goes to the bag; with no room it lies at the character's feet rather than vanishing.
    private void GiveBackContainer(PlayerData data, ItemData item)
    {
        var container = item.container_data;
        if (container == null) return;
        TheGame.ReportItemFlow(container.id, 1, ItemFlowCause.Returned);
        if (data.AddItem(container.id, 1, container.durability) >= 0) return;
        TheUI.Get()?.ShowTextTip(Item.FullTip);
        DropAtFeet(container, 1, container.durability);
    }

    // ---- equipping ----

    /// <summary>Moves one unit of the inventory cell holding the item into its equipment cell, swapping with what is worn there.</summary>
    public void EquipItem(ItemData item, int islot)
    {
        var data = PlayerData.Get();
        if (item == null || data == null || item.type != ItemType.Equipment || !data.IsItemIn(item.id, islot)) return;
        data.EquipItemTo(islot, ItemData.GetEquipIndex(item.equip_slot));
    }

    /// <summary>Puts the worn item back into the inventory; with no room it stays worn.</summary>
    public void UnEquipItem(ItemData item, int eslot)
    {
        var data = PlayerData.Get();
        if (item == null || data == null || item.type != ItemType.Equipment || !data.CanTakeItem(item.id, 1)) return;
        var record = data.GetEquippedItemSlot(eslot);
        if (record == null || record.item_id != item.id) return;
        data.UnequipItem(eslot);
        data.AddItem(item.id, 1, record.durability);
    }

    /// <summary>Uses up a worn item; its container, if any, is worn in its place.</summary>
    public void RemoveEquipItem(int eslot)
    {
        var data = PlayerData.Get();
        var item = ItemData.Get(data?.GetEquippedItemSlot(eslot)?.item_id);
        if (data == null || item == null) return;
        data.UnequipItem(eslot);
        TheGame.ReportItemFlow(item.id, -1, ItemFlowCause.WornOut);
        if (item.container_data == null) return;
        data.EquipItem(eslot, item.container_data.id, item.container_data.durability);
        TheGame.ReportItemFlow(item.container_data.id, 1, ItemFlowCause.Returned);
    }

    // ---- queries ----

    public bool HasItem(ItemData item) => item != null && (PlayerData.Get()?.CountItemType(item.id) ?? 0) > 0;

    public bool HasItemInGroup(GroupData group)
    {
        var data = PlayerData.Get();
        if (data == null || group == null) return false;
        foreach (var record in data.inventory.Values)
            if (record != null && record.quantity > 0 && ItemData.Get(record.item_id) is { } item && item.HasGroup(group)) return true;
        return HasEquippedItemInGroup(group);
    }

    public ItemData? GetFirstItemInGroup(GroupData group)
    {
        var data = PlayerData.Get();
        if (data == null || group == null) return null;
        foreach (var record in data.inventory.Values)
            if (record != null && record.quantity > 0 && ItemData.Get(record.item_id) is { } item && item.HasGroup(group)) return item;
        return null;
    }

    public InventoryItemData? GetEquippedItem(EquipSlot slot) => PlayerData.Get()?.GetEquippedItemSlot(ItemData.GetEquipIndex(slot));

    public ItemData? GetEquippedItemData(EquipSlot slot) => ItemData.Get(GetEquippedItem(slot)?.item_id);

    public InventoryItemData? GetEquippedItemInGroup(GroupData group)
    {
        var data = PlayerData.Get();
        if (data == null || group == null) return null;
        foreach (var record in data.equipped_items.Values)
            if (record != null && ItemData.Get(record.item_id) is { } item && item.HasGroup(group)) return record;
        return null;
    }

    public bool HasEquippedItemInGroup(GroupData group) => GetEquippedItemInGroup(group) != null;
}
