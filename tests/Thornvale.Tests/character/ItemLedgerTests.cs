/*
 * Replays generated step sequences against one shared world and compares three tallies after each
 * step: what Expect predicts, what Count finds in the records, and what the game reports through
 * onItemFlow. Reset restocks the world for each sample. For each step Expect must come before Run,
 * because it judges the step by the cells as they stand beforehand. CheckCells then checks limits
 * and ties the dropped records to the items lying in the scene.
 */
using System.Numerics;
using CsCheck;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// Random sequences of what a player does with items. A ledger of every item's count (inventory, equipment and
/// items lying in the world) changes only where a rule makes or uses up items, and no cell ever holds a count
/// below one or above its item's stack limit.
/// </summary>
public class ItemLedgerTests
{
    /// <summary>
    /// Generated numbers index this array. It must stay above the generators, because static fields
    /// are initialised in textual order and theirs read Pool.Length.
    /// </summary>
    private static readonly string[] Pool =
        ["berry", "bottle_water", "bottle", "wood", "stone", "axe", "fishing_rod", "straw_hat", "boots", "cooked_meat"];

    private enum Op { Take, Drop, DropWorn, Eat, Tap, Equip, Unequip, Split, Gain }

    /// <summary>
    /// The operation decides what the numbers mean: a is mostly a cell or slot, b an index into
    /// Pool or the second tap's target, and only Tap reads equipBar.
    /// </summary>
    private readonly record struct Step(Op op, int a, int b, bool equipBar);

    /// <summary>
    /// The range of a starts at -1 so that calls without a valid cell are tried too.
    /// </summary>
    private static readonly Gen<Step> GenStep =
        Gen.Select(Gen.Enum<Op>(), Gen.Int[-1, 15], Gen.Int[0, Pool.Length - 1], Gen.Bool)
            .Select((op, a, b, bar) => new Step(op, a, b, bar));

    private static readonly Gen<(int cell, int item, int quantity)[]> GenStart =
        Gen.Select(Gen.Int[0, 14], Gen.Int[0, Pool.Length - 1], Gen.Int[1, 20]).Array[0, 12];

    private static readonly Gen<(int item, int quantity)[]> GenLying =
        Gen.Select(Gen.Int[0, Pool.Length - 1], Gen.Int[1, 5]).Array[0, 3];

    [Fact]
    public void Taking_dropping_eating_moving_and_equipping_only_make_or_use_up_items_by_a_rule()
    {
        // One world serves all samples, so they must run on a single thread.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Gen.Select(GenStart, GenLying, GenStep.Array[1, 14]).Sample((start, lying, steps) =>
        {
            Reset(world, start, lying);
            var ledger = Count(world);
            // What the game itself reports made and used up must tell the same story.
            var reported = new Dictionary<string, int>();
            // The handler captures the variable, not the dictionary it holds now, so the fresh
            // dictionary assigned before each step receives that step's reports.
            void OnFlow(string id, int quantity, ItemFlowCause cause) => Add(reported, id, quantity);
            // Subscribed after Reset so that restocking is not reported, and removed in the
            // finally block so that a failed sample leaves no handler on the shared world.
            world.Game.onItemFlow += OnFlow;
            try
            {
                foreach (var step in steps)
                {
                    var expected = new Dictionary<string, int>(ledger);
                    Expect(world, step, expected);
                    // Starts from the counts before the step, the same base as expected, so the
                    // two can be compared directly.
                    reported = new Dictionary<string, int>(ledger);
                    Run(world, step);
                    ledger = Count(world);
                    CheckCells(world);
                    Assert.True(Same(expected, ledger), $"{step}: expected {Show(expected)}, found {Show(ledger)}");
                    Assert.True(Same(expected, reported), $"{step}: expected {Show(expected)}, the game reports {Show(reported)}");
                }
            }
            finally { world.Game.onItemFlow -= OnFlow; }
        }, iter: 200, threads: 1);
    }

    private static void Reset(CharacterWorld world, (int cell, int item, int quantity)[] start, (int item, int quantity)[] lying)
    {
        var data = world.Data;
        foreach (var item in world.Lying()) world.Scene.DestroyImmediate(item.Object);
        data.inventory.Clear();
        data.equipped_items.Clear();
        data.dropped_items.Clear();
        foreach (var (cell, item, quantity) in start)
        {
            // Generated cells may repeat; the first entry for a cell wins.
            if (data.HasItemIn(cell)) continue;
            var def = CharacterWorld.Item(Pool[item]);
            // The generated quantity can exceed the stack limit, which CheckCells would reject: 20
            // axes become 1.
            data.AddItemAt(def.id, cell, Math.Min(quantity, def.inventory_max), def.durability);
        }
        for (int i = 0; i < lying.Length; i++)
        {
            var def = CharacterWorld.Item(Pool[lying[i].item]);
            Thornvale.Item.Create(world.Scene, def, world.Player.Transform.Position + new Vector3(0.3f * i, 0, 0.5f),
                Math.Min(lying[i].quantity, def.inventory_max), def.durability);
        }
        // A walk or selection left over from the previous sample would otherwise act during this
        // one.
        world.Player.auto_move = false;
        TheUI.Get()!.CancelSelection();
        world.Host.Step(30); // any take still running ends, the bars redraw
    }

    /// <summary>What the rules allow the step to make or use up.</summary>
    private static void Expect(CharacterWorld world, Step step, Dictionary<string, int> expected)
    {
        var data = world.Data;
        switch (step.op)
        {
            // Eating counts only if the item is a consumable and cell a holds it. Bottled water
            // then gives one water less and one bottle more; any other attempt leaves the totals
            // alone.
            case Op.Eat:
                var food = CharacterWorld.Item(Pool[step.b]);
                if (food.type != ItemType.Consumable || !data.IsItemIn(food.id, step.a)) return;
                Add(expected, food.id, -1);
                if (food.container_data != null) Add(expected, food.container_data.id, 1);
                return;
            case Op.Gain:
                // The full quantity is expected even when the inventory is full, because what does
                // not fit lies on the ground and Count includes it.
                Add(expected, Pool[step.b], GainQuantity(step));
                return;
        }
    }

    private static void Run(CharacterWorld world, Step step)
    {
        var player = world.Player;
        // Brings a into -1 to 4, one beyond the valid slots 0 to 3 at either end, so bad slots are
        // tried as well.
        int eslot = Math.Clamp(step.a, -1, 4);
        switch (step.op)
        {
            case Op.Take:
                var lying = world.Lying().ToList();
                // Abs is needed because % keeps the sign in C#: with three items, -1 picks index 1
                // instead of failing.
                if (lying.Count > 0) player.TakeItem(lying[Math.Abs(step.a) % lying.Count]);
                world.Host.Step(22);
                break;
            case Op.Drop:
                player.DropItem(step.a);
                break;
            case Op.DropWorn:
                player.DropEquippedItem(eslot);
                break;
            case Op.Eat:
                player.EatItem(CharacterWorld.Item(Pool[step.b]), step.a);
                break;
            case Op.Tap:
                // A tap on a cell of one bar, then on a cell of the other or the same bar.
                Tap(step.equipBar ? EquipBar.Get()! : InventoryBar.Get()!, step.equipBar ? eslot : step.a);
                world.Host.Step(6);
                // An even b taps the equipment bar and an odd one the inventory: 6 gives slot 2, 3
                // gives cell 8.
                Tap(step.b % 2 == 0 ? EquipBar.Get()! : InventoryBar.Get()!, step.b % 2 == 0 ? step.b % 4 : step.b + 5);
                break;
            // If the bar has no such cell, or the cell is empty, no case matches and the step does
            // nothing but let time pass.
            case Op.Equip when InventoryBar.Get()!.GetSlot(step.a) is { } cell && cell.GetItem() != null:
                new ActionEquip().DoAction(player, cell);
                break;
            case Op.Unequip when EquipBar.Get()!.GetSlot(eslot) is { } worn && worn.GetItem() != null:
                new ActionEquip().DoAction(player, worn);
                break;
            case Op.Split when InventoryBar.Get()!.GetSlot(step.a) is { } stack:
                var split = new ActionSplit();
                if (split.CanDoAction(player, stack)) split.DoAction(player, stack);
                break;
            case Op.Gain:
                player.GainItem(CharacterWorld.Item(Pool[step.b]), GainQuantity(step), Vector3.Zero);
                break;
        }
        // Later steps read the bars, not the data, so the bars need frames to catch up.
        world.Host.Step(6);
    }

    /// <summary>
    /// Gives 1 to 3: a of -1 gives 3, 0 gives 1. Adding 3 keeps the remainder from going negative.
    /// Expect and Run both call it, so they agree on the amount.
    /// </summary>
    private static int GainQuantity(Step step) => 1 + (step.a + 3) % 3;

    private static void Tap(ItemSlotPanel bar, int cell) => bar.OnClickSlot(cell, bar.GetSlot(cell)?.GetCraftable());

    private static void CheckCells(CharacterWorld world)
    {
        var data = world.Data;
        foreach (var (slot, record) in data.inventory)
        {
            Assert.InRange(slot, 0, PlayerData.inventory_size - 1);
            Assert.InRange(record.quantity, 1, CharacterWorld.Item(record.item_id).inventory_max);
        }
        foreach (var (eslot, record) in data.equipped_items)
        {
            Assert.InRange(eslot, 0, 3);
            Assert.Equal(1, record.quantity);
        }
        foreach (var record in data.dropped_items.Values)
            Assert.InRange(record.quantity, 1, CharacterWorld.Item(record.item_id).inventory_max);
        // Every record lies in the world as exactly one item, and every item lying has its record.
        var lying = world.Lying().Select(i => i.GetUID()).Order().ToList();
        Assert.Equal(data.dropped_items.Keys.Order().ToList(), lying);
    }

    /// <summary>
    /// Counts dropped items from their records rather than from the scene; CheckCells is what
    /// proves that the two match.
    /// </summary>
    private static Dictionary<string, int> Count(CharacterWorld world)
    {
        var data = world.Data;
        var count = new Dictionary<string, int>();
        foreach (var record in data.inventory.Values) Add(count, record.item_id, record.quantity);
        foreach (var record in data.equipped_items.Values) Add(count, record.item_id, record.quantity);
        foreach (var record in data.dropped_items.Values) Add(count, record.item_id, record.quantity);
        return count;
    }

    /// <summary>
    /// Entries that reach zero are removed, because Same compares the number of entries: eating the
    /// last berry must leave no "berry 0" behind.
    /// </summary>
    private static void Add(Dictionary<string, int> count, string id, int n)
    {
        count[id] = count.GetValueOrDefault(id) + n;
        if (count[id] == 0) count.Remove(id);
    }

    /// <summary>
    /// Equal sizes plus a match for each key of a are enough, since no zero is stored: wood 2
    /// against stone 2 fails, as the missing wood reads as 0.
    /// </summary>
    private static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(kv => b.GetValueOrDefault(kv.Key) == kv.Value);

    /// <summary>
    /// Sorted by id so that the two tallies in a failure message line up.
    /// </summary>
    private static string Show(Dictionary<string, int> count) => string.Join(", ", count.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}"));
}
