using Thornvale.Platform;

namespace Thornvale;

// A loaded record may name items the catalog no longer has, hold negative counts or cells no bar shows.
public partial class PlayerData
{
    public const int equip_size = 4;

    /// <summary>
    /// Drops the item cells no rule could have made, keeping the rest of the record, and says so in one log line.
    /// Judged against the catalog in memory, so it runs once a game scene has loaded its own; with no catalog at
    /// all unknown ids are kept.
    /// </summary>
    public void DropBadCells()
    {
        bool catalog = ItemData.GetAll().Count > 0;
        var dropped = new List<string>();
        DropBadCells(inventory, "inventory", inventory_size, catalog, dropped);
        DropBadCells(equipped_items, "equipment", equip_size, catalog, dropped);
        foreach (var (uid, stored) in stored_items)
        {
            if (stored == null) continue;
            stored.items ??= new();
            DropBadCells(stored.items, $"chest {uid}", int.MaxValue, catalog, dropped);
        }
        if (dropped.Count > 0)
            Log.Error($"Save \"{filename}\": dropped {dropped.Count} bad item cell(s), kept the rest: {string.Join("; ", dropped)}.");
    }

    private static void DropBadCells(Dictionary<int, InventoryItemData> cells, string where, int size, bool catalog, List<string> dropped)
    {
        List<int>? bad = null;
        foreach (var (slot, record) in cells)
        {
            string? fault = CellFault(slot, record, size, catalog);
            if (fault == null) continue;
            (bad ??= new()).Add(slot);
            dropped.Add($"{where} cell {slot} {fault}");
        }
        if (bad != null)
            foreach (int slot in bad) cells.Remove(slot);
    }

    private static string? CellFault(int slot, InventoryItemData? record, int size, bool catalog)
    {
        if (slot < 0 || slot >= size) return "is outside the bar";
        if (record == null || string.IsNullOrEmpty(record.item_id)) return "has no item";
        if (record.quantity < 0) return $"has a negative count {record.quantity}";
        if (catalog && ItemData.Get(record.item_id) == null) return $"names an unknown item \"{record.item_id}\"";
        return null;
    }
}
