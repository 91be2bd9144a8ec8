/*
 * Runs one item rule per case against a fresh character world and collects what onItemFlow
 * reports. Each case prepares its items, counts them, then triggers the rule through the player or
 * a DurabilityPass. The reports must match the expected text in order, and adding them to the
 * earlier count must give the later one, so a change that goes unreported fails as well as a wrong
 * report.
 */
namespace Thornvale.Tests;

/// <summary>
/// Each rule that makes or uses up items says so, and what it says is exactly how the items of the record changed.
/// </summary>
public class ItemFlowTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // case, the flows expected in order (id quantity cause)
        { "pay for herbal tea", "bottle_water -1 Paid, bottle 1 Returned, berry -2 Paid" },
        { "craft an axe without paying", "axe 1 Crafted" },
        { "berries spoil in the bag", "berry -3 Spoiled" },
        { "a worn torch burns out", "torch -1 WornOut" },
        { "raw meat spoils in a chest", "raw_meat -2 Spoiled" },
        { "a watering can used up", "watering_can -1 WornOut" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rule_reports_the_items_it_made_and_used_up(string name, string expected)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var data = world.Data;
        // Items the record starts with would blur the result, as the passes below run over the
        // whole record.
        data.inventory.Clear();
        data.equipped_items.Clear();
        var reported = new List<string>();
        world.Game.onItemFlow += (id, quantity, cause) => reported.Add($"{id} {quantity} {cause}");
        // Serves the axe case, which needs no set-up; the other cases count again after adding
        // their items, so that the set-up is not taken for a flow.
        var before = Count(data);

        switch (name)
        {
            case "pay for herbal tea":
                data.AddItem("bottle_water", 2, 1f);
                data.AddItem("berry", 3, 48f);
                before = Count(data);
                // Two waters and three berries become one water, one empty bottle and one berry:
                // the water is paid and its container comes back as a separate flow.
                world.Player.PayCraftingCost(CharacterWorld.Item("herbal_tea"));
                break;
            case "craft an axe without paying":
                world.Player.CraftItem(CharacterWorld.Item("axe"), false);
                break;
            case "berries spoil in the bag":
                data.AddItem("berry", 3, 0.001f);
                before = Count(data);
                // The pass uses up 0.01, more than the 0.001 the berries have left, so the whole
                // stack of three goes in one report.
                new DurabilityPass().Run(data, 0.01f, null);
                break;
            case "a worn torch burns out":
                data.EquipItem(ItemData.GetEquipIndex(EquipSlot.Hand), "torch", 0.001f);
                before = Count(data);
                new DurabilityPass().Run(data, 0.01f, null);
                break;
            case "raw meat spoils in a chest":
                // The stack holds two, as the expected flow of -2 shows, and lies in a store
                // rather than the bag, so the pass must reach the stores too.
                data.AddStoredItemAt("box", "raw_meat", 3, 2, 0.001f);
                before = Count(data);
                new DurabilityPass().Run(data, 0.01f, null);
                break;
            case "a watering can used up":
                data.EquipItem(ItemData.GetEquipIndex(EquipSlot.Hand), "watering_can", 1f);
                before = Count(data);
                world.Player.RemoveEquipItem(ItemData.GetEquipIndex(EquipSlot.Hand));
                break;
        }

        Assert.Equal(expected, string.Join(", ", reported));
        var after = Count(data);
        foreach (var flow in reported.Select(r => r.Split(' ')))
            before[flow[0]] = before.GetValueOrDefault(flow[0]) + int.Parse(flow[1]);
        // Items that ran out are absent from the later count, so zero entries are dropped from the
        // replayed one; sorting by id makes dictionary order irrelevant.
        Assert.Equal(before.Where(kv => kv.Value != 0).OrderBy(kv => kv.Key), after.OrderBy(kv => kv.Key));
    }

    /// <summary>
    /// Sums per item id over bag, equipment and all stores, so moving an item between them does not
    /// change the count.
    /// </summary>
    private static Dictionary<string, int> Count(PlayerData data) =>
        data.inventory.Values.Concat(data.equipped_items.Values)
            .Concat(data.stored_items.Values.SelectMany(s => s.items.Values)).GroupBy(r => r.item_id)
            .ToDictionary(g => g.Key, g => g.Sum(r => r.quantity));
}
