using Thornvale.Platform;

namespace Thornvale.Soak;

/// <summary>
/// What stands and lies in the scene, one line per object: the constructions, the plants with their stage and fruit,
/// and the lying items. A save and a load must bring back the same lines, and every world record of the scene must
/// stand in it as exactly one object, and every object that came from a record must still have it.
/// </summary>
public static class SoakCensus
{
    public static List<string> Take(Scene scene)
    {
        var lines = new List<string>();
        foreach (var c in Construction.GetAll())
            if (Here(c, scene) && c.GetBuildable() is not { building_mode: true })
                lines.Add($"construction {c.data?.id} {c.GetUID()}");
        foreach (var p in Plant.GetAll())
            if (Here(p, scene) && p.GetBuildable() is not { building_mode: true })
                lines.Add($"plant {p.data?.id} {p.GetUID()} stage {p.growth_stage}{(p.has_fruit ? " with fruit" : "")}");
        foreach (var i in Item.GetAll())
            if (Here(i, scene)) lines.Add($"item {i.data?.id} x{i.quantity} {i.GetUID()}");
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>Lines of one census missing from the other, both ways.</summary>
    public static IEnumerable<string> Compare(List<string> before, List<string> after)
    {
        var gone = new List<string>(before);
        var come = new List<string>();
        foreach (var line in after)
            if (!gone.Remove(line)) come.Add(line);
        return gone.Select(l => $"{l} is gone").Concat(come.Select(l => $"{l} came"));
    }

    /// <summary>The record's world tables against the objects of the scene.</summary>
    public static IEnumerable<string> Records(Scene scene, PlayerData data, string sceneName)
    {
        var lines = new List<string>();
        Match("dropped item", data.dropped_items.Where(r => r.Value?.scene == sceneName).Select(r => r.Key),
            Item.GetAll().Where(i => Here(i, scene) && i.was_dropped).Select(i => i.GetUID()), lines);
        Match("built construction", data.built_constructions.Where(r => r.Value?.scene == sceneName).Select(r => r.Key),
            Construction.GetAll().Where(c => Here(c, scene) && c.was_built && c.GetBuildable() is not { building_mode: true }).Select(c => c.GetUID()), lines);
        Match("sowed plant", data.sowed_plants.Where(r => r.Value?.scene == sceneName).Select(r => r.Key),
            Plant.GetAll().Where(p => Here(p, scene) && data.sowed_plants.ContainsKey(p.GetUID())).Select(p => p.GetUID()), lines);
        return lines;
    }

    private static void Match(string what, IEnumerable<string> recorded, IEnumerable<string> standing, List<string> lines)
    {
        var objects = standing.GroupBy(u => u).ToDictionary(g => g.Key, g => g.Count());
        foreach (var uid in recorded)
            if (objects.GetValueOrDefault(uid) != 1) lines.Add($"the {what} {uid} stands {objects.GetValueOrDefault(uid)} times");
        var known = recorded.ToHashSet();
        foreach (var (uid, _) in objects)
            if (!known.Contains(uid)) lines.Add($"a {what} {uid} stands with no record");
    }

    private static bool Here(Component c, Scene scene) => c.Scene == scene && !c.IsDestroyed;
}
