namespace Thornvale;

/// <summary>Digs with the equipped tool.</summary>
public class ActionDig : SAction
{
    public float dig_range = 2f;
}
