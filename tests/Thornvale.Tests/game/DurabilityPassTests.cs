/*
 * Runs DurabilityPass over hand-made player records and compares what is left. WithCatalog loads a
 * small catalog with items and constructions of differing durability types and returns an empty
 * record; each test fills it, calls Run with an elapsed time and reads the cells or durabilities
 * back. The pass changes carried, worn and stored items itself, but for dropped items and
 * constructions it only ages the record and reports the uid to the IWorldWear, here a FakeWear
 * that collects the calls.
 */
using System.Numerics;

namespace Thornvale.Tests;

public class DurabilityPassTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the reported lists start empty.
    /// </summary>
    private readonly FakeWear wear = new();
    private readonly DurabilityPass pass = new();

    /// <summary>
    /// Must run before a record is filled: it resets the shared catalog, adds the entries and only
    /// then loads them.
    /// </summary>
    private static PlayerData WithCatalog()
    {
        var store = TestCatalog.Reset();
        // Kept in a variable because water names it as its container while it is also an item of
        // its own.
        var bottle = new ItemData { id = "bottle", durability_type = DurabilityType.UsageCount, durability = 3f };
        store.Add("Items", new ItemData { id = "berry", durability_type = DurabilityType.Spoilage, durability = 48f });
        store.Add("Items", new ItemData { id = "water", durability_type = DurabilityType.Spoilage, durability = 10f, container_data = bottle });
        store.Add("Items", bottle);
        store.Add("Items", new ItemData { id = "torch", type = ItemType.Equipment, equip_slot = EquipSlot.Hand, durability_type = DurabilityType.UsageTime, durability = 6f });
        store.Add("Items", new ItemData { id = "axe", type = ItemType.Equipment, equip_slot = EquipSlot.Hand, durability_type = DurabilityType.UsageCount, durability = 60f });
        store.Add("Items", new ItemData { id = "dust", durability_type = DurabilityType.Spoilage, durability = 0.05f });
        store.Add("Items", new ItemData { id = "wood" });
        store.Add("Constructions", new ConstructionData { id = "totem", durability_type = DurabilityType.UsageTime, durability = 120f });
        store.Add("Constructions", new ConstructionData { id = "fence", durability_type = DurabilityType.UsageCount, durability = 5f });
        store.Add("Constructions", new ConstructionData { id = "bench" });
        TestCatalog.Load();
        return new PlayerData("t");
    }

    /// <summary>
    /// Writes each cell as slot:id, x quantity, @ durability with at most two decimals, in the
    /// dictionary's own order, so 5 bottles in slot 3 read "3:bottlex5@3".
    /// </summary>
    private static string Cells(Dictionary<int, InventoryItemData> cells) =>
        string.Join(" ", cells.Select(c => $"{c.Key}:{c.Value.item_id}x{c.Value.quantity}@{c.Value.durability:0.##}"));

    [Fact]
    public void Inventory_spoils_stacks_and_leaves_containers_in_their_cells()
    {
        var data = WithCatalog();
        data.AddItemAt("berry", 0, 5, 0.5f);   // reaches 0 this frame: the whole stack goes
        data.AddItemAt("water", 3, 5, 0.2f);   // becomes 5 bottles at the bottle's full durability
        data.AddItemAt("berry", 4, 2, 20f);    // only ages
        data.AddItemAt("torch", 5, 1, 6f);     // time counts only while worn
        data.AddItemAt("axe", 6, 1, 0f);       // uses spent elsewhere: removed, not aged
        data.AddItemAt("axe", 7, 1, 4f);
        data.AddItemAt("dust", 8, 1, -1f);     // ages, but a full durability below 0.1 never runs out
        data.AddItemAt("ghost", 9, 1, -1f);    // not in the catalog: skipped

        pass.Run(data, 0.5f, wear);

        // Slots 0 and 6 are gone. The water went from 0.2 to -0.3 and became bottles in the same
        // slot and number, starting at the bottle's full 3.
        Assert.Equal("3:bottlex5@3 4:berryx2@19.5 5:torchx1@6 7:axex1@4 8:dustx1@-1.5 9:ghostx1@-1", Cells(data.inventory));
    }

    [Fact]
    public void Equipment_wears_by_time_only_while_worn_and_gives_back_its_container()
    {
        var data = WithCatalog();
        data.EquipItem(0, "torch", 6f);
        data.EquipItem(1, "water", 0.1f);
        data.EquipItem(2, "axe", 60f);
        data.EquipItem(3, "berry", 2f);

        pass.Run(data, 1f, wear);
        // The torch wears here, where in the inventory it did not. The axe counts uses, so time
        // leaves it at 60, and the berry spoils while worn as well.
        Assert.Equal("0:torchx1@5 1:bottlex1@3 2:axex1@60 3:berryx1@1", Cells(data.equipped_items));

        // Takes the torch from 5 to exactly 0.
        data.AddEquipDurability(0, -5f);
        // No time passes, yet the torch goes: a durability of 0 already counts as run out.
        pass.Run(data, 0f, wear);
        Assert.Equal("1:bottlex1@3 2:axex1@60 3:berryx1@1", Cells(data.equipped_items));
    }

    [Fact]
    public void Chests_spoil_their_cells_one_chest_at_a_time()
    {
        var data = WithCatalog();
        data.AddStoredItemAt("a", "water", 2, 4, 0.25f);
        data.AddStoredItemAt("a", "berry", 5, 1, 3f);
        data.AddStoredItemAt("b", "berry", 0, 6, 0.1f);
        data.AddStoredItemAt("b", "torch", 1, 1, 6f);
        data.stored_items["broken"] = null!; // a damaged file may leave an empty record

        pass.Run(data, 0.25f, wear);

        // The water hit exactly 0 and left 4 bottles, while the berry only lost 0.25.
        Assert.Equal("2:bottlex4@3 5:berryx1@2.75", Cells(data.stored_items["a"].items));
        Assert.Equal("1:torchx1@6", Cells(data.stored_items["b"].items));
    }

    [Fact]
    public void Dropped_items_and_constructions_age_everywhere_and_the_world_acts_on_what_ran_out()
    {
        var data = WithCatalog();
        var ripe = data.AddDroppedItem("berry", "Island", Vector3.Zero, 3, 0.5f);
        // Lies in another scene and is still aged and reported.
        var elsewhere = data.AddDroppedItem("berry", "Cave", Vector3.Zero, 1, 0.2f);
        var fresh = data.AddDroppedItem("berry", "Island", Vector3.Zero, 1, 30f);
        // Wood has no durability type in the catalog, so its 0 does not mean that it ran out.
        var wood = data.AddDroppedItem("wood", "Island", Vector3.Zero, 1, 0f);
        var old = data.AddConstruction("totem", "Island", Vector3.Zero, Quaternion.Identity, 0.5f);
        var young = data.AddConstruction("totem", "Island", Vector3.Zero, Quaternion.Identity, 100f);
        var fence = data.AddConstruction("fence", "Island", Vector3.Zero, Quaternion.Identity, 5f);
        var bench = data.AddConstruction("bench", "Island", Vector3.Zero, Quaternion.Identity, 0f);

        pass.Run(data, 1f, wear);

        // Uids are reported in the order the items were dropped, each once, whatever their scene.
        Assert.Equal([ripe.uid, elsewhere.uid], wear.Spoiled);
        Assert.Equal([old.uid], wear.Killed);
        Assert.Equal((-0.5f, -0.8f, 29f, 0f), (ripe.durability, elsewhere.durability, fresh.durability, wood.durability));
        // Time does not touch the fence, which counts uses, or the bench, which sets no durability
        // type.
        Assert.Equal((99f, 5f, 0f), (young.durability, fence.durability, bench.durability));
        // The records stay: removing them is the world's business once the object is found.
        Assert.Equal(4, data.dropped_items.Count);
        Assert.Equal(4, data.built_constructions.Count);
    }

    [Fact]
    public void Timed_bonuses_count_down_and_expire()
    {
        var data = WithCatalog();
        data.AddTimedBonus(BonusType.SpeedBoost, 0.3f, 2f);
        data.AddTimedBonus(BonusType.HealthUp, 5f, 0.5f);
        // An empty entry must be cleared away with the expired ones and not stop the pass.
        data.timed_bonus_effects[BonusType.ArmorBoost] = null!;

        pass.Run(data, 0.5f, wear);

        // HealthUp fell from 0.5 to exactly 0, which is enough to expire.
        Assert.Equal([BonusType.SpeedBoost], data.timed_bonus_effects.Keys);
        Assert.Equal(1.5f, data.timed_bonus_effects[BonusType.SpeedBoost].time);
    }

    [Fact]
    public void Without_a_world_the_records_still_age()
    {
        var data = WithCatalog();
        var item = data.AddDroppedItem("berry", "Island", Vector3.Zero, 1, 0.5f);
        // A null world leaves nobody to report to, so the berry just goes on below 0.
        pass.Run(data, 1f, world: null);
        Assert.Equal(-0.5f, item.durability);
    }
}
