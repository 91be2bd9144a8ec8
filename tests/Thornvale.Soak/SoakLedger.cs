using Thornvale.Platform;

namespace Thornvale.Soak;

/// <summary>
/// Every item there is: in the inventory, the equipment, every chest of the record and lying in the scene. Between
/// two counts the totals may change only by the flows the game reports for its rules (crafted, paid, looted, eaten,
/// spoiled, worn out, built, ...); moving items between cells, chests and the world keeps every total.
/// </summary>
public sealed class SoakLedger
{
    private Dictionary<string, int> counted = new();
    private readonly Dictionary<string, int> flowed = new();
    private readonly Dictionary<ItemFlowCause, int> flows = new();
    private TheGame? game;

    /// <summary>How many units each rule made (positive) or used up (negative) over the whole run.</summary>
    public IReadOnlyDictionary<ItemFlowCause, int> Flows => flows;

    /// <summary>Counts the world as it is now and listens to the game of this scene from here on.</summary>
    public void Rebase(Scene scene)
    {
        if (game != null) game.onItemFlow -= OnFlow;
        game = TheGame.Get();
        if (game != null) game.onItemFlow += OnFlow;
        counted = Count(scene);
        flowed.Clear();
    }

    /// <summary>Counts again; every total that the rules reported since the last count do not explain is a line.</summary>
    public IEnumerable<string> Check(Scene scene)
    {
        var now = Count(scene);
        var lines = new List<string>();
        foreach (var id in now.Keys.Union(counted.Keys).Union(flowed.Keys).Order(StringComparer.Ordinal))
        {
            int expected = counted.GetValueOrDefault(id) + flowed.GetValueOrDefault(id);
            int found = now.GetValueOrDefault(id);
            if (expected != found) lines.Add($"{found} {id} where the rules explain {expected}");
        }
        counted = now;
        flowed.Clear();
        return lines;
    }

    /// <summary>The totals now against the last count, with no flow allowed (a save and a load in between).</summary>
    public IEnumerable<string> Same(Scene scene)
    {
        flowed.Clear();
        return Check(scene);
    }

    public void Detach()
    {
        if (game != null) game.onItemFlow -= OnFlow;
        game = null;
    }

    private void OnFlow(string item_id, int quantity, ItemFlowCause cause)
    {
        flowed[item_id] = flowed.GetValueOrDefault(item_id) + quantity;
        flows[cause] = flows.GetValueOrDefault(cause) + quantity;
    }

    public static Dictionary<string, int> Count(Scene scene)
    {
        var count = new Dictionary<string, int>();
        if (PlayerData.Get() is { } data)
        {
            foreach (var record in data.inventory.Values) Add(count, record);
            foreach (var record in data.equipped_items.Values) Add(count, record);
            foreach (var stored in data.stored_items.Values)
                if (stored?.items != null)
                    foreach (var record in stored.items.Values) Add(count, record);
        }
        foreach (var item in Item.GetAll())
            if (item.Scene == scene && !item.IsDestroyed && item.data != null && item.quantity > 0)
                count[item.data.id] = count.GetValueOrDefault(item.data.id) + item.quantity;
        return count;
    }

    private static void Add(Dictionary<string, int> count, InventoryItemData? record)
    {
        if (record == null || record.quantity <= 0) return;
        count[record.item_id] = count.GetValueOrDefault(record.item_id) + record.quantity;
    }
}
