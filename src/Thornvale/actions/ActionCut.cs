namespace Thornvale;

/// <summary>Cuts the item with another item into a product.</summary>
public class ActionCut : MAction
{
    public ItemData? cut_item;
}
