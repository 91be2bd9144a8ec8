namespace Thornvale;

/// <summary>One item cell: replaced when the quantity changes, durability edited in place.</summary>
[Serializable]
public class InventoryItemData
{
    public string item_id;
    public int quantity;
    public float durability;

    public InventoryItemData(string item_id, int quantity, float durability)
    {
        this.item_id = item_id;
        this.quantity = quantity;
        this.durability = durability;
    }
}
