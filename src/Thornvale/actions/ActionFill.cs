namespace Thornvale;

/// <summary>Fills a container at a source of the merge target group.</summary>
public class ActionFill : MAction
{
    public ItemData? filled_item;
    public float fill_range = 2f;
}
