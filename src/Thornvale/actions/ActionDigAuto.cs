namespace Thornvale;

/// <summary>The automatic dig action of dig spots as content defines it, with the tool group it asks for.</summary>
public class ActionDigAuto : AAction
{
    public GroupData? required_item;
}
