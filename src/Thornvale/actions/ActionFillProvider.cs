namespace Thornvale;

/// <summary>Fills a container from an item provider of the merge target group.</summary>
public class ActionFillProvider : MAction
{
    public float fill_range = 2f;
}
