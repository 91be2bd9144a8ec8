namespace Thornvale.Platform;

/// <summary>At a point of a clip, calls an operation of the animated object's components, with an optional argument.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Function = "";
    public string? Text;
    public float? Number;
    public AudioClip? Clip;
}
