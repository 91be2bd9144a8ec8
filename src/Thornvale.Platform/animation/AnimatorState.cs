namespace Thornvale.Platform;

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public string Clip = "";
    public float Speed = 1f;
}
