using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The first hour of a new game on the real island, from the start screen through a night's sleep to a reload,
/// step by step as a player plays it. Every act is a tap through the controls: on lying items, trees, rocks,
/// animals, water, the bed and the ground, on cells (a tap selects, a long press opens the item's menu), on the
/// menus' buttons, the crafting screen, the reward panel, the sleep screen and the save button. Only the long walks
/// between places are cut short (the character is put down near the next thing to tap, the camera with it), and
/// waiting for the sun is done at a faster clock.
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

    /// <summary>The recipe on the crafting screen: the craft button, the recipe's category, the recipe.</summary>
    private CraftInfoPanel ShowRecipe(string id)
    {
        var recipe = CraftData.Get(id)!;
        var ui = TheUI.Get()!;
        if (!CraftBar.Get()!.is_visible) TapWidget(ui.Object.Find("Gameplay/Craft")!.GetComponent<UiButton>()!);
        host.StepSeconds(0.3f);
        TapWidget(CraftBar.Get()!.slots.First(s => recipe.HasGroup(s.group)));
        TapWidget(CraftSubBar.Get()!.slots.First(s => s.Object.ActiveSelf && s.GetCraftable() == recipe));
        host.StepSeconds(0.3f);
        return CraftInfoPanel.Get()!;
    }

    /// <summary>Crafts through the crafting screen: the recipe shown, then its craft button.</summary>
    private void CraftOnScreen(string id)
    {
        var info = ShowRecipe(id);
        Assert.True(info.craft_btn!.IsInteractable(), $"the craft button of {id} is grey");
        TapWidget(info.craft_btn);
        host.StepSeconds(0.6f);
    }

    private int CellOf(string id) => Record.GetFirstItemSlot(id, 1) is var c && c >= 0 ? c
        : Record.inventory.First(p => p.Value.item_id == id).Key;

    /// <summary>Takes a tool in hand: 装备 from its cell's menu.</summary>
    private void Equip(string id)
    {
        if (Record.GetEquippedItemSlot(0)?.item_id == id) return;
        ItemMenu(id, "装备");
        host.Step(10);
        Assert.Equal(id, Record.GetEquippedItemSlot(0)?.item_id);
        Assert.Equal(id, EquipBar.Get()!.GetSlot(0)!.GetItem()?.id);
    }

    /// <summary>A tap on the object with the tool in hand: the character walks up and strikes until it falls.</summary>
    private Destructible Strike(SceneObject target, int frames = 2500)
    {
        StandBy(target, 2.5f);
        var destruct = target.GetComponent<Destructible>()!;
        Assert.True(Character.CanAttack(destruct), $"{target.Name} cannot be struck with {Record.GetEquippedItemSlot(0)?.item_id}");
        TapObject(target);
        host.WaitUntil(destruct.IsDead, frames, $"{target.Name} to fall");
        host.StepSeconds(3f);
        return destruct;
    }

    /// <summary>
    /// The build preview from the crafting screen's recipe, then a tap on the first free ground round the wanted
    /// spot (as a player moves the preview until it turns green): the character walks there and builds.
    /// </summary>
    private Construction Build(string id, Vector3 at)
    {
        int before = Construction.GetAll().Count;
        CraftOnScreen(id);
        Assert.True(Character.IsBuildMode(), $"no preview of {id}");
        var spot = FreeSpot(at, 0.5f, 0.8f);
        TapGround(spot);
        host.WaitUntil(() => !Character.IsBuildMode(), 600, $"{id} built");
        host.StepSeconds(1.2f);
        var built = Construction.GetAll().Where(c => c.data?.id == id && c.was_built).OrderBy(c => Vector3.Distance(c.Transform.Position, spot)).First();
        Assert.True(Construction.GetAll().Count > before);
        Assert.NotNull(Record.GetConstructed(built.GetUID()));
        return built;
    }

    /// <summary>The first spot on rings round the wanted one where the preview can stand.</summary>
    private Vector3 FreeSpot(Vector3 at, float first, float step)
    {
        var preview = Character.GetCurrentBuildable()!;
        var terrain = Scene.FindComponent<TerrainGenerator>()!;
        return Enumerable.Range(0, 48).Select(i => at + Animal.Yaw(new Vector3(first + i / 8 * step, 0f, 0f), i * 45f))
            .Select(p => p with { Y = terrain.GroundHeight(p.X, p.Z) })
            .First(p => { preview.Transform.Position = p; return preview.CheckIfCanBuild(); });
    }

    private void TapGround(Vector3 spot)
    {
        var screen = Camera.FindMain(Scene)!.WorldToScreenPoint(spot);
        host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>The item's cell, then a tap on the object: the item's merge action with it.</summary>
    private void MergeOn(string id, SceneObject target)
    {
        TapCell(id);
        Assert.Equal(CellOf(id), InventoryBar.Get()!.selected_slot);
        TapObject(target);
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

    // ---- taps on the interface ----

    private ActionSelectorButton MenuButton(ActionMenu menu, string title) =>
        menu.ShownButtons().FirstOrDefault(b => b.title!.Text == title)
        ?? throw new Xunit.Sdk.XunitException($"no {title} in the menu: {ScreensWorld.Titles(menu)}");

    /// <summary>A long press on the item's cell opens its menu; then a tap on the action.</summary>
    private void ItemMenu(string id, string title)
    {
        host.Step();
        host.Input.Pointer = InventoryBar.Get()!.GetSlot(CellOf(id))!.GetRect()!.ScreenRect.Center;
        host.Input.HoldButton(0);
        host.StepSeconds(0.7f);
        host.Input.ReleaseButton(0);
        host.StepSeconds(0.35f);
        var menu = ActionSelectorUI.Get()!;
        Assert.True(menu.IsVisible(), $"no menu on the {id} cell");
        TapWidget(MenuButton(menu, title));
    }

    private void TapCell(string id) => TapWidget(InventoryBar.Get()!.GetSlot(CellOf(id))!);

    private void TapButton(string path) => TapWidget(TheUI.Get()!.Object.Find(path)!.GetComponent<UiButton>()!);

    /// <summary>A tap on a world point: the object there is used, and its menu opens when it has several actions.</summary>
    private ActionSelector TapForMenu(Vector3 at, Selectable target)
    {
        var camera = Camera.FindMain(Scene)!;
        var screen = camera.WorldToScreenPoint(at);
        host.Tap(new Vector2(screen.X, screen.Y));
        var menu = ActionSelector.Get()!;
        host.WaitUntil(() => menu.IsVisible() && menu.GetSelectable() == target, 600, $"the menu of {target.Object.Name}");
        host.StepSeconds(0.3f);
        return menu;
    }

    private string Tip => TheUI.Get()!.texttip_text!.Text;

    private int Bar(AttributeType type) =>
        Scene.FindComponents<AttributeBar>().First(b => b.attribute == type).bar!.target_value;

    private void AssertBarsShowTheRecord()
    {
        host.StepSeconds(0.2f);
        foreach (var type in new[] { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness })
            Assert.Equal((int)MathF.Round(Record.GetAttributeValue(type)), Bar(type));
    }

    /// <summary>Every inventory and equipment cell shows the item and count the record holds.</summary>
    private void AssertCellsShowTheRecord()
    {
        host.StepSeconds(0.2f);
        for (int cell = 0; cell < PlayerData.inventory_size; cell++)
        {
            var slot = InventoryBar.Get()!.GetSlot(cell)!;
            var record = Record.GetItemSlot(cell);
            Assert.Equal(record?.item_id, slot.GetItem()?.id);
            if (record != null) Assert.Equal(record.quantity, slot.quantity);
        }
        for (int cell = 0; cell < 4; cell++)
            Assert.Equal(Record.GetEquippedItemSlot(cell)?.item_id, EquipBar.Get()!.GetSlot(cell)!.GetItem()?.id);
    }

    private void AssertClockShowsTheRecord()
    {
        var clock = Scene.FindComponent<TimeClockUI>()!;
        host.Step();
        Assert.Equal("DAY " + Record.day, clock.day_txt!.Text);
        Assert.Equal(TimeClockUI.TimeText(Record.day_time), clock.time_txt!.Text);
    }

    private IEnumerable<Item> LyingNear(Vector3 at, float radius) =>
        Item.GetAll().Where(i => i.Scene == Scene && !i.IsDestroyed && i.data != null && Vector3.Distance(i.Transform.Position, at) < radius).ToList();

    /// <summary>Picks up by taps everything lying about the spot (a tap takes whichever item it meets first).</summary>
    private void TapUpAround(Vector3 at, float radius = 3f)
    {
        for (int left = LyingNear(at, radius).Count(); left > 0; left = LyingNear(at, radius).Count())
        {
            var item = LyingNear(at, radius).First();
            StandBy(item.Object, 2.5f);
            TapObject(item.Object);
            host.WaitUntil(() => LyingNear(at, radius).Count() < left, 600, $"{item.data!.id} taken by a tap (tip {Tip})");
        }
    }

    // ---- the water ----

    /// <summary>Where the shore meets a water surface: the first ground just above the water, going round from the east.</summary>
    private (Vector3 shore, Vector3 water) Shore(SceneObject water)
    {
        var terrain = Scene.FindComponent<TerrainGenerator>()!;
        var centre = water.Transform.Position;
        var box = water.GetComponent<BoxCollider>()!;
        float half = box.Size.X / 2f;
        foreach (int angle in Enumerable.Range(0, 36).Select(i => i * 10))
        {
            var dir = Animal.Yaw(new Vector3(1f, 0f, 0f), angle);
            for (float r = 1f; r < half; r += 0.5f)
            {
                var p = centre + dir * r;
                float ground = terrain.GroundHeight(p.X, p.Z);
                if (ground < centre.Y + 0.15f) continue;
                var stand = p + dir * 0.6f;
                return (stand with { Y = terrain.GroundHeight(stand.X, stand.Z) }, (centre + dir * (r - 1.2f)) with { Y = centre.Y });
            }
        }
        throw new Xunit.Sdk.XunitException($"no shore round {water.Name}");
    }

    private Vector3 GoToShore(SceneObject water)
    {
        var (shore, wet) = Shore(water);
        Character.Teleport(shore + new Vector3(0f, 0.5f, 0f));
        TheGame.Get()!.CameraRig!.MoveToTarget(shore);
        host.Step(40);
        return wet;
    }

    // ---- the steps of the first hour ----

    /// <summary>
    /// A tap on a tree with bare hands: the character walks up, and a tip shows the axe it would need. Then sticks
    /// and stones, each by a tap where it lies; an axe and a pickaxe on the crafting screen.
    /// </summary>
    private void FirstTools()
    {
        var tree = NearestNamed("Tree");
        StandBy(tree, 2.5f);
        TapObject(tree);
        host.StepSeconds(2f);
        Assert.False(tree.GetComponent<Destructible>()!.IsDead());
        // The picture is the axe group's icon (painted only with a window).
        Assert.True(TheUI.Get()!.imageTip!.IsVisible(), "no tip of the tool the tree needs");
        Assert.Same(tree.GetComponent<Destructible>()!.required_item!.icon, TheUI.Get()!.imagetipIcon!.Sprite);

        for (int i = 0; i < 6; i++) PickUp("Stick");
        for (int i = 0; i < 7; i++) PickUp("Stone");
        Assert.Equal((6, 7), (Record.CountItemType("wood"), Record.CountItemType("stone")));
        Assert.Equal("wood", InventoryBar.Get()!.GetSlot(0)!.GetItem()?.id);
        CraftOnScreen("axe");
        CraftOnScreen("pickaxe");
        Assert.Equal((1, 1), (Record.CountItemType("axe"), Record.CountItemType("pickaxe")));
        Assert.Equal((2, 2), (Record.CountItemType("wood"), Record.CountItemType("stone")));
    }

    /// <summary>The ids of the island's own objects the hour used up: trees, rocks, crates, dug spots, game.</summary>
    private readonly List<string> removed = new();

    /// <summary>Fells the nearest tree with the axe and gathers its wood.</summary>
    private void FellTree()
    {
        Equip("axe");
        var tree = NearestNamed("Tree");
        removed.Add(tree.SceneId!);
        var at = tree.Transform.Position;
        Strike(tree);
        TapUpAround(at);
        Assert.True(Record.IsObjectRemoved(tree.SceneId!));
    }

    /// <summary>Mines the nearest rock with the pickaxe and gathers its stones (and a flint, now and then).</summary>
    private void MineRock()
    {
        Equip("pickaxe");
        var rock = NearestNamed("Rock");
        removed.Add(rock.SceneId!);
        var at = rock.Transform.Position;
        Strike(rock);
        TapUpAround(at);
        Assert.True(Record.IsObjectRemoved(rock.SceneId!));
    }

    private Construction bench = null!;
    private Construction fire = null!;

    /// <summary>A workbench and a campfire by the start, the fire lit with wood.</summary>
    private void Camp()
    {
        var camp = Character.Transform.Position;
        bench = Build("workbench", camp + new Vector3(3f, 0f, 0f));
        fire = Build("campfire", camp + new Vector3(-3f, 0f, 0f));
        StandBy(fire.Object);
        MergeOn("wood", fire.Object);
        WaitOutTheRain();
        Assert.True(fire.GetComponent<Firepit>()!.IsOn(), "the campfire does not burn");
    }

    /// <summary>
    /// Walks up to each supply crate, watches the video on the reward panel and takes what falls out: the fibre
    /// for the rod comes from these crates.
    /// </summary>
    private void OpenSupplyCrates()
    {
        foreach (var crate in Scene.Roots.Where(o => o.Name.StartsWith("SupplyCrate", StringComparison.Ordinal)).ToList())
        {
            int fiber = Record.CountItemType("fiber");
            StandBy(crate, 3f);
            TapObject(crate);
            var panel = TheUI.Get()!.body_reward_ui!;
            host.WaitUntil(panel.IsVisible, 600, $"the reward panel at {crate.Name}");
            TapButton("RewardPanel/Card/Watch");
            var destruct = crate.GetComponent<Destructible>()!;
            host.WaitUntil(destruct.IsDead, 600, $"the video to open {crate.Name}");
            Assert.False(panel.IsVisible());
            Assert.True(Record.IsObjectRemoved(crate.SceneId!));
            removed.Add(crate.SceneId!);
            host.StepSeconds(1f);
            TapUpAround(crate.Transform.Position, 4f);
            Assert.Equal(fiber + 2, Record.CountItemType("fiber"));
        }
        lock (logged) Assert.Equal(2, logged.Count(l => l.Contains(RewardedAdsScript.FinishedLine)));
    }

    /// <summary>More wood and a flint, then a fishing rod, a shovel and (at the workbench) a watering can.</summary>
    private void MoreTools()
    {
        while (Record.CountItemType("wood") < 8) FellTree();
        while (Record.CountItemType("flint") < 1 || Record.CountItemType("stone") < 4) MineRock();
        CraftOnScreen("fishing_rod");
        CraftOnScreen("shovel");
        // The can needs the workbench near: grey by the pond, ready beside the bench.
        GoToShore(Pond);
        Assert.False(ShowRecipe("watering_can").craft_btn!.IsInteractable(), "the watering can is offered away from the workbench");
        StandBy(bench.Object);
        CraftOnScreen("watering_can");
        Assert.Equal((1, 1, 1), (Record.CountItemType("fishing_rod"), Record.CountItemType("shovel"), Record.CountItemType("watering_can")));
        TapButton("Gameplay/Craft"); // the crafting screen closes
    }

    /// <summary>Digs the soft ground with the shovel: a golden key at one spot, carrot seeds at another.</summary>
    private void DigSpots()
    {
        Equip("shovel");
        // The crates' loot is drawn at random: a bag it filled makes room for the seeds, as a player would.
        if (BagFull()) DropStack(new[] { "shield_tonic", "torch" }.First(id => Record.CountItemType(id) > 0));
        int keys = Preferences.GetInt(SaveSystem.KeyCountKey);
        foreach (var id in new[] { "cMNmJlGxhSt0", "lZcOTs8FybLy" })
        {
            var spot = Scene.Roots.First(o => o.SceneId == id);
            var at = spot.Transform.Position;
            removed.Add(id);
            StandBy(spot, 2f);
            TapObject(spot);
            host.WaitUntil(() => spot.IsDestroyed || (spot.GetComponent<Destructible>()?.IsDead() ?? true), 600, $"{spot.Name} dug");
            host.StepSeconds(1.5f);
            TapUpAround(at);
        }
        Assert.Equal(2, Record.CountItemType("carrot_seed"));
        Assert.Equal(keys + 1, Preferences.GetInt(SaveSystem.KeyCountKey));
        host.Step(5);
        Assert.Equal((keys + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TheUI.Get()!.key_count!.Text);
    }

    /// <summary>The rod in hand, a tap on the lake by the shore: 钓鱼 from its menu, and a fish on the line.</summary>
    private void CatchFish()
    {
        Equip("fishing_rod");
        var lake = Scene.Roots.First(o => o.Name == "Lake");
        var wet = GoToShore(lake);
        var menu = TapForMenu(wet, lake.GetComponent<Selectable>()!);
        Assert.Equal("喝水 钓鱼", ScreensWorld.Titles(menu));
        TapWidget(MenuButton(menu, "钓鱼"));
        if (BagFull())
        {
            // No room for a fish: no cast, and the tip says why. A torch left on the shore makes room.
            Assert.False(Character.IsFishing());
            Assert.Equal(Item.FullTip, Tip);
            DropStack("torch");
            TapWidget(MenuButton(TapForMenu(wet, lake.GetComponent<Selectable>()!), "钓鱼"));
        }
        Assert.True(Character.IsFishing(), "no cast");
        host.WaitUntil(() => Record.CountItemType("raw_fish") == 1, 600, "a fish");
        Assert.False(Character.IsFishing());
        Assert.Equal("生鱼", Tip);
        host.StepSeconds(0.2f); // the bar redraws every tenth of a second
        Assert.Equal("raw_fish", InventoryBar.Get()!.GetSlot(CellOf("raw_fish"))!.GetItem()?.id);
        Assert.Equal(40f, Record.GetEquippedItemSlot(0)!.durability, 0.01f); // casting does not wear the rod
    }

    private bool BagFull() => Record.inventory.Count == PlayerData.inventory_size;

    /// <summary>丢弃 from the item's menu: the stack of its first cell goes to the ground where the character stands.</summary>
    private void DropStack(string id)
    {
        int count = Record.CountItemType(id);
        int quantity = Record.GetItemSlot(CellOf(id))!.quantity;
        var before = Record.dropped_items.Keys.ToHashSet();
        ItemMenu(id, "丢弃");
        host.StepSeconds(1f);
        Assert.Equal(count - quantity, Record.CountItemType(id));
        var dropped = Assert.Single(Record.dropped_items, p => !before.Contains(p.Key)).Value;
        Assert.Equal((id, quantity), (dropped.item_id, dropped.quantity));
        Assert.Equal(id, UniqueID.GetByID(dropped.uid)!.GetComponent<Item>()!.data!.id);
    }

    /// <summary>Back at the camp: the fish's cell, then a tap on the burning campfire cooks it; then it is eaten.</summary>
    private void CookAndEatFish()
    {
        Cook("raw_fish", "cooked_fish");
        Assert.Equal(0, Record.CountItemType("raw_fish"));
        float hunger = Record.GetAttributeValue(AttributeType.Hunger);
        ItemMenu("cooked_fish", "吃");
        host.StepSeconds(1f);
        Assert.Equal(0, Record.CountItemType("cooked_fish"));
        Assert.Equal(Math.Min(100f, hunger + 30f), Record.GetAttributeValue(AttributeType.Hunger), 0.5f);
        AssertBarsShowTheRecord();
    }

    /// <summary>The hunt's meat cooked on the campfire while it burns: the cell, then a tap on the fire, once a piece.</summary>
    private void CookMeat()
    {
        for (int raw = Record.CountItemType("raw_meat"); raw > 0; raw--) Cook("raw_meat", "cooked_meat");
        Assert.Equal("熟肉", Tip);
    }

    /// <summary>One piece cooked: its cell, then a tap on the burning campfire (waiting out a rain that puts it out).</summary>
    private void Cook(string raw, string cooked)
    {
        StandBy(fire.Object, 2.5f);
        int had = Record.CountItemType(cooked);
        int left = Record.CountItemType(raw);
        for (int tries = 0; tries < 3 && Record.CountItemType(cooked) == had; tries++)
        {
            WaitOutTheRain();
            Assert.True(fire.GetComponent<Firepit>()!.IsOn(), "the campfire went out");
            MergeOn(raw, fire.Object);
            // Rain starting in the moment of the tap leaves the piece raw: a cold fire cooks nothing.
            if (Record.CountItemType(cooked) == had) Assert.Equal(left, Record.CountItemType(raw));
        }
        Assert.Equal((had + 1, left - 1), (Record.CountItemType(cooked), Record.CountItemType(raw)));
    }

    private SceneObject Pond => Scene.Roots.First(o => o.Name == "Pond 2");

    /// <summary>A tap on the pond by the shore and 喝水, its one action; the thirst bar fills by a drink's worth.</summary>
    private void DrinkAtPond()
    {
        var wet = GoToShore(Pond);
        DrinkOnce(wet);
        AssertBarsShowTheRecord();
    }

    private void DrinkOnce(Vector3 wet)
    {
        float thirst = Record.GetAttributeValue(AttributeType.Thirst);
        var menu = TapForMenu(wet, Pond.GetComponent<Selectable>()!);
        Assert.Equal("喝水", ScreensWorld.Titles(menu));
        TapWidget(MenuButton(menu, "喝水"));
        host.StepSeconds(1f);
        Assert.Equal(Math.Min(100f, thirst + 25f), Record.GetAttributeValue(AttributeType.Thirst), 0.5f);
    }

    /// <summary>Sows a carrot seed by the camp: 种植 from the seed's menu, then a tap on free ground.</summary>
    private Plant Sow(Vector3 near)
    {
        int seeds = Record.CountItemType("carrot_seed");
        var before = Plant.GetAll().ToHashSet();
        ItemMenu("carrot_seed", "种植");
        Assert.True(Character.IsBuildMode(), "no sprout to place");
        TapGround(FreeSpot(near, 1f, 0.6f));
        host.WaitUntil(() => !Character.IsBuildMode(), 600, "the seed sown");
        host.StepSeconds(1.2f);
        Assert.Equal(seeds - 1, Record.CountItemType("carrot_seed"));
        var plant = Plant.GetAll().Single(p => !before.Contains(p) && p.Scene == Scene);
        Assert.Equal(0, plant.growth_stage);
        Assert.NotNull(Record.GetSowedPlant(plant.GetUID()));
        return plant;
    }

    /// <summary>The can from the pond (灌满水壶 by the shore), then in hand, a tap on the sprout waters it.</summary>
    private void Water(Plant plant)
    {
        GoToShore(Pond);
        ItemMenu("watering_can", "灌满水壶");
        Assert.Equal(1, Record.CountItemType("watering_can"));
        Equip("watering_can");
        Assert.Equal(8f, Record.GetEquippedItemSlot(0)!.durability, 0.01f);
        StandBy(plant.Object, 2f);
        TapObject(plant.Object);
        host.WaitUntil(plant.HasWater, 600, "the sprout watered");
        host.StepSeconds(1.2f);
        Assert.Equal(7f, Record.GetEquippedItemSlot(0)!.durability, 0.01f);
    }

    /// <summary>Taps an animal with the axe in hand until it falls (walking after it when it runs), then takes its meat.</summary>
    private void Hunt(string name)
    {
        Equip("axe");
        var animal = NearestNamed(name);
        var destruct = animal.GetComponent<Destructible>()!;
        int meat = Record.CountItemType("raw_meat");
        for (int tries = 0; tries < 40 && !destruct.IsDead(); tries++)
        {
            StandBy(animal, 1.6f);
            TapObject(animal);
            host.StepSeconds(1.5f);
        }
        Assert.True(destruct.IsDead(), $"{animal.Name} still stands with {destruct.hp} hp");
        Assert.True(Record.IsObjectRemoved(animal.SceneId!), $"{animal.Name} would be back after a load");
        removed.Add(animal.SceneId!);
        var at = animal.Transform.Position;
        host.StepSeconds(1f);
        TapUpAround(at, 4f);
        Assert.True(Record.CountItemType("raw_meat") > meat, $"no meat from {animal.Name}");
    }

    /// <summary>
    /// The campfire has burnt down over the night: the wood's cell, then a tap on the fire lays on wood, and it burns
    /// again (after the rain, if it rains).
    /// </summary>
    private void RelightCampfire()
    {
        var pit = fire.GetComponent<Firepit>()!;
        float fuel = pit.fuel; // none, or what a rain kept from burning
        StandBy(fire.Object, 2.5f);
        int wood = Record.CountItemType("wood");
        MergeOn("wood", fire.Object);
        Assert.Equal(wood - 1, Record.CountItemType("wood"));
        Assert.Equal(fuel + pit.wood_add_fuel, pit.fuel, 0.1f);
        WaitOutTheRain();
        Assert.True(pit.IsOn(), "the campfire does not light again");
        Assert.True(fire.GetSelectable()!.HasGroup(pit.fire_group), "a cook would not find the fire");
    }

    /// <summary>Rain puts the campfire out with its wood unburnt; when the rain stops it burns again.</summary>
    private void WaitOutTheRain()
    {
        var game = TheGame.Get()!;
        var pit = fire.GetComponent<Firepit>()!;
        if (!game.is_rain) return;
        float fuel = pit.fuel;
        Assert.False(pit.IsOn(), "a campfire burns in the rain");
        Assert.False(fire.GetSelectable()!.HasGroup(pit.fire_group), "a fire out in the rain still cooks");
        host.WaitUntil(() => !game.is_rain, 10000, "the rain to stop");
        host.Step();
        Assert.Equal(fuel, pit.fuel, 0.01f);
    }

    /// <summary>Waits in game hours at a faster clock.</summary>
    private void UntilHour(float hour, int day, float speed = 200f)
    {
        Hours(Math.Max(0f, day * 24f + hour - (Record.day * 24f + Record.day_time)), speed);
    }

    /// <summary>Before bed: cooked meat eaten till the hunger bar is nearly full, and drinks at the pond till thirst is.</summary>
    private void Supper()
    {
        while (Record.GetAttributeValue(AttributeType.Hunger) < 80f)
        {
            float hunger = Record.GetAttributeValue(AttributeType.Hunger);
            ItemMenu("cooked_meat", "吃");
            host.StepSeconds(1f);
            Assert.Equal(Math.Min(100f, hunger + 35f), Record.GetAttributeValue(AttributeType.Hunger), 0.5f);
        }
        DrinkUntilFull();
    }

    private void DrinkUntilFull()
    {
        var wet = GoToShore(Pond);
        while (Record.GetAttributeValue(AttributeType.Thirst) < 99f) DrinkOnce(wet);
        AssertBarsShowTheRecord();
    }

    /// <summary>In the morning: drinks at the pond until the thirst bar is full, and the carrot eaten.</summary>
    private void Breakfast()
    {
        float hunger = Record.GetAttributeValue(AttributeType.Hunger);
        ItemMenu("carrot", "吃");
        host.StepSeconds(1f);
        Assert.Equal(Math.Min(100f, hunger + 15f), Record.GetAttributeValue(AttributeType.Hunger), 0.5f);
        DrinkUntilFull();
    }

    private SceneObject OldBed => Scene.Roots.First(o => o.Name == "OldCamp Bed");

    private SceneObject Den => Scene.Roots.First(o => o.Name.StartsWith("WolfDen", StringComparison.Ordinal));

    /// <summary>
    /// Dusk brings wolves out of their den in the forest. After supper, a tap on the old camp's bed and 睡觉: the
    /// clock runs eight times as fast under the sleep screen; the wolves keep to the forest, far beyond their sight
    /// of the camp, so the night passes unharmed; a tap on the screen in the morning gets the character up.
    /// </summary>
    private void SleepThroughTheNight()
    {
        Assert.Empty(Den.GetComponentsInChildren<Animal>());
        // Dusk at the clock's own pace: the den has its chances in each frame of the few seconds after 18:00.
        UntilHour(17.95f, 1);
        Assert.True(Record.day_time < 18f);
        UntilHour(18.01f, 1, speed: 1f);
        var wolves = Den.GetComponentsInChildren<Animal>();
        Assert.NotEmpty(wolves);
        Assert.All(wolves, w => Assert.Equal(AnimalBehavior.Aggressive, w.behavior));
        UntilHour(19.5f, 1);
        Supper();
        UntilHour(20f, 1);
        var bed = OldBed;
        StandBy(bed, 2f);
        var menu = TapForMenu(bed.Transform.Position + new Vector3(0f, 0.3f, 0f), bed.GetComponent<Selectable>()!);
        var wakeSpot = Character.Transform.Position;
        TapWidget(MenuButton(menu, "睡觉"));
        Assert.True(Character.IsSleeping(), "not asleep");
        Assert.Equal(8f, TheGame.Get()!.speed_multiplier);
        float start = Record.day_time;
        host.StepSeconds(2f);
        // Eight times the clock: 2 s at 24 game seconds a second is 384 game seconds.
        Assert.InRange(Record.day_time - start, 0.1f, 0.12f);
        var overlay = Scene.FindComponent<SleepOverlay>()!;
        Assert.True(overlay.panel!.IsVisible(), "no sleep screen");
        float health = Record.GetAttributeValue(AttributeType.Health);
        host.WaitUntil(() => Record.day == 2 && Record.day_time >= 6.05f, 40000, "the morning");
        Assert.True(Character.IsSleeping(), "woke up in the night");
        Assert.True(Record.GetAttributeValue(AttributeType.Health) >= health,
            $"hurt in the night: {health} -> {string.Join(", ", Record.attributes.Select(p => p.Key + " " + p.Value))}, wolves {string.Join(";", Den.GetComponentsInChildren<Animal>().Select(w => w.Transform.Position + " " + w.state))}");
        wolves = Den.GetComponentsInChildren<Animal>();
        Assert.NotEmpty(wolves);
        Assert.All(wolves, w => Assert.True(Vector3.Distance(w.Transform.Position, bed.Transform.Position) > 3f * w.detect_range));
        host.Step(2);
        Assert.Contains(TimeClockUI.TimeText(Record.day_time), overlay.clock!.Text);
        host.Tap(overlay.veil!.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(5);
        Assert.False(Character.IsSleeping());
        Assert.Equal(1f, TheGame.Get()!.speed_multiplier);
        Assert.True(Vector3.Distance(wakeSpot, Character.Transform.Position) < 0.3f);
        AssertClockShowsTheRecord();
    }

    /// <summary>A tap on the grown carrot picks it (采摘 runs by itself): the carrot to the bag, the plant gone.</summary>
    private void Harvest(string uid)
    {
        // Each stage is a new object under the same id.
        var plant = Plant.GetByUID(uid)!;
        Assert.Equal(2, Record.GetSowedPlant(uid)!.growth_stage);
        Assert.True(plant.HasFruit(), "no carrot on the plant");
        Equip("axe"); // not the can: a tap with it would water
        StandBy(plant.Object, 2f);
        TapObject(plant.Object);
        host.StepSeconds(1.5f);
        if (BagFull() && Record.CountItemType("carrot") == 0)
        {
            // No room: the tip says so and the carrot stays. The saplings left on the ground make room.
            Assert.Equal(Item.FullTip, Tip);
            Assert.True(plant.HasFruit());
            DropStack("sapling");
            TapObject(plant.Object);
        }
        TapObject(plant.Object);
        host.WaitUntil(() => Record.CountItemType("carrot") == 1, 600, "the carrot");
        host.StepSeconds(1f);
        Assert.True(plant.IsDestroyed, "the carrot plant stands after its harvest");
        Assert.Null(Record.GetSowedPlant(uid));
    }

    [Fact]
    public void The_first_hour_from_a_new_game_to_a_load_that_finds_everything_as_it_was()
    {
        OpenStartScreen();
        StartFromMenu("NewGame");
        Assert.Empty(Record.inventory);
        Assert.Equal(1, Record.day);
        AssertClockShowsTheRecord();

        FirstTools();
        FellTree();
        MineRock();
        for (int i = 0; i < 4; i++) PickUp("Stick");
        Assert.True(Record.CountItemType("wood") >= 9, $"wood {Record.CountItemType("wood")}");
        Assert.True(Record.CountItemType("stone") >= 5, $"stone {Record.CountItemType("stone")}");
        Camp();
        var home = Character.Transform.Position;
        AssertCellsShowTheRecord();

        OpenSupplyCrates();
        MoreTools();
        AssertCellsShowTheRecord();
        DigSpots();
        CatchFish();
        CookAndEatFish();
        DrinkAtPond();
        StandBy(bench.Object, 3f);
        var carrot = Sow(home + new Vector3(0f, 0f, 4f));
        string carrotId = carrot.GetUID();
        Water(carrot);
        Hunt("Rabbit");
        float health = Record.GetAttributeValue(AttributeType.Health);
        Hunt("Boar");
        CookMeat();
        AssertCellsShowTheRecord();
        Assert.True(Record.GetAttributeValue(AttributeType.Health) < health, "the boar never struck back");
        AssertBarsShowTheRecord();
        SleepThroughTheNight();
        UntilHour(Math.Max(Record.day_time, 6.1f), Record.day);
        Harvest(carrotId);
        Breakfast();
        StandBy(bench.Object, 3f);
        string sproutId = Sow(Character.Transform.Position + new Vector3(0f, 0f, 3f)).GetUID();
        Hours(6.5f);
        Assert.Equal(1, Record.GetSowedPlant(sproutId)!.growth_stage);
        Assert.Equal(1, Plant.GetByUID(sproutId)!.growth_stage);
        RelightCampfire();
        AssertBarsShowTheRecord();
        AssertCellsShowTheRecord();
        Assert.Empty(Errors());

        // Save with the button, close, start again with 开始游戏; and once more from there, which must change nothing.
        Assert.Equal(1, Preferences.GetInt(SaveSystem.KeyCountKey));
        for (int round = 0; round < 2; round++)
        {
            var saved = SaveAndRestart();
            Assert.Equal(1, Record.GetSowedPlant(sproutId)!.growth_stage);
            Assert.Equal(1, Plant.GetByUID(sproutId)!.growth_stage);
            saved.AssertFound(this);
        }
    }

    /// <summary>Taps save, closes the game (nothing of the run stays in memory) and starts it again with 开始游戏.</summary>
    private Saved SaveAndRestart()
    {
        TapButton("Gameplay/Save");
        var saved = new Saved(this);
        host.Runtime.Shutdown();
        PlayerData.Unload();
        SaveSystem.Reset();
        Preferences.ForgetLoaded(); // read back from its file, as after a restart
        OpenStartScreen();
        StartFromMenu("Start");
        return saved;
    }

    /// <summary>What the player had and had done when the save button was tapped.</summary>
    private sealed class Saved
    {
        private readonly Dictionary<int, (string, int, float)> inventory;
        private readonly Dictionary<int, (string, int, float)> equipped;
        private readonly HashSet<string> built;
        private readonly Dictionary<string, (string, int)> dropped;
        private readonly Dictionary<string, int> sowed;
        private readonly Dictionary<AttributeType, float> attributes;
        private readonly (int, float) clock;
        private readonly Vector3 at;
        private readonly int keys;
        private readonly float fuel;

        public Saved(FirstHourTests t)
        {
            var r = t.Record;
            inventory = Cells(r.inventory);
            equipped = Cells(r.equipped_items);
            built = r.built_constructions.Keys.ToHashSet();
            dropped = Dropped(r);
            sowed = r.sowed_plants.ToDictionary(p => p.Key, p => p.Value.growth_stage);
            attributes = r.attributes.ToDictionary(p => p.Key, p => p.Value);
            clock = (r.day, r.day_time);
            at = t.Character.Transform.Position;
            keys = Preferences.GetInt(SaveSystem.KeyCountKey);
            fuel = Construction.GetAll().Single(c => c.Scene == t.Scene && !c.IsDestroyed && c.was_built && c.data?.id == "campfire").GetComponent<Firepit>()!.fuel;
        }

        private static Dictionary<int, (string, int, float)> Cells(Dictionary<int, InventoryItemData> cells) =>
            cells.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity, p.Value.durability));

        private static Dictionary<string, (string, int)> Dropped(PlayerData r) =>
            r.dropped_items.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity));

        public void AssertFound(FirstHourTests t)
        {
            var r = t.Record;
            var scene = t.Scene;
            AssertCells(inventory, Cells(r.inventory));
            AssertCells(equipped, Cells(r.equipped_items));
            Assert.Equal(built, r.built_constructions.Keys.ToHashSet());
            Assert.Equal(dropped, Dropped(r));
            Assert.Equal(sowed, r.sowed_plants.ToDictionary(p => p.Key, p => p.Value.growth_stage));
            Assert.Equal(clock.Item1, r.day);
            Assert.InRange(r.day_time, clock.Item2, clock.Item2 + 0.5f);
            foreach (var (type, value) in attributes) Assert.InRange(r.attributes[type], value - 1f, value + 0.01f);
            Assert.True(Vector3.Distance(at, t.Character.Transform.Position) < 1f, $"back at {t.Character.Transform.Position}, saved at {at}");
            Assert.Equal(keys, Preferences.GetInt(SaveSystem.KeyCountKey));
            Assert.Equal(keys.ToString(System.Globalization.CultureInfo.InvariantCulture), TheUI.Get()!.key_count!.Text);
            t.AssertClockShowsTheRecord();
            t.AssertBarsShowTheRecord();
            t.AssertCellsShowTheRecord();

            // The world: what was used up stays gone, and what the player made or left is there once.
            Assert.All(t.removed, id => Assert.True(r.IsObjectRemoved(id), id));
            foreach (var id in t.removed) Assert.Null(scene.Roots.FirstOrDefault(o => o.SceneId == id && !o.IsDestroyed));
            var constructions = Construction.GetAll().Where(c => c.Scene == scene && !c.IsDestroyed && c.was_built).ToList();
            Assert.Equal(built.Order(), constructions.Select(c => c.GetUID()).Order());
            var plants = Plant.GetAll().Where(p => p.Scene == scene && !p.IsDestroyed && p.was_built).ToList();
            Assert.Equal(sowed.Keys.Order(), plants.Select(p => p.GetUID()).Order());
            foreach (var plant in plants) Assert.Equal(sowed[plant.GetUID()], plant.growth_stage);
            foreach (var (uid, item) in dropped)
            {
                var lying = Assert.Single(Item.GetAll(), i => i.Scene == scene && !i.IsDestroyed && i.GetUID() == uid);
                Assert.Equal(item, (lying.data!.id, lying.quantity));
            }
            var pit = Assert.Single(constructions, c => c.data?.id == "campfire").GetComponent<Firepit>()!;
            Assert.Equal(fuel, pit.fuel, 0.6f);
            Assert.Equal(!TheGame.Get()!.is_rain, pit.IsOn());
            Assert.Empty(t.Errors());
        }

        private static void AssertCells(Dictionary<int, (string, int, float)> saved, Dictionary<int, (string, int, float)> found)
        {
            Assert.Equal(saved.Keys.Order(), found.Keys.Order());
            foreach (var (cell, (id, quantity, durability)) in saved)
            {
                Assert.Equal((id, quantity), (found[cell].Item1, found[cell].Item2));
                // Spoiling food goes on spoiling for the moments the load takes.
                Assert.InRange(found[cell].Item3, durability - 0.5f, durability + 0.01f);
            }
        }
    }
}
