namespace Thornvale.Platform;

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public string Clip = "";
    public float Speed = 1f;

    /// <summary>
    /// Parts the controller animates elsewhere but this state's clip leaves alone go back to their first pose, so a
    /// bent back or a raised arm of the last state does not linger.
    /// </summary>
    public bool WriteDefaults;
}
