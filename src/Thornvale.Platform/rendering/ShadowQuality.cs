namespace Thornvale.Platform;

/// <summary>How the sun's shadows are drawn: not at all, from a small map or from a large one.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}
