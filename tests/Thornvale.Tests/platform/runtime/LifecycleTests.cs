/*
 * Pins down the life of scene objects: creation, switching on and off, frame hooks, destruction,
 * lookups and template copies. Hook tests attach Recorder components that write "label.hook" lines
 * to a shared Journal, then compare the whole list, so order and repeats both count. Template
 * tests build a loose object tree, wrap it in a Template, spawn it and compare the copy with the
 * source. Logs are often cleared between phases so that each check covers only the latest step.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class LifecycleTests
{
    private sealed class SeesSibling : Component
    {
        public bool SawSibling;
        /// <summary>
        /// Looks for the Recorder at creation time, which works only if the object's components are
        /// all attached before the first created hook runs.
        /// </summary>
        protected internal override void OnCreated() => SawSibling = Object.GetComponent<Recorder>() != null;
    }

    private static (Template template, List<string> log) TwoPartTemplate()
    {
        var log = new Journal();
        var root = new SceneObject("Root");
        // Added before the Recorder on purpose: if components were created one by one as they were
        // attached, this one would find no sibling.
        root.AddComponent(new SeesSibling());
        root.AddComponent(new Recorder { LogLines = log, Label = "root" });
        var child = new SceneObject("Child");
        child.AddComponent(new Recorder { LogLines = log, Label = "child" });
        child.SetParent(root);
        return (new Template("TwoPart", root), log);
    }

    [Fact]
    public void Spawned_template_creates_everything_before_any_switched_on_hook_then_runs_frame_in_order()
    {
        var host = TestHosts.WithScene();
        var (template, log) = TwoPartTemplate();
        var copy = host.Scene.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.True(copy.GetComponent<SeesSibling>()!.SawSibling);
        // Creation finishes for the whole tree, parent first, before any on hook runs. A hook that
        // reaches for a child when switched on can therefore count on it being created.
        Assert.Equal(["root.created", "child.created", "root.on", "child.on"], log);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotSame(template.Root, copy);

        log.Clear();
        host.Step(); // 0.02 s: exactly one fixed step
        // Each phase runs through the whole tree before the next begins, so the root's update
        // comes after the child's fixed step.
        Assert.Equal(["root.start", "child.start", "root.fixed", "child.fixed", "root.update", "child.update", "root.late", "child.late"], log);
    }

    [Fact]
    public void Switches_skip_hooks_and_report_on_and_off_once()
    {
        var log = new Journal();
        Recorder a = null!, b = null!;
        SceneObject parent = null!;
        var host = TestHosts.WithScene(scene =>
        {
            parent = scene.CreateObject("Parent");
            var child = scene.CreateObject("Child", parent);
            a = parent.AddComponent(new Recorder { LogLines = log, Label = "a" });
            b = child.AddComponent(new Recorder { LogLines = log, Label = "b" });
        });
        // Uses up the one-time start hooks, so they do not appear in the lists below.
        host.Step();
        log.Clear();

        a.Enabled = false;
        host.Step();
        // Disabling a component silences that one alone; the child's hooks go on because the
        // parent object is still active.
        Assert.Equal(["a.off", "b.fixed", "b.update", "b.late"], log);

        log.Clear();
        parent.SetActive(false); // the child goes off with it
        parent.SetActive(false);
        host.Step();
        // Switching the parent off reports b alone, since a was already off, and the second
        // SetActive(false) adds nothing.
        Assert.Equal(["b.off"], log);
        Assert.False(b.Object.ActiveInHierarchy);
        // ActiveSelf keeps the child's own switch, which nobody touched; ActiveInHierarchy also
        // takes the parent into account. That is how the child comes back with its parent.
        Assert.True(b.Object.ActiveSelf);

        log.Clear();
        a.Enabled = true; // still off: its object is switched off
        parent.SetActive(true);
        host.Step();
        // Coming back on gives an on line but no second start or created line.
        Assert.Equal(["a.on", "b.on", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], log);
    }

    [Fact]
    public void Objects_spawned_switched_off_are_created_only_when_first_switched_on()
    {
        var host = TestHosts.WithScene();
        var log = new Journal();
        var root = new SceneObject("Sleeper");
        root.AddComponent(new Recorder { LogLines = log });
        root.SetActive(false);
        var copy = host.Scene.Spawn(new Template("Sleeper", root), Vector3.Zero, Quaternion.Identity);
        host.Step();
        // Even a full frame must not create a sleeping object; the created hook waits for
        // SetActive(true) and then runs at once, without another step.
        Assert.Empty(log);
        copy.SetActive(true);
        Assert.Equal(["r.created", "r.on"], log);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_delayed_destroy_after_its_time()
    {
        var log = new Journal();
        SceneObject now = null!, later = null!;
        var host = TestHosts.WithScene(scene =>
        {
            now = scene.CreateObject("Now");
            now.AddComponent(new Recorder { LogLines = log, Label = "now" });
            later = scene.CreateObject("Later");
            later.AddComponent(new Recorder { LogLines = log, Label = "later" });
        });
        log.Clear();
        host.Scene.Destroy(now);
        host.Scene.Destroy(later, 0.1f);
        // Destroy only marks the object, so code later in the same frame can still use it.
        Assert.False(now.IsDestroyed);
        host.Step();
        Assert.True(now.IsDestroyed);
        Assert.Contains("now.off", log);
        Assert.Contains("now.destroyed", log);
        Assert.DoesNotContain("later.destroyed", log);
        host.Step(3); // 0.08 s in all
        Assert.False(later.IsDestroyed);
        // Frames last 0.02 s, so the delay of 0.1 s ends on the fifth step: 1 + 3 + 1.
        host.Step(); // 0.1 s
        Assert.True(later.IsDestroyed);
        Assert.Null(host.Scene.Find("Later"));
    }

    [Fact]
    public void Lookups_find_components_on_self_children_and_parents_and_scene_queries_by_tag_and_type()
    {
        SceneObject root = null!, leaf = null!;
        var host = TestHosts.WithScene(scene =>
        {
            root = scene.CreateObject("Root");
            root.AddComponent(new Recorder { Label = "root" });
            var mid = scene.CreateObject("Mid", root);
            leaf = scene.CreateObject("Leaf", mid);
            leaf.Tag = "Player";
            leaf.AddComponent(new Recorder { Label = "leaf" });
        });
        // The search upwards starts at the object itself, so the leaf finds its own Recorder
        // before the root's. The search downwards starts at the root in the same way.
        Assert.Equal("leaf", leaf.GetComponentInParent<Recorder>()!.Label);
        Assert.Equal("root", root.GetComponentInChildren<Recorder>()!.Label);
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Count);
        // The path starts below the object searched, so the root's own name is not part of it.
        Assert.Same(leaf, root.Find("Mid/Leaf"));
        Assert.Same(leaf, host.Scene.FindWithTag("Player"));
        Assert.True(host.Scene.Has<Recorder>());
        Assert.False(host.Scene.Has<Camera>());
        leaf.SetActive(false);
        // Lookups by tag pass over switched-off objects, and component searches do so too unless
        // includeInactive is set.
        Assert.Null(host.Scene.FindWithTag("Player"));
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void Copies_point_inside_references_at_the_copy_and_do_not_share_lists()
    {
        var host = TestHosts.WithScene();
        var root = new SceneObject("Root");
        var holder = root.AddComponent(new Holder());
        var child = new SceneObject("Part");
        child.SetParent(root);
        holder.Part = child;
        holder.Parts = new List<SceneObject> { child };
        var template = new Template("Holder", root);

        var copy = host.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var copied = copy.GetComponent<Holder>()!;
        // A reference to an object inside the template must lead to the matching object in the
        // copy, or a spawned object would change its template.
        Assert.Same(copy.Find("Part"), copied.Part);
        Assert.Same(copy.Find("Part"), copied.Parts[0]);
        Assert.NotSame(holder.Parts, copied.Parts);
        // Spawning must leave the template's own references alone, as later copies are made from
        // them.
        Assert.Same(child, holder.Part);
    }

    private sealed class Holder : Component
    {
        public SceneObject? Part;
        public List<SceneObject> Parts = new();
        /// <summary>
        /// The comparer that ignores case is part of the map's state; a copy made without it would
        /// miss keys written in another case.
        /// </summary>
        public readonly Dictionary<string, Transform?> Cached = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<SceneObject> Seen = new();
    }

    // An animator caches its parts by path: a map shared by the copies of one template pointed every later copy at the
    // first copy's parts, and kept that copy's scene alive after it was unloaded.
    [Fact]
    public void Copies_do_not_share_maps_or_sets_and_their_entries_point_at_the_copy()
    {
        var host = TestHosts.WithScene();
        var root = new SceneObject("Root");
        var holder = root.AddComponent(new Holder());
        var child = new SceneObject("Part");
        child.SetParent(root);
        holder.Cached["Part"] = child.Transform;
        holder.Seen.Add(child);
        var template = new Template("Holder", root);

        var first = host.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        var second = host.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        // Added after both copies exist, so finding it in the second copy or the template would
        // prove that they share one map.
        first.Cached["Other"] = first.Transform;

        Assert.Same(second.Object.Find("Part")!.Transform, second.Cached["part"]); // the comparer comes along
        // The set must hold the copy's own part, not the template's.
        Assert.Same(second.Object.Find("Part"), Assert.Single(second.Seen));
        Assert.False(second.Cached.ContainsKey("Other"));
        Assert.Equal(["Part"], holder.Cached.Keys);
        Assert.Same(child, Assert.Single(holder.Seen));
    }

    [Fact]
    public void World_transform_follows_parent_changes()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var p = child.Transform.Position;
        // A quarter turn about Y carries the child's offset (0, 0, 1) to (1, 0, 0); adding the
        // parent's 10 gives 11.
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        child.Transform.Position = new Vector3(10, 5, 0);
        // Setting a world position works back through the parent: (10, 5, 0) less (10, 0, 0)
        // leaves a height of 5, which a turn about Y does not change.
        Assert.Equal(5f, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(10f, child.Transform.Position.X, 4);
    }

    [Fact]
    public void Layer_masks_mean_what_they_say()
    {
        // A mask has one bit per layer, so layer 9 gives 1 << 9 = 512.
        Assert.Equal(512, Layers.GetMask("Floor"));
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.True(Layers.NameToLayer("outline") > 0);
        Assert.True(Layers.InMask(9, 512));
        Assert.False(Layers.InMask(0, 512));
        // A mask of -1 has its 32 bits set, so it includes layer 31, which sits on the sign bit.
        Assert.True(Layers.InMask(31, -1));
        // An unknown name gives -1 and not 0, since 0 is a real layer.
        Assert.Equal(-1, Layers.NameToLayer("nothing"));
    }
}
