namespace Thornvale;

/// <summary>Which collection an item slot shows; recipe and ingredient slots show none.</summary>
public enum ItemSlotType
{
    None = 0,
    Inventory = 5,
    Equipment = 10,
    Storage = 15,
}
