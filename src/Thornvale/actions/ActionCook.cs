namespace Thornvale;

/// <summary>Cooks the item on a fire.</summary>
public class ActionCook : MAction
{
    public ItemData? cooked_item;
}
