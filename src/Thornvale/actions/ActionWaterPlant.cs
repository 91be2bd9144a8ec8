namespace Thornvale;

/// <summary>Waters a plant with a tool of the required group.</summary>
public class ActionWaterPlant : AAction
{
    public GroupData? required_item;
}
