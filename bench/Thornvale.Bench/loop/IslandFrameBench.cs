namespace Thornvale.Bench;

/// <summary>
/// One whole frame of the shipped island on the headless host: game loop, lighting and activation, the interface,
/// physics, the character walking, and every world object switched on (the activation range is stretched over the
/// whole island), at 60 frames a second. The median of 300 frames.
/// </summary>
public static class IslandFrameBench
{
    private const string Name = "loop.island_frame_headless";

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        using var island = BenchIsland.Open();
        var times = island.WalkFrames(shortMode ? 60 : 180);
        int active = Selectable.GetAllActive().Count;
        if (active < Selectable.GetAll().Count) throw new InvalidOperationException($"only {active} of {Selectable.GetAll().Count} objects are on");
        if (PlayerCharacter.Get() is not { } walker || !walker.IsMoving()) throw new InvalidOperationException("the character stopped walking");
        yield return (Name, Measure.Median(times), "ms");
    }
}
