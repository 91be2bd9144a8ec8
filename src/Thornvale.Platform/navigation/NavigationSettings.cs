namespace Thornvale.Platform;

/// <summary>Bake settings placed in a scene; the scene's navigation reads the first one it finds.</summary>
public sealed class NavigationSettings : Component
{
    public float CellSize = 0.5f;
    public float SlopeLimit = 45f;
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    public float StepHeight = 0.3f;

    /// <summary>Bakes the grid before the scene's first frame, so the first path query does not stall play.</summary>
    public bool BakeOnStart = true;

    protected internal override void OnStart()
    {
        if (BakeOnStart && Scene != null) Navigation.Of(Scene).Bake();
    }

    internal NavBakeSettings ToSettings() => new()
    {
        CellSize = CellSize,
        SlopeLimit = SlopeLimit,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        StepHeight = StepHeight,
    };
}
