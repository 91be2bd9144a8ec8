namespace Thornvale.Platform;

/// <summary>How the walkable grid is baked; a scene can set these with a <see cref="NavigationSettings"/> component.</summary>
public sealed class NavBakeSettings
{
    public float CellSize = 0.5f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Cells closer than this to a static solid are not walkable.</summary>
    public float AgentRadius = 0.4f;

    public float AgentHeight = 1.8f;

    /// <summary>Height an agent steps over; obstacles lower than this do not block.</summary>
    public float StepHeight = 0.3f;

    /// <summary>A path's ends snap to walkable cells within this horizontal distance.</summary>
    public float SnapDistance = 2f;

    /// <summary>No cell finer than this, so a bad setting cannot ask for an endless grid.</summary>
    public const float MinCellSize = 0.05f;

    /// <summary>Grids larger than this many cells are refused.</summary>
    public const int MaxCells = 16_000_000;
}
