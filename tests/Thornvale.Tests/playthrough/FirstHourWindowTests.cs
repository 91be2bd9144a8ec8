using System.Diagnostics;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The start of a new game in the real window, played with the real pointer and keys: the start screen, a walk,
/// sticks and stones by the old camp, an axe from the crafting screen, a tree, a campfire, the pause panel's save,
/// the window closed and the game started again. Between steps the test presses the save button and reads the file
/// through the game's reader: where the character stands tells, through the same island on the headless host, where
/// the window shows what it taps next.
/// </summary>
public sealed class FirstHourWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-firsthour-window-").FullName;
    private readonly IslandMap map;
    private GameProcess game = null!;
    private DateTime lastSave;

    public FirstHourWindowTests()
    {
        GameProcess.SkipUnlessWindow();
        map = new IslandMap();
    }

    public void Dispose()
    {
        game?.Dispose();
        map?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(folder, IslandSave.Scene + IslandSave.Name + SaveSystem.Extension);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private void Start()
    {
        game = new GameProcess(new Dictionary<string, string> { ["THORNVALE_DATA"] = folder });
        game.WaitForLine("INFO: Scene Start is on screen", TimeSpan.FromSeconds(60));
        game.WaitForButton("新游戏", Patience);
    }

    /// <summary>Presses a start-screen button and waits until the island's own buttons are uncovered by the fade.</summary>
    private void EnterIsland(string button)
    {
        int from = game.Lines.Count;
        game.PressButton(button);
        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(60));
        var watch = Stopwatch.StartNew();
        while (!game.Buttons(from).ContainsKey("保存"))
        {
            if (watch.Elapsed > Patience) throw new TimeoutException($"the island's buttons never showed:\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Presses the save button and reads back the file it wrote. A press while the island still fades in from black
    /// lands on the fade, so one that wrote nothing is made again.
    /// </summary>
    private PlayerData Save(string button = "保存")
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            game.PressButton(button);
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < TimeSpan.FromSeconds(2.5))
            {
                var record = File.Exists(SavePath) ? SaveFileReader.TryRead(File.ReadAllBytes(SavePath), out _) : null;
                if (record != null && record.last_save != lastSave)
                {
                    lastSave = record.last_save;
                    return record;
                }
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"the save button wrote nothing to {SavePath}:\n{game.Output}");
    }

    /// <summary>Saves every little while until the record shows the step done.</summary>
    private PlayerData SaveUntil(Func<PlayerData, bool> done, string what, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var record = Save();
            if (done(record)) return record;
            if (watch.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"gave up waiting for {what}; shown {Look("firsthour-gave-up").PngPath}");
            Thread.Sleep(250);
        }
    }

    /// <summary>Saves until the character has stood still between two saves.</summary>
    private PlayerData StandingStill(PlayerData record)
    {
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(200);
            var next = Save();
            if (Vector3.Distance(next.current_pos, record.current_pos) < 0.02f) return next;
            record = next;
        }
        throw new Xunit.Sdk.XunitException("the character never stood still");
    }

    // The part of the window where a tap lands in the world rather than on the interface.
    private static bool InWorld(Vector2? p) => p is { X: > 40 and < 1160, Y: > 180 and < 550 };

    private static void Tap(GameProcess game, Vector2 at, int holdMs = 100) =>
        WindowPointer.Press(game, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), holdMs);

    /// <summary>Taps a world point once the camera, settled behind the character, shows it; walks closer first when it does not.</summary>
    private PlayerData TapInWorld(PlayerData record, Vector3 point, string what)
    {
        for (int leg = 0; leg < 6; leg++)
        {
            Vector3 at = record.current_pos;
            Thread.Sleep(600); // the camera catches up with the character
            var screen = map.Screen(at, point);
            if (InWorld(screen))
            {
                Tap(game, screen!.Value);
                return record;
            }
            // A tap on the ground a few steps towards it, as far as the view reaches.
            var way = Vector3.Normalize((point - at) with { Y = 0 });
            var step = new[] { 9f, 7f, 5f, 3.5f, 2f }.Select(d => at + way * d).Select(p => map.Screen(at, p with { Y = map.Ground(p.X, p.Z) }))
                .FirstOrDefault(InWorld);
            Assert.True(step != null, $"no ground towards {what} is in view from {at}");
            Tap(game, step!.Value);
            record = StandingStill(Save());
        }
        throw new Xunit.Sdk.XunitException($"{what} never came into view");
    }

    private PlayerData Take(PlayerData record, Vector3 point, string item, string what)
    {
        int before = record.CountItemType(item);
        record = TapInWorld(record, point, what);
        // The character stops where the item lay before it takes it, so this save has it standing still.
        return SaveUntil(r => r.CountItemType(item) > before, $"{what} taken");
    }

    /// <summary>Crafts through the crafting screen; an item's closes it again (its craft button would call a build off).</summary>
    private void Craft(string id)
    {
        var (open, category, recipe, craft) = map.CraftPlaces(id);
        foreach (var at in new[] { open, category, recipe })
        {
            Tap(game, at);
            Thread.Sleep(450);
        }
        Tap(game, craft);
        Thread.Sleep(300);
        if (CraftData.Get(id) is not ItemData) return;
        Tap(game, open); // out of the way of taps in the world
        Thread.Sleep(300);
    }

    /// <summary>A capture of the window, taken again while a lightning flash washes the world out white.</summary>
    private Screenshot Look(string name)
    {
        for (int i = 0; ; i++)
        {
            var shot = game.Capture(name);
            int white = 0, n = 0;
            for (int y = 200; y < 540; y += 4)
                for (int x = 340; x < 1140; x += 4, n++)
                    if (shot.Pixel(x, y) is { r: > 235, g: > 235, b: > 235 }) white++;
            if (white < n / 4 || i == 10) return shot;
            Thread.Sleep(200);
        }
    }

    // Grey stone pixels within a square round a point: a campfire's ring on the grass. Its flames go out in the
    // rain, so they are not looked for.
    private static int Stones(Screenshot shot, Vector2 at, int radius = 35)
    {
        int n = 0;
        for (int y = (int)at.Y - radius; y < (int)at.Y + radius; y++)
            for (int x = (int)at.X - radius; x < (int)at.X + radius; x++)
                if (shot.Pixel(x, y) is var (r, g, b) && Math.Abs(r - g) < 18 && Math.Abs(g - b) < 18 && r is > 70 and < 190) n++;
        return n;
    }

    private static double Brightness(Screenshot shot, int x, int y, int w, int h)
    {
        var (r, g, b) = shot.MeanOf(x, y, w, h);
        return (r + g + b) / 3;
    }

    [SkippableFact]
    public void A_new_game_from_the_start_screen_to_an_axe_a_felled_tree_and_a_fire_that_a_restart_finds_as_it_was()
    {
        Start();
        var start = Look("firsthour-start");
        Assert.True(start.DistinctColours() > 200, $"the start screen is nearly blank; see {start.PngPath}");
        EnterIsland("新游戏");
        var record = Save();
        Assert.Empty(record.inventory);
        Assert.Equal(1, record.day);
        var arrived = record.current_pos;
        Assert.True(Vector3.Distance(arrived, map.Position("PlayerStart")) < 1f, $"a new game starts at {arrived}");

        // A few steps inland on the keys.
        game.Xdotool("keydown w");
        Thread.Sleep(700);
        game.Xdotool("keyup w");
        record = StandingStill(Save());
        Assert.True(Vector3.Distance(record.current_pos, arrived) > 1.5f, $"the W key moved the character from {arrived} to {record.current_pos}");

        // Sticks and stones by the old camp and on the beach, each taken by a tap where it lies.
        var empty = Look("firsthour-island");
        record = Take(record, map.Middle("OldCamp Stick 1"), "wood", "the first stick");
        record = Take(record, map.Middle("OldCamp Stick 2"), "wood", "the second stick");
        record = Take(record, map.Middle("OldCamp Stone 1"), "stone", "a stone by the camp");
        record = Take(record, map.Middle("Stone 009"), "stone", "the stone on the beach");
        Assert.Equal((2, 2), (record.CountItemType("wood"), record.CountItemType("stone")));
        var gathered = Look("firsthour-gathered");
        var cell = map.InventoryCell(0);
        Assert.True(gathered.ChangedFraction(empty, (int)cell.X + 6, (int)cell.Y + 6, (int)cell.Width - 12, (int)cell.Height - 12) > 0.1,
            $"the first cell shows no wood; see {empty.PngPath} and {gathered.PngPath}");

        // An axe from the crafting screen.
        Craft("axe");
        record = SaveUntil(r => r.CountItemType("axe") == 1, "the axe crafted");
        Assert.Equal((0, 0), (record.CountItemType("wood"), record.CountItemType("stone")));
        int axeCell = record.inventory.Single(p => p.Value.item_id == "axe").Key;

        // Into the hand from its item menu.
        var axeAt = map.InventoryCell(axeCell).Center;
        Screenshot menu = null!;
        // Now and then the menu takes no press on a busy machine (a few runs in twenty, cause not found yet); the
        // player then taps the hand cell with the axe selected, and failing that opens the menu again.
        for (int attempt = 0; attempt < 3 && Save().GetEquippedItemSlot(0)?.item_id != "axe"; attempt++)
        {
            Tap(game, axeAt, holdMs: 800);
            menu = Look($"firsthour-axe-menu-{attempt}");
            game.PressButton("装备");
            if (Save().GetEquippedItemSlot(0)?.item_id != "axe") Tap(game, map.EquipCell(0).Center);
        }
        record = SaveUntil(r => r.GetEquippedItemSlot(0)?.item_id == "axe", $"the axe in the hand (see {menu.PngPath})");
        Assert.Equal(0, record.CountItemType("axe"));

        // The nearest tree, struck until it falls, its wood gathered.
        const string tree = "Tree 110";
        string treeId = map.SceneId(tree);
        record = TapInWorld(record, map.Middle(tree), "the tree");
        record = SaveUntil(r => r.IsObjectRemoved(treeId), "the tree felled", 30);
        Assert.True(record.GetEquippedItemSlot(0)!.durability < ((ItemData)CraftData.Get("axe")!).durability, "felling did not wear the axe");
        record = StandingStill(record);
        foreach (var wood in record.dropped_items.Values.Where(d => d.item_id == "wood").ToList())
            record = Take(record, (Vector3)wood.pos + new Vector3(0f, 0.14f, 0f), "wood", "the tree's wood");
        Assert.Equal(3, record.CountItemType("wood"));

        // Two more stones, then a campfire from the crafting screen, placed with a tap on the ground.
        record = Take(record, map.Middle("OldCamp Stone 2"), "stone", "a second stone by the camp");
        record = Take(record, map.Middle("OldCamp Stone 3"), "stone", "a third stone by the camp");
        var spot = map.BuildSpot("campfire", record.current_pos + new Vector3(2.5f, 0f, 0f),
            record.dropped_items.Values.Select(d => (Vector3)d.pos).Append(map.Position("OldCamp Campfire")));
        var spotOnScreen = map.Screen(record.current_pos, spot);
        Assert.True(InWorld(spotOnScreen), $"the fire's spot {spot} is out of view");
        var unlit = Look("firsthour-unlit");
        Craft("campfire");
        game.Xdotool($"mousemove --window {game.WindowId()} {(int)spotOnScreen!.Value.X} {(int)spotOnScreen.Value.Y}");
        Thread.Sleep(400); // the preview follows the pointer there
        var preview = Look("firsthour-preview");
        var caption = map.Rect("Gameplay/BuildMode");
        Assert.True(preview.ChangedFraction(unlit, (int)caption.X, (int)caption.Y, (int)caption.Width, (int)caption.Height) > 0.03,
            $"no build-mode caption; see {unlit.PngPath} and {preview.PngPath}");
        Tap(game, spotOnScreen.Value);
        record = SaveUntil(r => r.built_constructions.Values.Any(b => b.construction_id == "campfire"), "the campfire built");
        var fire = record.built_constructions.Values.Single(b => b.construction_id == "campfire");
        Assert.True(Vector3.Distance(fire.pos, spot) < 0.6f, $"the campfire stands at {(Vector3)fire.pos}, tapped at {spot}");
        Assert.Equal((0, 0), (record.CountItemType("wood"), record.CountItemType("stone")));
        Assert.Equal(10, record.GetUniqueID(fire.uid + Firepit.FireSuffix));

        // The pause panel stops the clock and covers the screen's buttons; resumed, the save button writes the game.
        record = StandingStill(record);
        var playing = Look("firsthour-playing");
        var fireOnScreen = map.Screen(record.current_pos, fire.pos)!.Value;
        Assert.True(Stones(playing, fireOnScreen) > 300 && Stones(unlit, spotOnScreen.Value) < 100,
            $"{Stones(unlit, spotOnScreen.Value)} stone pixels at the spot before, {Stones(playing, fireOnScreen)} after; see {unlit.PngPath} and {playing.PngPath}");
        game.PressButton("暂停");
        game.WaitForButton("继续游戏", Patience);
        Thread.Sleep(700); // the panel fades in
        var paused = Look("firsthour-paused");
        Assert.DoesNotContain("保存", game.Buttons().Keys);
        Assert.True(Brightness(paused, 330, 180, 820, 370) < Brightness(playing, 330, 180, 820, 370) - 20,
            $"the pause panel does not dim the world; see {playing.PngPath} and {paused.PngPath}");
        game.PressButton("继续游戏");
        game.WaitForButton("保存", Patience);
        record = Save();
        var before = Look("firsthour-before-close");
        var windowId = game.WindowId();
        WindowCloser.RequestClose(windowId);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"the window did not close:\n{game.Output}");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        game.Dispose();

        // Started again, 开始游戏 continues where it stopped.
        Start();
        EnterIsland("开始游戏");
        var loaded = Save(); // once the fade from black is over
        var again = Look("firsthour-again");
        Assert.Equal(record.inventory.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity)),
            loaded.inventory.ToDictionary(p => p.Key, p => (p.Value.item_id, p.Value.quantity)));
        Assert.Equal("axe", loaded.GetEquippedItemSlot(0)?.item_id);
        Assert.True(loaded.IsObjectRemoved(treeId));
        Assert.Equal(record.built_constructions.Keys.ToHashSet(), loaded.built_constructions.Keys.ToHashSet());
        Assert.True(Vector3.Distance(loaded.current_pos, record.current_pos) < 0.1f, $"back at {(Vector3)loaded.current_pos}, left at {(Vector3)record.current_pos}");
        string shots = $"see {before.PngPath} and {again.PngPath}";
        // The equipment cells are see-through and the world behind them is lit otherwise after the restart, so what
        // they hold is read from the record above, not compared on screen.
        Assert.True(again.ChangedFraction(before, 330, 180, 820, 370) < 0.25, $"the world looks different; {shots}");
        Assert.True(Stones(again, map.Screen(loaded.current_pos, fire.pos)!.Value) > 300, $"no campfire where it was built; {shots}");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
