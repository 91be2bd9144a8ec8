namespace Thornvale;

/// <summary>The automatic watering action of plants as content defines it, with the tool group it asks for.</summary>
public class ActionWaterPlant : AAction
{
    public GroupData? required_item;
}
