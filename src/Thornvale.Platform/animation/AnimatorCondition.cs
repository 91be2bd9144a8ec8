namespace Thornvale.Platform;

/// <summary>A transition's test of a boolean parameter.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public bool Value = true;
}
