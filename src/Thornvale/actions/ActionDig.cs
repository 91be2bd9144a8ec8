namespace Thornvale;

/// <summary>The dig action of tools as content defines it, with its reach.</summary>
public class ActionDig : SAction
{
    public float dig_range = 2f;
}
