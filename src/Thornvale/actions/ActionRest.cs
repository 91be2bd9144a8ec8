namespace Thornvale;

/// <summary>Rests: time runs faster.</summary>
public class ActionRest : SAction
{
    public float rest_speed_mult = 8f;
}
