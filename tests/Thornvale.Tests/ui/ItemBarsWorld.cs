using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The shipped gameplay screen with a small catalog, a character, the pointer controls, a camera looking at the
/// ground and an item menu that records what it was asked. Cells are named "i3" (inventory), "e0" (equipment) and
/// "b2" (the open chest); records are written the same way, "i0=wood*5 e0=axe b2=berry*2@4" (@ the durability).
/// </summary>
internal sealed class ItemBarsWorld : IDisposable
{
    public const string Chest = "chest1";

    public static readonly GroupData Cuttable = new() { title = "cuttable" };

    private ItemBarsWorld(UiWorld world) => World = world;

    public UiWorld World { get; }

    public HeadlessHost Host => World.Host;

    public PlayerData Data => World.Data;

    public PlayerCharacter Character => PlayerCharacter.Get()!;

    public RecordingMenu Menu => World.Scene.FindComponent<RecordingMenu>()!;

    public static ItemBarsWorld Start(int width = 1280, int height = 720, Action<Scene>? build = null)
    {
        LoadCatalog();
        var world = UiWorld.Start(width: width, height: height, build: scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent(new Camera());
            var controls = scene.CreateObject("Controls");
            controls.AddComponent(new PlayerControls());
            controls.AddComponent(new PlayerControlsMouse());
            scene.CreateObject("Player").AddComponent<PlayerCharacter>();
            scene.CreateObject("Menu").AddComponent<RecordingMenu>();
            build?.Invoke(scene);
        });
        // The clock stands still: no food spoils and no bar changes but by the test's own hand.
        TheGame.Get()!.SetGameSpeedMultiplier(0f);
        return new ItemBarsWorld(world);
    }

    /// <summary>Wood and stone stack to 10; the knife cuts anything cuttable into a fillet; the axe wears, the berry spoils.</summary>
    public static void LoadCatalog()
    {
        var cut = new RecordingMerge { title = "cut", merge_target = Cuttable };
        var knife = TestCatalog.Gear("knife", EquipSlot.Hand, max: 1);
        knife.actions = [cut];
        var meat = TestCatalog.Item("meat", 10);
        meat.groups = [Cuttable];
        var eat = new SAction { title = "eat" };
        var berry = TestCatalog.Item("berry", 10);
        berry.actions = [eat];
        berry.durability_type = DurabilityType.Spoilage;
        berry.durability = 10f;
        var axe = TestCatalog.Gear("axe", EquipSlot.Hand, max: 1);
        axe.durability_type = DurabilityType.UsageCount;
        axe.durability = 10f;
        TestCatalog.LoadItems(
            TestCatalog.Item("wood", 10), TestCatalog.Item("stone", 10), meat, berry, TestCatalog.Item("fillet", 10), knife,
            axe, TestCatalog.Gear("spear", EquipSlot.Hand, max: 1),
            TestCatalog.Gear("hat", EquipSlot.Head, max: 1), TestCatalog.Gear("boots", EquipSlot.Feet, max: 1));
    }

    public void Dispose() => World.Dispose();

    // ---- cells ----

    public static InventoryBar Inventory => InventoryBar.Get()!;

    public static EquipBar Equipment => EquipBar.Get()!;

    public static StorageBar Storage => StorageBar.Get()!;

    public static ItemSlotPanel Bar(char kind) => kind switch
    {
        'i' => Inventory,
        'e' => Equipment,
        'b' => Storage,
        _ => throw new ArgumentException($"no bar {kind}"),
    };

    public static ItemSlot Cell(string name) => Bar(name[0]).GetSlot(int.Parse(name[1..]))!;

    public void OpenChest(int capacity = 10)
    {
        Storage.ShowStorage(Chest, capacity);
        Host.StepSeconds(0.6f); // the panel fades in
    }

    /// <summary>Puts the finger down on a cell and lifts it, then waits past a double press and a redraw.</summary>
    public void Tap(string cell, int button = 0)
    {
        Host.Tap(Cell(cell).GetRect()!.ScreenRect.Center, button);
        Host.StepSeconds(0.35f);
    }

    public void Press(string cell, float seconds)
    {
        Host.Input.Pointer = Cell(cell).GetRect()!.ScreenRect.Center;
        Host.Input.HoldButton(0);
        Host.StepSeconds(seconds);
        Host.Input.ReleaseButton(0);
        Host.StepSeconds(0.35f);
    }

    // ---- records ----

    public void Fill(string cells)
    {
        foreach (Match m in Regex.Matches(cells, @"([ieb])(\d+)=(\w+)(?:\*(\d+))?(?:@([\d.]+))?"))
        {
            int k = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            string id = m.Groups[3].Value;
            int q = m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : 1;
            // Unless written, as good as new: a worn-out or spoiled item would be taken away at once.
            float d = m.Groups[5].Success ? float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) : ItemData.Get(id)?.durability ?? 0f;
            switch (m.Groups[1].Value)
            {
                case "i": Data.AddItemAt(id, k, q, d); break;
                case "e": Data.EquipItem(k, id, d); break;
                default: Data.AddStoredItemAt(Chest, id, k, q, d); break;
            }
        }
        Host.StepSeconds(0.15f); // the bars show it
    }

    public string Record()
    {
        static IEnumerable<string> Cells(string prefix, Dictionary<int, InventoryItemData>? map) =>
            map == null ? [] : map.Where(c => c.Value.quantity > 0).OrderBy(c => c.Key)
                .Select(c => $"{prefix}{c.Key}={c.Value.item_id}" + (c.Value.quantity > 1 ? $"*{c.Value.quantity}" : ""));
        var box = Data.stored_items.GetValueOrDefault(Chest)?.items;
        return string.Join(" ", Cells("i", Data.inventory).Concat(Cells("e", Data.equipped_items)).Concat(Cells("b", box)));
    }

    /// <summary>The selected cells of all bars, "none" when nothing is selected.</summary>
    public static string Selection()
    {
        var parts = new List<string>();
        foreach (char kind in "ieb")
        {
            var bar = Bar(kind);
            if (bar.selected_slot >= 0) parts.Add($"{kind}{bar.selected_slot}");
            if (bar.selected_right_slot >= 0) parts.Add($"{kind}{bar.selected_right_slot} menu");
        }
        return parts.Count == 0 ? "none" : string.Join(" ", parts);
    }

    /// <summary>Cells drawn with the selection frame, in the notation of <see cref="Selection"/>.</summary>
    public static string Highlighted()
    {
        var parts = new List<string>();
        foreach (char kind in "ieb")
        {
            var bar = Bar(kind);
            for (int k = 0; k < bar.slots.Length; k++)
                if (bar.slots[k].IsSelected() && bar.slots[k].Object.ActiveInHierarchy) parts.Add($"{kind}{k}");
        }
        return parts.Count == 0 ? "none" : string.Join(" ", parts);
    }
}
