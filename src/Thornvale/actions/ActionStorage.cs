namespace Thornvale;

/// <summary>The automatic open-storage action of chests as content defines it, with the chest's number of cells.</summary>
public class ActionStorage : AAction
{
    public int max_storage = 10;
}
