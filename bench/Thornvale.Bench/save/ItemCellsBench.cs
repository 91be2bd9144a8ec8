/*
 * Times a fixed mix of adding, removing, equipping and unequipping items on a player record, and
 * yields the median nanoseconds per operation. Six item types are first registered in a memory
 * store, which must be the current store before ItemData.Load runs.
 */
using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Cost of the cell operations the character and the bars run many times a frame.</summary>
public static class ItemCellsBench
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode)
    {
        var store = new MemoryContentStore();
        string[] ids = ["wood", "stone", "fiber", "berry", "axe", "hat"];
        foreach (var id in ids)
        {
            bool gear = id is "axe" or "hat";
            store.Add("Items", new ItemData
            {
                id = id,
                inventory_max = gear ? 1 : 20,
                type = gear ? ItemType.Equipment : ItemType.Basic,
                equip_slot = id == "hat" ? EquipSlot.Head : gear ? EquipSlot.Hand : EquipSlot.None,
            });
        }
        ContentStore.Current = store;
        ItemData.Load("Items");

        int repetitions = shortMode ? 5 : 21;
        int operations = shortMode ? 20_000 : 200_000;
        var nsPerOp = new List<double>();
        for (int r = 0; r < repetitions; r++)
        {
            // Each repetition starts from a new record, created before the watch starts, so all of
            // them replay the same operations from the same state.
            var data = new PlayerData("bench");
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < operations; i++)
            {
                string id = ids[i % ids.Length];
                // Five cases against six ids repeat their pairing every 30 steps, so each id meets
                // each case. Step 7, for example, removes two "stone". Equipping and unequipping
                // both land on cells 3, 8 and 13: i = 4 gives 28 % 15 = 13.
                switch (i % 5)
                {
                    case 0: case 1: data.AddItem(id, 1 + i % 3, 1f); break;
                    case 2: data.RemoveItem(id, 2); break;
                    case 3: data.EquipItemTo(i % 15, i % 2); break;
                    default: data.UnequipItemTo(i % 2, (i * 7) % 15); break;
                }
            }
            nsPerOp.Add(watch.Elapsed.TotalNanoseconds / operations);
        }
        yield return ("save.item_cells_mixed_op", CatalogLoadBench.Median(nsPerOp), "ns");
    }
}
