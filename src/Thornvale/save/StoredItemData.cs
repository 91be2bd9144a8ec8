namespace Thornvale;

/// <summary>The cells of one storage chest.</summary>
[Serializable]
public class StoredItemData
{
    public Dictionary<int, InventoryItemData> items = new();
}
