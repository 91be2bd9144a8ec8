/*
 * Builds a record with sound and bad item cells, sends it through a real save file and checks what
 * DropBadCells takes out of the inventory, the equipment and the chests. Each test loads or resets
 * the item catalog first, because whether an item id is known depends on it. The base class
 * supplies the folder and the captured log in which the repair's single error line is counted.
 */
namespace Thornvale.Tests;

/// <summary>A save whose item cells no rule could have made loads with those cells dropped and the rest kept.</summary>
public class SaveCellRepairTests : SaveFolderTest
{
    /// <summary>
    /// Bad cells are unknown ids, an empty id, negative quantities and indexes out of range; each
    /// map also has a sound cell that must survive.
    /// </summary>
    private static PlayerData Damaged()
    {
        var p = new PlayerData("player") { day = 4 };
        p.attributes[AttributeType.Thirst] = 33f;
        p.inventory[0] = new InventoryItemData("berry", 3, 20f);
        p.inventory[2] = new InventoryItemData("gone_item", 2, 0f);
        p.inventory[4] = new InventoryItemData("wood", -5, 0f);
        // The inventory has 15 cells, so 14 is the last index and this is one past the end.
        p.inventory[15] = new InventoryItemData("wood", 1, 0f);
        p.inventory[-1] = new InventoryItemData("wood", 1, 0f);
        p.inventory[6] = new InventoryItemData("", 1, 0f);
        p.inventory[9] = new InventoryItemData("wood", 0, 0f); // an empty cell, harmless
        p.equipped_items[0] = new InventoryItemData("axe", 1, 40f);
        // The same axe is kept in slot 0, so only the index makes this cell bad; slot 3 is still
        // accepted in the sound record below.
        p.equipped_items[4] = new InventoryItemData("axe", 1, 40f);
        p.equipped_items[2] = new InventoryItemData("gone_armour", 1, 5f);
        var chest = new StoredItemData();
        chest.items[1] = new InventoryItemData("stone", 2, 0f);
        chest.items[-3] = new InventoryItemData("stone", 2, 0f);
        chest.items[2] = new InventoryItemData("stone", -1, 0f);
        p.stored_items["chest_a"] = chest;
        p.AddDroppedItem("gone_item", "Island", default, 1, 0f); // not a cell: left to its own rules
        return p;
    }

    /// <summary>Written to the file and read back, as a damaged save comes in.</summary>
    private PlayerData SavedAndLoaded(PlayerData record)
    {
        SaveSystem.Save("player", record);
        // Load keeps a record that is already current, so both the record and the save system are
        // unloaded to force a read from the file.
        PlayerData.Unload();
        SaveSystem.Unload();
        PlayerData.Load("player");
        // Lines logged while saving and loading are dropped, so later counts cover DropBadCells
        // alone.
        Logged.Clear();
        return PlayerData.Get()!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bad_cells_are_dropped_with_one_log_line_and_the_rest_of_the_record_is_kept(bool catalog)
    {
        if (catalog) TestCatalog.LoadItems(TestCatalog.Item("berry"), TestCatalog.Item("wood"), TestCatalog.Item("stone"),
            TestCatalog.Gear("axe", EquipSlot.Hand, 1));
        else TestCatalog.Reset();
        var p = SavedAndLoaded(Damaged());

        p.DropBadCells();

        // Unknown ids can only be told with a catalog; without one those cells stay.
        int[] inventory = catalog ? [0, 9] : [0, 2, 9];
        int[] equipment = catalog ? [0] : [0, 2];
        Assert.Equal(inventory, p.inventory.Keys.Order());
        Assert.Equal(equipment, p.equipped_items.Keys.Order());
        Assert.Equal([1], p.stored_items["chest_a"].items.Keys);
        Assert.Equal(("berry", 3, 20f), (p.inventory[0].item_id, p.inventory[0].quantity, p.inventory[0].durability));
        Assert.Equal((4, 33f), (p.day, p.attributes[AttributeType.Thirst]));
        Assert.Single(p.dropped_items);
        var line = Assert.Single(Errors);
        // With a catalog, 5 inventory, 2 equipment and 2 chest cells go, 9 in all. Without one,
        // gone_item and gone_armour cannot be recognised as unknown, which leaves 7.
        Assert.Contains(catalog ? "dropped 9 bad item cell(s)" : "dropped 7 bad item cell(s)", line);
        Assert.DoesNotContain('\n', line);

        // A second pass finds nothing left to drop and must stay silent, so the log still has one
        // error.
        p.DropBadCells();
        Assert.Single(Errors);
    }

    [Fact]
    public void A_sound_record_keeps_every_cell_without_a_log_line()
    {
        TestCatalog.LoadItems(TestCatalog.Item("berry"), TestCatalog.Gear("axe", EquipSlot.Hand, 1));
        var p = new PlayerData("player");
        // Cells 14 and 3 sit on the upper edge of their ranges, where a bound that is off by one
        // would drop them.
        p.inventory[14] = new InventoryItemData("berry", 2, 1f);
        p.equipped_items[3] = new InventoryItemData("axe", 1, 1f);
        p = SavedAndLoaded(p);
        p.DropBadCells();
        Assert.Equal([14], p.inventory.Keys);
        Assert.Equal([3], p.equipped_items.Keys);
        Assert.Empty(Errors);
    }
}
