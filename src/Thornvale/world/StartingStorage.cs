using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// What a placed chest holds when the player first finds it. It is put into the chest's storage once per record,
/// so an emptied chest stays empty after a reload.
/// </summary>
public class StartingStorage : Component
{
    public const string StockedSuffix = "_stocked";

    public ItemData[] items = [];

    protected internal override void OnStart()
    {
        var data = PlayerData.Get();
        string? uid = GetComponent<UniqueID>()?.unique_id;
        if (data == null || string.IsNullOrEmpty(uid) || data.HasUniqueID(uid + StockedSuffix)) return;
        var box = data.GetStoredData(uid)!;
        int cell = 0;
        foreach (var item in items)
        {
            if (item == null) continue;
            while (box.items.ContainsKey(cell)) cell++;
            data.AddStoredItemAt(uid, item.id, cell, 1, item.durability);
            TheGame.ReportItemFlow(item.id, 1, ItemFlowCause.Stocked);
        }
        data.SetUniqueID(uid + StockedSuffix, 1);
    }
}
