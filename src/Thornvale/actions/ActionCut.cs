namespace Thornvale;

/// <summary>The cut merge action as content defines it, with the item cutting makes.</summary>
public class ActionCut : MAction
{
    public ItemData? cut_item;
}
