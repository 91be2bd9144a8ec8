/*
 * Follows a Selectable through its life: being switched off by distance, being used, being
 * destroyed after a delay, and showing an outline under the pointer. Links and Auto write what
 * happens to them into one shared list, so the use test can compare the exact order of calls. The
 * Selectable registries and UiLinks.Current are static, so tests clear the registries before
 * building their scene, and the use test resets UiLinks.Current when done.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SelectableLifecycleTests
{
    /// <summary>
    /// Has no behaviour; its Enabled flag shows whether the switch reached a script beside the
    /// Selectable.
    /// </summary>
    private sealed class GameScript : Component { }

    /// <summary>
    /// Answers the UI calls and logs those the tests compare. It reports no selected slot and no
    /// blocking panel, so nothing but Item steers the outcome.
    /// </summary>
    private sealed class Links : IUiLinks
    {
        public readonly List<string> Log = new();
        public ItemData? Item;
        public Vector3 MenuAt;
        public ItemData? GetUseItem() => Item;
        public void DoMergeAction(MAction action, PlayerCharacter character, Selectable select) => Log.Add("merge");
        public void CancelSelection() => Log.Add("cancel");
        public void ShowActionMenu(PlayerCharacter character, Selectable select, Vector3 pos) { Log.Add("menu"); MenuAt = pos; }
        public void ClearForGroundClick() => Log.Add("ground");
        public void CancelCraftSubSelection() { }
        public int GetInventorySelectedSlotIndex() => -1;
        public int GetEquippedSelectedSlotIndex() => -1;
        public bool IsBlockingPanelOpened() => false;
    }

    /// <summary>
    /// Logs "auto?" whenever its condition is asked and "auto" when it runs, so the expected lists
    /// also fix how often the condition is tested.
    /// </summary>
    private sealed class Auto(List<string> log, bool can) : AAction
    {
        public override bool CanDoAction(PlayerCharacter character, Selectable select) { log.Add("auto?"); return can; }
        public override void DoAction(PlayerCharacter character, Selectable select) => log.Add("auto");
    }

    [Theory]
    //       turn off  always run  don't optimize  object on  script on  selectable on
    [InlineData(true, false, false, false, true, false)]
    [InlineData(false, false, false, true, false, false)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(false, true, false, true, true, false)]
    [InlineData(false, false, true, true, true, true)]
    public void Switching_off_by_distance(bool turnOff, bool alwaysRun, bool dontOptimize, bool objectOn, bool scriptOn, bool selectableOn)
    {
        // The assertions below count the registered selectables, so leftovers from other tests
        // have to go first.
        Selectable.ClearRegistries();
        Selectable s = null!;
        GameScript script = null!;
        MeshRenderer renderer = null!;
        TestHosts.WithScene(scene =>
        {
            var obj = scene.CreateObject("tree");
            script = obj.AddComponent(new GameScript());
            renderer = obj.AddComponent(new MeshRenderer());
            s = obj.AddComponent(new Selectable { always_run_scripts = alwaysRun, dont_optimize = dontOptimize });
        });
        // Set by hand to see that switching off also clears the hover.
        s.is_hovered = true;

        // With turnOff the object itself goes off and the script keeps its flag; without it the
        // object stays and the script is disabled. always_run_scripts spares both, and
        // dont_optimize makes the call change nothing at all.
        s.SetActive(false, turnOff);

        Assert.Equal(objectOn, s.Object.ActiveSelf);
        Assert.Equal(scriptOn, script.Enabled);
        // The renderer keeps its flag in all five cases, so an object that stays on is still
        // drawn.
        Assert.True(renderer.Enabled);
        Assert.Equal(selectableOn, s.Enabled);
        Assert.Equal(selectableOn, s.IsActive());
        Assert.Equal(selectableOn, Selectable.GetAllActive().Contains(s));
        Assert.Equal(selectableOn, s.is_hovered);
        // Scripts count as active when the Selectable is on, or when always_run_scripts is set
        // even though it is off.
        Assert.Equal(alwaysRun || selectableOn, s.AreScriptsActive());

        s.SetActive(true, turnOff);
        Assert.True(s.Object.ActiveSelf && script.Enabled && s.Enabled && s.IsActive());
        // Switching on again must not register the Selectable twice.
        Assert.Single(Selectable.GetAllActive());
    }

    /// <summary>
    /// The values are: reason, item in hand, whether the automatic action can run, whether there
    /// are actions, whether the item merges with another group, and the expected log. An automatic
    /// action that runs is asked twice first; one that cannot run is asked once and the menu
    /// follows.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, string[]> UseCases => new()
    {
        { "a fitting selected item wins, after the automatic test ran", true, true, true, false, ["auto?", "merge", "cancel", "use"] },
        { "no item: the automatic action", false, true, true, false, ["auto?", "auto?", "auto", "use"] },
        { "nothing applies: the menu opens", false, false, true, false, ["auto?", "menu", "use"] },
        { "no actions at all: only the use event", false, false, false, false, ["use"] },
        { "an item for another group does not merge", true, true, true, true, ["auto?", "auto?", "auto", "use"] },
    };

    [Theory]
    [MemberData(nameof(UseCases))]
    public void Use_tries_the_merge_then_the_automatic_action_then_the_menu_and_always_raises_use(
        string why, bool withItem, bool autoCan, bool withActions, bool itemForOtherGroup, string[] expected)
    {
        Selectable.ClearRegistries();
        var links = new Links();
        // Set before the Selectable is used, and cleared in the finally block so that a failed
        // case does not leak its links into the next test.
        UiLinks.Current = links;
        try
        {
            var bush = new GroupData { title = "bush" };
            var other = new GroupData { title = "rock" };
            // The knife's action merges with the bush group or with the rock group; the Selectable
            // belongs to bush, so the second does not fit.
            var knife = new ItemData { id = "knife", actions = [new MAction { merge_target = itemForOtherGroup ? other : bush }] };
            links.Item = withItem ? knife : null;
            Selectable s = null!;
            TestHosts.WithScene(scene =>
                s = scene.CreateObject("bush").AddComponent(new Selectable
                {
                    groups = [bush],
                    actions = withActions ? [new SAction(), new Auto(links.Log, autoCan)] : [],
                }));
            s.onUse += _ => links.Log.Add("use");

            s.Use(new PlayerCharacter(), new Vector3(1, 2, 3));

            // Compared by hand rather than with Assert.Equal so that a failure names the case and
            // prints the whole log.
            Assert.True(expected.SequenceEqual(links.Log), $"{why}: {string.Join(",", links.Log)}");
            if (links.Log.Contains("menu")) Assert.Equal(new Vector3(1, 2, 3), links.MenuAt);

            links.Log.Clear();
            // A disabled Selectable ignores the use entirely: not even the use event is raised.
            s.Enabled = false;
            s.Use(new PlayerCharacter(), Vector3.Zero);
            Assert.Empty(links.Log);
        }
        finally { UiLinks.Current = null; }
    }

    [Fact]
    public void Destroy_raises_its_event_at_once_and_removes_the_object_after_the_delay()
    {
        Selectable.ClearRegistries();
        Selectable s = null!;
        var host = TestHosts.WithScene(scene => s = scene.CreateObject("plant").AddComponent(new Selectable()));
        int raised = 0;
        s.onDestroy += () => raised++;

        // The event fires within this call, while the object stays in the scene and in the
        // registry until 5 seconds have passed.
        s.Destroy(5f);
        Assert.Equal(1, raised);
        host.StepSeconds(4.9f);
        Assert.False(s.Object.IsDestroyed);
        Assert.Contains(s, Selectable.GetAll());
        host.StepSeconds(0.2f);
        Assert.True(s.Object.IsDestroyed);
        Assert.Empty(Selectable.GetAll());
        // The actual removal must not raise the event a second time.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Automatic_outline_copies_every_mesh_under_one_root_and_lights_up_under_the_pointer()
    {
        Selectable.ClearRegistries();
        var glow = new Material { Name = "glow" };
        var cube = Primitives.Get("cube");
        Selectable s = null!;
        PlayerControlsMouse mouse = null!;
        var host = TestHosts.WithScene(scene =>
        {
            mouse = scene.CreateObject("Controls").AddComponent(new PlayerControlsMouse());
            var rock = scene.CreateObject("rock");
            rock.Transform.Position = new Vector3(5, 0, 5);
            rock.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material() });
            // The child is offset and scaled to half size, so its outline copy has to reproduce a
            // pose that differs from the rock's.
            var top = scene.CreateObject("top", rock);
            top.Transform.LocalPosition = new Vector3(0, 1, 0);
            top.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            top.AddComponent(new MeshRenderer { Mesh = cube, Material = new Material() });
            s = rock.AddComponent(new Selectable { generate_outline = true, outline_material = glow });
        });
        // The outline is looked up after this first step.
        host.Step();

        var root = s.outline!;
        Assert.Equal("OutlineMesh", root.Name);
        Assert.Same(s.Object, root.Parent);
        // The root is itself the copy of the rock's mesh, and the copy for top hangs below it.
        var second = Assert.Single(root.Children);
        Assert.Equal("OutlineMesh", second.Name);
        Assert.Equal(new Vector3(5, 0, 5), root.Transform.Position);
        // The copy's parent is the outline root, not top, so its world position and scale are
        // checked: 1 above the rock at (5, 0, 5), at half size.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), second.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0.5f), second.Transform.LossyScale) < 1e-5f);
        foreach (var copy in new[] { root, second })
        {
            var r = copy.GetComponent<MeshRenderer>()!;
            Assert.Same(glow, r.Material);
            Assert.False(r.CastShadows);
        }
        // Exactly two glowing renderers for two meshes: the copies were not taken for meshes to be
        // outlined in their turn.
        Assert.Equal(2, s.Object.GetComponentsInChildren<MeshRenderer>().Count(r => r.Material == glow));

        // The hit list is filled by hand in place of a real pointer ray; the hover follows on the
        // next step.
        mouse.raycast_list.Add(s.Object);
        host.Step();
        Assert.True(s.IsHovered());
        // The highlight is a change of layer on the root and its child alike, and it goes back to
        // the default layer once the pointer has left.
        Assert.Equal(Layers.Outline, root.Layer);
        Assert.Equal(Layers.Outline, second.Layer);

        mouse.raycast_list.Clear();
        host.Step();
        Assert.False(s.IsHovered());
        Assert.Equal(Layers.Default, root.Layer);
        Assert.Equal(Layers.Default, second.Layer);
    }
}
