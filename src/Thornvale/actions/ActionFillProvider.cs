namespace Thornvale;

/// <summary>The fill-from-provider merge action as content defines it, with the reach to the provider.</summary>
public class ActionFillProvider : MAction
{
    public float fill_range = 2f;
}
