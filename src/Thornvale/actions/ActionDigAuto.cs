namespace Thornvale;

/// <summary>Digs a dig spot with a tool of the required group.</summary>
public class ActionDigAuto : AAction
{
    public GroupData? required_item;
}
