/*
 * Checks how Selectable's static queries pick an object and how its static lists follow objects
 * that are deactivated, reactivated or destroyed. The case table feeds one theory, which places
 * the entries in order, then applies their state, runs the query the case names and compares the
 * result with the entry at the expected index. The other tests read the active list, the full list
 * and the lookup by id directly. Those lists are static and outlive a test, so each test clears
 * them before it builds its scene.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SelectableQueryTests
{
    /// <summary>One candidate of a query case: where it stands and what sets it apart.</summary>
    public sealed record Entry(float X, float Y = 0f, float UseRange = 2f, bool Interact = false, bool Hover = false,
        bool InGroup = false, bool Disabled = false, bool Off = false, bool Far = false);

    /// <summary>
    /// No entry is ever given Water, so the case with several groups can match only through the
    /// second group of its query.
    /// </summary>
    private static readonly GroupData Water = new() { title = "water" };
    private static readonly GroupData Rock = new() { title = "rock" };

    /// <summary>
    /// The last value is an index into the entries, or -1 when nothing may be found, and distances
    /// are measured from the origin. In the three-dimensional case (3, 4) is 5 away and loses to
    /// 4.9, giving index 1; ignoring Y would make it 3 and give index 0.
    /// </summary>
    public static TheoryData<string, string, Entry[], float, int> Cases => new()
    {
        { "equal distances keep the earlier entry", "nearest", [new(2), new(-2)], 5f, 0 },
        { "a later, nearer entry wins", "nearest", [new(2), new(1)], 5f, 1 },
        { "exactly at range is not found", "nearest", [new(3)], 3f, -1 },
        { "just inside range is found", "nearest", [new(2.99f)], 3f, 0 },
        { "distances are three-dimensional", "nearest", [new(3, Y: 4), new(4.9f)], 6f, 1 },
        { "a disabled component is skipped", "nearest", [new(1, Disabled: true), new(2)], 5f, 1 },
        { "a switched-off object is skipped", "nearest", [new(1, Off: true), new(2)], 5f, 1 },
        { "an object deactivated by distance is skipped", "nearest", [new(1, Far: true), new(2)], 5f, 1 },
        { "exactly at its own use range is not found", "use_range", [new(2, UseRange: 2)], 10f, -1 },
        { "the nearest must also be inside its own use range", "use_range", [new(1.5f, UseRange: 1), new(1.8f, UseRange: 2)], 10f, 1 },
        { "use range still needs the query range", "use_range", [new(2, UseRange: 5)], 2f, -1 },
        { "interactable needs a use listener or an action", "interactable", [new(1), new(2, Interact: true)], 5f, 1 },
        { "hover needs the pointer on it", "hover", [new(1), new(2, Hover: true)], 999f, 1 },
        { "group reads the current groups", "group", [new(1), new(2, InGroup: true)], 5f, 1 },
        { "any of several groups", "groups", [new(1), new(2, InGroup: true)], 5f, 1 },
        { "no groups match nothing", "groups_empty", [new(1, InGroup: true)], 5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nearest_queries_follow_their_strict_range_rules(string why, string query, Entry[] entries, float range, int expected)
    {
        Selectable.ClearRegistries();
        var placed = new List<Selectable>();
        TestHosts.WithScene(scene =>
        {
            for (int i = 0; i < entries.Length; i++)
            {
                var e = entries[i];
                var obj = scene.CreateObject($"s{i}");
                obj.Transform.Position = new Vector3(e.X, e.Y, 0);
                var s = obj.AddComponent(new Selectable { use_range = e.UseRange, groups = e.InGroup ? [Rock] : [] });
                // An empty handler is enough, since the query asks only whether a listener exists.
                if (e.Interact) s.onUse += _ => { };
                placed.Add(s);
            }
        });
        for (int i = 0; i < entries.Length; i++)
        {
            var (e, s) = (entries[i], placed[i]);
            if (e.Hover) s.is_hovered = true;
            if (e.Disabled) s.Enabled = false;
            if (e.Off) s.Object.SetActive(false);
            if (e.Far) s.SetActive(false, false);
        }

        // An unknown query name must throw: returning null instead would let a case that expects
        // -1 pass without testing anything.
        var found = query switch
        {
            "nearest" => Selectable.GetNearest(Vector3.Zero, range),
            "use_range" => Selectable.GetNearestUseRange(Vector3.Zero, range),
            "interactable" => Selectable.GetNearestInteractable(Vector3.Zero, range),
            "hover" => Selectable.GetNearestHover(Vector3.Zero, range),
            "group" => Selectable.GetNearestGroup(Rock, Vector3.Zero, range),
            "groups" => Selectable.GetNearestGroup([Water, Rock], Vector3.Zero, range),
            "groups_empty" => Selectable.GetNearestGroup(Array.Empty<GroupData>(), Vector3.Zero, range),
            _ => throw new ArgumentException(query),
        };

        Assert.True(expected < 0 ? found == null : found == placed[expected], why);
    }

    [Fact]
    public void Deactivated_objects_leave_every_query_and_come_back_at_the_end_of_the_active_list()
    {
        Selectable.ClearRegistries();
        Selectable a = null!, b = null!, c = null!;
        TestHosts.WithScene(scene =>
        {
            a = Place(scene, "a", 1f, "chest_a");
            b = Place(scene, "b", 1f, "chest_b");
            c = Place(scene, "c", 1f, "chest_c");
        });
        Assert.Same(a, Selectable.GetByUID("chest_a"));

        a.SetActive(false, false);
        Assert.Null(Selectable.GetByUID("chest_a"));
        Assert.Same(b, Selectable.GetNearest(Vector3.Zero, 5f));
        Assert.Equal([b, c], Selectable.GetAllActive());
        // Deactivation takes a out of the active list only; the full list keeps it, in its first
        // position.
        Assert.Equal([a, b, c], Selectable.GetAll());

        // The second, repeated call must not enter a twice: the list becomes [b, c, a], not [b, c,
        // a, a].
        a.SetActive(true, false);
        a.SetActive(true, false);
        Assert.Equal([b, c, a], Selectable.GetAllActive());
        Assert.Same(a, Selectable.GetByUID("chest_a"));
        // All three at the same distance: the list order decides, and a now comes last.
        Assert.Same(b, Selectable.GetNearest(Vector3.Zero, 5f));
        Assert.Null(Selectable.GetByUID(""));
        Assert.Null(Selectable.GetByUID(null));
        Assert.Null(Selectable.GetByUID("missing"));
    }

    [Fact]
    public void Destroyed_objects_leave_both_lists()
    {
        Selectable.ClearRegistries();
        Selectable a = null!, b = null!;
        var host = TestHosts.WithScene(scene =>
        {
            a = Place(scene, "a", 1f, "a1");
            b = Place(scene, "b", 2f, "b1");
        });
        // One object is inactive and the other active when destroyed, so removal is checked from
        // both states.
        b.SetActive(false, true);
        host.Scene.Destroy(a.Object);
        host.Scene.Destroy(b.Object);
        // The lists are read only after a step, so removal need not happen inside Destroy itself.
        host.Step();
        Assert.Empty(Selectable.GetAll());
        Assert.Empty(Selectable.GetAllActive());
    }

    /// <summary>
    /// The id component goes on before the Selectable, so it is already present when the Selectable
    /// joins the object. A null uid leaves the object without one.
    /// </summary>
    internal static Selectable Place(Scene scene, string name, float x, string? uid = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        if (uid != null) obj.AddComponent(new UniqueID { unique_id = uid });
        return obj.AddComponent(new Selectable());
    }
}
