using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Soak;

/// <summary>
/// Game days on the shipped island, headless and fast, with a seeded random player: walks, taps on the world and on
/// cells, one cell used on another, choices from the world and item menus, attacks, crafting, building and sowing,
/// and a save and a load every game hour. After every move it checks the item ledger; after each hour what must
/// always hold. Faults are collected as plain lines. Shared by the short test and the long bench run.
/// </summary>
public sealed class SoakRun : IDisposable
{
    /// <summary>The clock runs at this many times its normal speed: a game hour lasts 0.75 real seconds.</summary>
    public const float ClockSpeed = 200f;

    private const float FrameTime = 0.02f;
    private static readonly Key[] Walks = [Key.W, Key.A, Key.S, Key.D];

    // What a player has gathered after a while: enough to build, sow, cook and fill from the first hour on.
    private static readonly (string id, int quantity)[] Supplies =
    [
        ("axe", 1), ("pickaxe", 1), ("shovel", 1), ("knife", 1), ("fishing_rod", 1), ("watering_can", 1),
        ("wood", 20), ("stone", 20), ("fiber", 30), ("flint", 10), ("raw_meat", 4), ("bottle", 2), ("bottle_water", 6), ("berry", 6),
        ("carrot_seed", 3), ("berry_seed", 2), ("chest_kit", 1), ("coconut", 2), ("raw_fish", 2),
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-soak-").FullName;
    private readonly string before = Storage.DataFolder;
    private readonly Action<string> oldSink = Log.Sink;
    private readonly List<string> errors = new();
    private readonly Random player;
    private readonly SoakLedger ledger = new();
    private Vector3 low, high;
    private string move = "";

    public SoakRun(int seed)
    {
        player = new Random(seed);
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
        Preferences.DeleteAll();
        GameRandom.Seed(seed);
        Log.Sink = line =>
        {
            if (line.StartsWith("ERROR", StringComparison.Ordinal)) lock (errors) errors.Add(line);
        };
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        Host = new HeadlessHost(1280, 720, frameTime: FrameTime, content: content);
        Host.Load("Island");
        Host.Step(3);
        // The island's extent: everything placed on it, with the beach round it.
        var placed = Host.Scene.Roots.Where(o => o.SceneId != null).Select(o => o.Transform.Position).ToList();
        low = placed.Aggregate(Vector3.Min) - new Vector3(40f, 0f, 40f);
        high = placed.Aggregate(Vector3.Max) + new Vector3(40f, 0f, 40f);
        Supply();
    }

    public HeadlessHost Host { get; }

    public List<string> Faults { get; } = new();

    public int HoursPlayed { get; private set; }

    /// <summary>Times the character died and the player started a new game.</summary>
    public int Deaths { get; private set; }

    /// <summary>What happened that is no fault: the deaths and how the character stood.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>The moves made, by kind, over the whole run.</summary>
    public Dictionary<string, int> Moves { get; } = new();

    public IReadOnlyDictionary<ItemFlowCause, int> Flows => ledger.Flows;

    private static PlayerData Record => PlayerData.Get()!;

    private float Now => Record.day * 24f + Record.day_time;

    /// <summary>Managed memory still reachable after a full collection.</summary>
    public static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Plays one game hour, saves, reads the file back, loads, and checks.</summary>
    public void PlayHour()
    {
        TheGame.Get()!.SetGameSpeedMultiplier(ClockSpeed);
        float end = Now + 1f;
        long frames = Host.Runtime.Clock.FrameCount;
        while (Now < end)
        {
            // A tap may land on the pause button or open a panel that stops the clock; the player goes back to play.
            if (TheGame.Get()!.IsPaused()) { TheGame.Get()!.Unpause(); }
            // Waking or standing up sets the clock back to its normal speed.
            TheGame.Get()!.SetGameSpeedMultiplier(ClockSpeed);
            if (Host.Runtime.Clock.FrameCount - frames > 4000) { Faults.Add($"hour {HoursPlayed}: the clock stalled at {Now}"); break; }
            if (PlayerCharacter.Get() is { } character && character.IsDead())
            {
                StartOver();
                break;
            }
            Act();
            Ledger(move);
        }
        Release();
        TheGame.Get()!.Save();
        CheckFile();
        var census = SoakCensus.Take(Host.Scene);
        Records("before the save");
        PlayerData.Unload();
        SaveSystem.Unload();
        Host.Runtime.Scenes.Load("Island");
        Host.Step(3);
        ledger.Detach();
        foreach (var line in ledger.Same(Host.Scene)) Faults.Add($"hour {HoursPlayed}: after the load, {line}");
        foreach (var line in SoakCensus.Compare(census, SoakCensus.Take(Host.Scene))) Faults.Add($"hour {HoursPlayed}: after the load, {line}");
        Records("after the load");
        ledger.Rebase(Host.Scene);
        HoursPlayed++;
        if (HoursPlayed % 24 == 0)
            Notes.Add($"hour {HoursPlayed}: {census.Count} objects; {Record.dropped_items.Count} dropped items, {Record.built_constructions.Count} constructions, "
                + $"{Record.sowed_plants.Count} plants, {Record.stored_items.Count} chests recorded");
        Check();
    }

    private void Records(string when)
    {
        foreach (var line in SoakCensus.Records(Host.Scene, Record, Host.Scene.Name)) Faults.Add($"hour {HoursPlayed}: {when}, {line}");
    }

    private void Ledger(string after)
    {
        foreach (var line in ledger.Check(Host.Scene)) Faults.Add($"hour {HoursPlayed}: after {after}, {line}");
    }

    // The game-over panel's way on: a fresh record on the island, with the supplies again.
    private void StartOver()
    {
        Deaths++;
        var values = Record.attributes.Select(a => $"{a.Key} {a.Value:0}");
        Notes.Add($"hour {HoursPlayed}: died after {move} with {string.Join(", ", values)}");
        Release();
        PlayerData.NewGame();
        SaveSystem.Unload();
        Host.Runtime.Scenes.Load("Island");
        Host.Step(3);
        Supply();
    }

    private void Supply()
    {
        foreach (var (id, quantity) in Supplies)
            if (ItemData.Get(id) is { } item) Record.AddItem(item.id, quantity, item.durability);
        Host.Step(6);
        ledger.Rebase(Host.Scene);
    }

    private void Release()
    {
        foreach (var key in Walks) Host.Input.Release(key);
        Host.Input.ReleaseButton(0);
        Host.Input.ReleaseButton(1);
    }

    private void Act()
    {
        var character = PlayerCharacter.Get();
        if (character == null) { Host.Step(); return; }
        int roll = player.Next(20);
        move = roll switch
        {
            18 or 19 => Fell(character),
            16 => LookAfter(character),
            17 => GearUp(),
            0 or 1 => Walk(),
            2 => TapWorld(),
            3 => TapCell(),
            4 => UseCellOnCell(),
            5 => ItemMenu(),
            6 => WorldMenu(character),
            7 => Craft(character, c => c is ItemData),
            8 => Craft(character, c => c is ConstructionData or PlantData),
            9 => Build(character),
            10 => Visit(character),
            11 => Attack(character),
            12 => Interact(character),
            13 => UseCellOnWorld(),
            _ => Wait(),
        };
        Moves[move] = Moves.GetValueOrDefault(move) + 1;
    }

    private string Walk()
    {
        var key = Walks[player.Next(Walks.Length)];
        Host.Input.Hold(key);
        Host.Step(5 + player.Next(40));
        Host.Input.Release(key);
        return "a walk";
    }

    private string TapWorld()
    {
        Tap(WorldPoint());
        Host.Step(player.Next(30));
        return "a tap on the world";
    }

    private string TapCell()
    {
        if (RandomCell() is not { } cell) return Wait();
        Tap(cell);
        Host.Step(10);
        return "a tap on a cell";
    }

    // Selects one cell and taps another: a merge, a move, a swap or a stack, whatever the two hold.
    private string UseCellOnCell()
    {
        if (RandomCell() is not { } first || RandomCell() is not { } second) return Wait();
        Tap(first);
        Host.Step(2);
        Tap(second);
        Host.Step(10);
        return "one cell used on another";
    }

    // Selects a cell and taps the world: cooking on a fire, filling at water, fuel for a fire, or a walk.
    private string UseCellOnWorld()
    {
        if (RandomCell() is not { } cell) return Wait();
        Tap(cell);
        Host.Step(2);
        Tap(WorldPoint());
        Host.Step(20 + player.Next(30));
        return "a cell used on the world";
    }

    // The item menu opens on a right click or a long press; the player takes one of its buttons, or none.
    private string ItemMenu()
    {
        var menu = ActionSelectorUI.Get();
        if (menu == null || RandomCell(inventoryOnly: true) is not { } cell) return Wait();
        var at = cell.Center;
        if (player.Next(2) == 0) Tap(at, button: 1);
        else
        {
            Host.Input.Pointer = at;
            Host.Input.HoldButton(0);
            Host.Step(40);
            Host.Input.ReleaseButton(0);
            Host.Step(2);
        }
        return menu.IsVisible() && Choose(menu) is { } title ? $"item menu: {title}" : "an item menu left";
    }

    // Walks to a world object in sight and uses it; when its menu opens the player takes one of its buttons.
    private string WorldMenu(PlayerCharacter character)
    {
        var menu = ActionSelector.Get();
        if (menu == null) return Wait();
        if (!menu.IsVisible())
        {
            // Objects whose actions are all automatic act when used and never open the menu. With none in reach
            // the player sets off for one in sight.
            static bool HasMenu(Selectable s) => s.actions.Any(a => a is not AAction);
            var near = Nearby(character, 8f, HasMenu) ?? Nearby(character, 30f, HasMenu);
            if (near == null) return Wait();
            character.InteractWith(near);
            Host.StepUntil(() => menu.IsVisible() || !character.auto_move, 600);
        }
        if (!menu.IsVisible()) return "a world object used";
        string? title = Choose(menu);
        Host.Step(30);
        return title == null ? "a world menu left" : $"world menu: {title}";
    }

    // When an attribute runs low the player eats or drinks from the bag, or drinks at water, through the menus.
    private string LookAfter(PlayerCharacter character)
    {
        bool Low(AttributeType type) => character.GetAttributeValue(type) < 0.6f * character.GetAttributeMax(type);
        bool thirsty = Low(AttributeType.Thirst);
        if (!thirsty && !Low(AttributeType.Hunger) && !Low(AttributeType.Health)) return Wait();
        int cell = FindCell(item => item.type == ItemType.Consumable && (!thirsty || item.eat_thirst > 0f) && item.eat_hp >= 0f);
        if (cell >= 0) return MenuOnCell(cell, a => a is ActionEat) ?? "an item menu left";
        var water = Selectable.GetAllActive().Where(s => !s.IsDestroyed && s.IsActive() && s.actions.Any(a => a is ActionDrinkPond))
            .OrderBy(s => Vector3.Distance(s.GetPosition(), character.Transform.Position)).FirstOrDefault();
        var menu = ActionSelector.Get();
        if (water == null || menu == null) return Wait();
        character.InteractWith(water);
        Host.StepUntil(() => menu.IsVisible() || !character.auto_move, 300);
        return menu.IsVisible() && Choose(menu, a => a is ActionDrinkPond) is { } title ? $"world menu: {title}" : "a walk to water";
    }

    // Picks a tree, rock, creature or building near by, takes up the tool it needs and keeps at it for a while.
    private string Fell(PlayerCharacter character)
    {
        var pos = character.Transform.Position;
        var near = Host.Scene.FindComponents<Destructible>().Where(d => !d.IsDestroyed && !d.IsDead() && d.Object.ActiveInHierarchy
            && Vector3.Distance(d.Transform.Position, pos) < 20f).ToList();
        if (near.Count == 0) return Wait();
        var target = near[player.Next(near.Count)];
        if (target.required_item is { } tool && character.GetEquippedItemInGroup(tool) == null)
        {
            int cell = FindCell(item => item.HasGroup(tool));
            if (cell < 0 || MenuOnCell(cell, a => a is ActionEquip) == null) return "a tool missing";
        }
        character.Attack(target);
        Host.StepUntil(() => target.IsDead() || (character.auto_move_attack == null && !character.auto_move), 400);
        return target.IsDead() ? $"{target.Object.Name} felled" : $"a blow at {target.Object.Name}";
    }

    private string GearUp()
    {
        int cell = FindCell(item => item.type == ItemType.Equipment);
        return cell < 0 ? Wait() : MenuOnCell(cell, a => a is ActionEquip) ?? "an item menu left";
    }

    private static int FindCell(Func<ItemData, bool> fits)
    {
        foreach (var (cell, record) in Record.inventory)
            if (cell < PlayerData.inventory_size && record.quantity > 0 && ItemData.Get(record.item_id) is { } item && fits(item)) return cell;
        return -1;
    }

    private string? MenuOnCell(int cell, Func<SAction, bool> pick)
    {
        var menu = ActionSelectorUI.Get();
        if (menu == null || InventoryBar.Get()?.GetSlot(cell)?.GetRect() is not { } rect) return null;
        Tap(rect.ScreenRect.Center, button: 1);
        return menu.IsVisible() && Choose(menu, pick) is { } title ? $"item menu: {title}" : null;
    }

    private string? Choose(ActionMenu menu, Func<SAction, bool>? pick = null)
    {
        var shown = menu.ShownButtons().Where(b => pick == null || b.GetAction() is { } a && pick(a)).ToList();
        // Now and then the player thinks better of it and taps elsewhere.
        if (shown.Count == 0 || (pick == null && player.Next(8) == 0))
        {
            Tap(WorldPoint());
            return null;
        }
        var button = shown[player.Next(shown.Count)];
        string title = button.title?.Text ?? button.GetAction()?.title ?? "?";
        var rect = button.GetComponent<RectTransform>()?.ScreenRect;
        if (rect is { } r && r.Center.X > 0 && r.Center.Y > 0 && r.Center.X < 1280 && r.Center.Y < 720) Tap(r.Center);
        else if (button.GetAction() is { } action) menu.OnClickAction(action);
        Host.Step(10);
        return title;
    }

    private string Craft(PlayerCharacter character, Func<CraftData, bool> kind)
    {
        var recipes = CraftData.GetAll().Where(c => kind(c) && character.CanCraft(c, false)).ToList();
        if (recipes.Count == 0) return Wait();
        var recipe = recipes[player.Next(recipes.Count)];
        character.CraftCraftable(recipe);
        Host.Step(10);
        return character.IsBuildMode() ? Place(character) : $"crafting {recipe.id}";
    }

    // Sets down what the bag holds for building or sowing, through its item menu.
    private string Build(PlayerCharacter character)
    {
        if (character.IsBuildMode()) return Place(character);
        int cell = FindCell(item => item.construction_data != null || item.plant_data != null);
        if (cell < 0 || MenuOnCell(cell, a => a is ActionBuild or ActionPlant) is not { } title) return Wait();
        return character.IsBuildMode() ? $"{title}: {Place(character)}" : title;
    }

    // With a preview out, taps the ground for it and walks there; the build completes on arrival when the spot is good.
    private string Place(PlayerCharacter character)
    {
        string what = character.GetCurrentBuildable()?.Object.Name ?? "?";
        for (int attempt = 0; attempt < 4 && character.IsBuildMode(); attempt++)
        {
            Tap(new Vector2(440 + player.Next(400), 300 + player.Next(200)));
            Host.StepUntil(() => !character.IsBuildMode() || !character.auto_move, 200);
        }
        Host.Step(5);
        return character.IsBuildMode() ? $"a place tried for {what}" : $"{what} placed";
    }

    private string Visit(PlayerCharacter character)
    {
        var near = Nearby(character, 15f, _ => true);
        if (near == null) return Wait();
        character.InteractWith(near);
        Host.Step(40 + player.Next(60));
        return "a visit";
    }

    private string Attack(PlayerCharacter character)
    {
        character.AttackNearest();
        Host.Step(40);
        return "an attack";
    }

    private string Interact(PlayerCharacter character)
    {
        character.InteractWithNearest();
        Host.Step(30);
        return "the nearest used";
    }

    private string Wait()
    {
        Host.Step(2);
        return "a wait";
    }

    private Selectable? Nearby(PlayerCharacter character, float range, Func<Selectable, bool> fits)
    {
        var pos = character.Transform.Position;
        var near = Selectable.GetAllActive().Where(s => !s.IsDestroyed && s.IsActive() && fits(s)
            && Vector3.Distance(s.GetPosition(), pos) < range).ToList();
        return near.Count == 0 ? null : near[player.Next(near.Count)];
    }

    private UiRect? RandomCell(bool inventoryOnly = false)
    {
        ItemSlotPanel? bar = inventoryOnly ? InventoryBar.Get() : player.Next(6) switch
        {
            0 => EquipBar.Get(),
            1 when StorageBar.Get() is { } storage && storage.IsVisible() => storage,
            _ => InventoryBar.Get(),
        };
        return bar?.GetSlot(player.Next(PlayerData.inventory_size)) is { } slot && slot.GetRect() is { } rect ? rect.ScreenRect : null;
    }

    private Vector2 WorldPoint() => new(200 + player.Next(880), 150 + player.Next(420)); // clear of the buttons

    private void Tap(UiRect cell) => Tap(cell.Center);

    private void Tap(Vector2 at, int button = 0)
    {
        Host.Input.Pointer = at;
        Host.Input.HoldButton(button);
        Host.Step();
        Host.Input.ReleaseButton(button);
        Host.Step();
    }

    private void CheckFile()
    {
        var path = Path.Combine(folder, "Island" + Record.filename + SaveSystem.Extension);
        var onDisk = File.ReadAllBytes(path);
        if (!onDisk.AsSpan().SequenceEqual(SaveFileWriter.ToBytes(Record)))
            Faults.Add($"hour {HoursPlayed}: the file differs from the record in memory");
        if (SaveFileReader.TryRead(onDisk, out var error) is not { } back)
            Faults.Add($"hour {HoursPlayed}: the file does not read back: {error}");
        else if (!SaveFileWriter.ToBytes(back).AsSpan().SequenceEqual(onDisk))
            Faults.Add($"hour {HoursPlayed}: the record read back writes differently");
    }

    private void Check()
    {
        var data = Record;
        var character = PlayerCharacter.Get()!;
        foreach (var (type, value) in data.attributes)
            if (character.GetAttribute(type) is { } def && (value < 0f || value > def.max_value + 0.001f || float.IsNaN(value)))
                Faults.Add($"hour {HoursPlayed}: {type} at {value} outside 0..{def.max_value}");
        var stored = data.stored_items.Values.Where(s => s?.items != null).SelectMany(s => s.items);
        foreach (var (cell, stack) in data.inventory.Concat(data.equipped_items).Concat(stored))
            if (ItemData.Get(stack.item_id) is { } def && (stack.quantity < 1 || stack.quantity > def.inventory_max))
                Faults.Add($"hour {HoursPlayed}: cell {cell} holds {stack.quantity} {stack.item_id}");
        var terrain = Host.Scene.FindComponent<TerrainGenerator>()!;
        foreach (var thing in Host.Scene.FindComponents<Animal>().Select(a => (Name: a.Object.Name, a.Transform.Position))
                     .Concat(Item.GetAll().Where(i => i.Scene == Host.Scene && !i.IsDestroyed).Select(i => (Name: i.Object.Name, i.Transform.Position)))
                     .Append((Name: "Player", character.Transform.Position)))
        {
            var p = thing.Position;
            if (p.X < low.X || p.Z < low.Z || p.X > high.X || p.Z > high.Z) Faults.Add($"hour {HoursPlayed}: {thing.Name} off the island at {p}");
            else if (p.Y < terrain.GroundHeight(p.X, p.Z) - 0.5f) Faults.Add($"hour {HoursPlayed}: {thing.Name} below the ground at {p}, the ground at {terrain.GroundHeight(p.X, p.Z)}");
        }
        lock (errors)
        {
            Faults.AddRange(errors.Select(e => $"hour {HoursPlayed}: logged {e}"));
            errors.Clear();
        }
    }

    public void Dispose()
    {
        ledger.Detach();
        Host.Runtime.Shutdown();
        Log.Sink = oldSink;
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = before;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
