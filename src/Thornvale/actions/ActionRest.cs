namespace Thornvale;

/// <summary>The rest action as content defines it, with the game speed factor while resting.</summary>
public class ActionRest : SAction
{
    public float rest_speed_mult = 8f;
}
