namespace Thornvale;

/// <summary>The cook merge action as content defines it, with the item the cooked one becomes.</summary>
public class ActionCook : MAction
{
    public ItemData? cooked_item;
}
