namespace Thornvale;

/// <summary>What the height brush does.</summary>
public enum ToolType
{
    Normal = 0,
    Noise = 1,
    Bumps = 2,
    Smooth = 3,
}
