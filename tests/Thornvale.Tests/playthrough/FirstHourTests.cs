using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The first hour of a new game on the real island, from the start screen, step by step as a player plays it.
/// Taps go through the controls where the island offers a path for them (lying items, the crafting screen); the
/// steps without one yet on the headless host (equipping, felling and mining, placing a build, merges on a fire,
/// the old camp's bed, the pond) call the operation the tap would reach, named in each step.
/// </summary>
public sealed class FirstHourTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-firsthour-").FullName;
    private readonly List<string> logged = new();
    private readonly Action<string> oldSink = Log.Sink;
    private HeadlessHost host = null!;

    public FirstHourTests()
    {
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
        Preferences.DeleteAll();
        GameRandom.Seed(17);
        Log.Sink = line => { lock (logged) logged.Add(line); oldSink(line); };
    }

    public void Dispose()
    {
        host?.Runtime.Shutdown();
        Log.Sink = oldSink;
        PlayerData.Unload();
        SaveSystem.Reset();
        Preferences.DeleteAll();
        Storage.DataFolder = "";
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private PlayerData Record => PlayerData.Get()!;
    private PlayerCharacter Character => PlayerCharacter.Get()!;
    private Scene Scene => host.Scene;

    private void OpenStartScreen()
    {
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        host = new HeadlessHost(1280, 720, frameTime: 0.02f, content: content);
        host.Load(host.Runtime.Scenes.Find(0)!.Name);
        host.Step();
        Assert.Equal("Start", Scene.Name);
    }

    /// <summary>Taps a button of the start menu and waits through the loading screen to the island.</summary>
    private void StartFromMenu(string button)
    {
        var widget = Scene.Find("StartUI")!.Find("Menu/" + button)!.GetComponent<RectTransform>()!;
        host.Tap(widget.ScreenRect.Center);
        host.WaitUntil(() => Scene.Name == "Island" && PlayerCharacter.Get() != null, 3000, "the island to open");
        host.StepSeconds(3f); // the fade from black
    }

    private SceneObject? Nearest(Func<SceneObject, bool> which) =>
        Scene.Roots.Where(o => !o.IsDestroyed && o.ActiveSelf && which(o))
            .OrderBy(o => Vector3.Distance(o.Transform.Position, Character.Transform.Position)).FirstOrDefault();

    private SceneObject NearestNamed(string name) =>
        Nearest(o => o.Name == name || o.Name.StartsWith(name + " ", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no {name} left on the island");

    private void StandBy(SceneObject target, float away = 1.2f)
    {
        var p = target.Transform.Position + new Vector3(away, 0.5f, 0f);
        Character.Teleport(p);
        TheGame.Get()!.CameraRig!.MoveToTarget(p);
        host.Step(40);
    }

    /// <summary>A tap on an object where the camera shows it: the controls cast a ray and the character walks there.</summary>
    private void TapObject(SceneObject target)
    {
        var camera = Camera.FindMain(Scene)!;
        var box = target.GetComponent<BoxCollider>();
        var at = target.Transform.TransformPoint(box?.Center ?? Vector3.Zero);
        var screen = camera.WorldToScreenPoint(at);
        host.Tap(new Vector2(screen.X, screen.Y));
    }

    private void PickUp(string name)
    {
        var lying = NearestNamed(name);
        var id = lying.GetComponent<Item>()!.data!.id;
        int before = Record.CountItemType(id);
        StandBy(lying, 2.5f);
        TapObject(lying);
        host.WaitUntil(() => Record.CountItemType(id) > before, 600, $"{name} taken by a tap");
    }

    private void TapWidget(Component widget)
    {
        host.Step();
        host.Tap(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.StepSeconds(0.35f);
    }

    /// <summary>Crafts through the crafting screen: the craft button, the recipe's category, the recipe, craft.</summary>
    private void CraftOnScreen(string id)
    {
        var recipe = CraftData.Get(id)!;
        var ui = TheUI.Get()!;
        if (!CraftBar.Get()!.is_visible) TapWidget(ui.Object.Find("Gameplay/Craft")!.GetComponent<UiButton>()!);
        host.StepSeconds(0.3f);
        TapWidget(CraftBar.Get()!.slots.First(s => recipe.HasGroup(s.group)));
        TapWidget(CraftSubBar.Get()!.slots.First(s => s.Object.ActiveSelf && s.GetCraftable() == recipe));
        host.StepSeconds(0.3f);
        var info = CraftInfoPanel.Get()!;
        Assert.True(info.craft_btn!.IsInteractable(), $"the craft button of {id} is grey");
        TapWidget(info.craft_btn);
        host.StepSeconds(0.6f);
    }

    private int CellOf(string id) => Record.GetFirstItemSlot(id, 1) is var c && c >= 0 ? c
        : Record.inventory.First(p => p.Value.item_id == id).Key;

    /// <summary>Equips from a cell as the item menu's equip button does.</summary>
    private void Equip(string id)
    {
        var cell = InventoryBar.Get()!.GetSlot(CellOf(id))!;
        new ActionEquip().DoAction(Character, cell);
        host.Step(10);
        Assert.Equal(id, Record.GetEquippedItemSlot(0)?.item_id);
    }

    /// <summary>Strikes the object until it falls, as a tap on it with the tool in hand does.</summary>
    private Destructible Strike(SceneObject target, int frames = 2500)
    {
        StandBy(target);
        var destruct = target.GetComponent<Destructible>()!;
        Assert.True(Character.CanAttack(destruct), $"{target.Name} cannot be struck with {Record.GetEquippedItemSlot(0)?.item_id}");
        Character.Attack(destruct);
        host.WaitUntil(destruct.IsDead, frames, $"{target.Name} to fall");
        host.StepSeconds(3f);
        return destruct;
    }

    /// <summary>Walks to the loot lying about and takes it.</summary>
    private void GatherAround(Vector3 at, float radius = 3f)
    {
        foreach (var item in Item.GetAll().Where(i => i.Scene == Scene && !i.IsDestroyed && i.data != null
                     && Vector3.Distance(i.Transform.Position, at) < radius).ToList())
        {
            Character.TakeItem(item);
            host.StepSeconds(0.5f);
        }
    }

    private Construction Build(string id, Vector3 at)
    {
        int before = Construction.GetAll().Count;
        Character.CraftConstructionBuildMode(ConstructionData.Get(id)!, true, null);
        host.Step(2);
        Assert.True(Character.IsBuildMode(), $"no preview of {id}");
        // The first free spot on a ring round the wanted one, as a player moves the preview until it turns green.
        var preview = Character.GetCurrentBuildable()!;
        var terrain = Scene.FindComponent<TerrainGenerator>()!;
        var spot = Enumerable.Range(0, 48).Select(i => at + Animal.Yaw(new Vector3(0.5f + i / 8 * 0.8f, 0f, 0f), i * 45f))
            .Select(p => p with { Y = terrain.GroundHeight(p.X, p.Z) })
            .First(p => { preview.Transform.Position = p; return preview.CheckIfCanBuild(); });
        Character.TryBuildAt(spot);
        at = spot;
        host.WaitUntil(() => !Character.IsBuildMode(), 600, $"{id} built");
        host.StepSeconds(1.2f);
        var built = Construction.GetAll().Where(c => c.data?.id == id && c.was_built).OrderBy(c => Vector3.Distance(c.Transform.Position, at)).First();
        Assert.True(Construction.GetAll().Count > before);
        Assert.NotNull(Record.GetConstructed(built.GetUID()));
        return built;
    }

    private void MergeOn(string id, Selectable target)
    {
        var cell = InventoryBar.Get()!.GetSlot(CellOf(id))!;
        var merge = cell.GetItem()!.actions.OfType<MAction>().First(a => a.CanDoAction(Character, target));
        merge.DoAction(Character, cell, target);
        host.StepSeconds(1.2f);
    }

    private void Hours(float hours, float speed = 200f)
    {
        var game = TheGame.Get()!;
        game.SetGameSpeedMultiplier(speed);
        float start = Record.day * 24f + Record.day_time;
        host.WaitUntil(() => PlayerData.Get()!.day * 24f + PlayerData.Get()!.day_time >= start + hours, 100000, $"{hours} game hours");
        game.SetGameSpeedMultiplier(1f);
    }

    private IEnumerable<string> Errors() { lock (logged) return logged.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList(); }

    [Fact]
    public void The_first_hour_from_a_new_game_to_a_load_that_finds_everything_as_it_was()
    {
        OpenStartScreen();
        StartFromMenu("NewGame");
        Assert.Empty(Record.inventory);
        Assert.Equal(1, Record.day);

        // Sticks and stones, each by a tap where it lies.
        for (int i = 0; i < 6; i++) PickUp("Stick");
        for (int i = 0; i < 7; i++) PickUp("Stone");
        Assert.Equal((6, 7), (Record.CountItemType("wood"), Record.CountItemType("stone")));
        Assert.Equal("wood", InventoryBar.Get()!.GetSlot(0)!.GetItem()?.id);

        CraftOnScreen("axe");
        CraftOnScreen("pickaxe");
        Assert.Equal((1, 1), (Record.CountItemType("axe"), Record.CountItemType("pickaxe")));
        Assert.Equal((2, 2), (Record.CountItemType("wood"), Record.CountItemType("stone")));

        // A tree and a rock, their loot gathered.
        Equip("axe");
        var tree = NearestNamed("Tree");
        string treeId = tree.SceneId!;
        var treeAt = tree.Transform.Position;
        Strike(tree);
        GatherAround(treeAt);
        Assert.True(Record.IsObjectRemoved(treeId));
        Equip("pickaxe");
        var rock = NearestNamed("Rock");
        string rockId = rock.SceneId!;
        var rockAt = rock.Transform.Position;
        Strike(rock);
        GatherAround(rockAt);
        Assert.True(Record.IsObjectRemoved(rockId));
        for (int i = 0; i < 4; i++) PickUp("Stick");
        Assert.True(Record.CountItemType("wood") >= 9, $"wood {Record.CountItemType("wood")}");
        Assert.True(Record.CountItemType("stone") >= 5, $"stone {Record.CountItemType("stone")}");

        // A workbench and a campfire by the start, the fire lit with wood.
        var camp = Character.Transform.Position;
        var bench = Build("workbench", camp + new Vector3(3f, 0f, 0f));
        var fire = Build("campfire", camp + new Vector3(-3f, 0f, 0f));
        var pit = fire.GetComponent<Firepit>()!;
        StandBy(fire.Object);
        MergeOn("wood", fire.GetSelectable()!);
        Assert.True(pit.IsOn(), "the campfire does not burn");

        Assert.Empty(Errors());

        // Save, close, start again with 开始游戏.
        Record.Save();
        var saved = SaveFileWriter.ToBytes(Record);
        TheGame.Get()!.Save();
        var inventory = Record.inventory.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity));
        var equipped = Record.equipped_items.ToDictionary(p => p.Key, p => p.Value.item_id);
        var built = Record.built_constructions.Keys.ToHashSet();
        var dropped = Record.dropped_items.Keys.ToHashSet();
        var (day, time) = (Record.day, Record.day_time);
        var attributes = Record.attributes.ToDictionary(p => p.Key, p => p.Value);
        int keys = Preferences.GetInt("keycount");
        host.Runtime.Shutdown();
        PlayerData.Unload();
        SaveSystem.Reset();

        OpenStartScreen();
        StartFromMenu("Start");
        Assert.Equal(inventory, Record.inventory.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity)));
        Assert.Equal(equipped, Record.equipped_items.ToDictionary(p => p.Key, p => p.Value.item_id));
        Assert.Equal(built, Record.built_constructions.Keys.ToHashSet());
        Assert.Equal(dropped, Record.dropped_items.Keys.ToHashSet());
        Assert.Equal(day, Record.day);
        Assert.InRange(Record.day_time, time, time + 0.5f);
        foreach (var (type, value) in attributes) Assert.InRange(Record.attributes[type], value - 1f, value + 0.01f);
        Assert.Equal(keys, Preferences.GetInt("keycount"));
        Assert.Null(Scene.Roots.FirstOrDefault(o => o.SceneId == treeId && !o.IsDestroyed));
        Assert.Null(Scene.Roots.FirstOrDefault(o => o.SceneId == rockId && !o.IsDestroyed));
        foreach (var uid in built) Assert.NotNull(UniqueID.GetByID(uid));
        Assert.Empty(Errors());
        _ = saved; _ = bench;
    }
}
