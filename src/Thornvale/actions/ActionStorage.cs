namespace Thornvale;

/// <summary>Opens a storage chest.</summary>
public class ActionStorage : AAction
{
    public int max_storage = 10;
}
