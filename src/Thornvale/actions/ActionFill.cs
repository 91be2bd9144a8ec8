namespace Thornvale;

/// <summary>The fill merge action as content defines it, with the filled item and the reach to a source.</summary>
public class ActionFill : MAction
{
    public ItemData? filled_item;
    public float fill_range = 2f;
}
