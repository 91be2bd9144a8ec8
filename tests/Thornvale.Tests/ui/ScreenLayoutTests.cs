/*
 * Fills the gameplay screen with crafting panels, tips, storage and an item menu, and checks the
 * layout at five window sizes. The test builds a catalogue of long recipes, opens everything
 * together, lets it settle and lays the interface out again. It then measures rectangles: panels
 * inside the window and clear of each other, tap targets hit by a raycast at their centre, and
 * buttons and captions large enough to use.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ScreenLayoutTests
{
    // The image tip may pass over a corner of the recipe panel for its three seconds; it never reaches a cell or the button.
    private static readonly string[] Hud =
    [
        "Gameplay/Status", "Gameplay/Keys", "Gameplay/Clock", "Gameplay/NightAd", "Gameplay/Pause", "Gameplay/Music",
        "Gameplay/Save", "Gameplay/Load", "Gameplay/New", "Gameplay/Search", "Gameplay/Craft", "Gameplay/TextTip",
        "Gameplay/InventoryArea", "Gameplay/EquipArea", "Gameplay/StoragePanel",
    ];

    /// <summary>
    /// Kept apart from Hud because these panels are checked against each Hud entry and against one
    /// another.
    /// </summary>
    private static readonly string[] Crafting = ["Gameplay/CraftArea/Bar", "Gameplay/CraftArea/SubBar", "Gameplay/CraftArea/Info"];

    /// <summary>
    /// The limits follow the window size: at 800 by 450 the smallest caption allowed is 10 * 450 /
    /// 720 = 6.25 pixels, while at 720 lines or more it stays at 10.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 450)]
    public void The_fullest_crafting_screen_and_the_item_menu_fit_every_window_beside_the_rest_and_take_their_own_taps(int width, int height)
    {
        var kit = new GroupData { title = "kit" };
        var parts = Enumerable.Range(0, 3).Select(k => new ItemData { id = $"part{k}", title = $"部件{k}", inventory_max = 9 }).ToArray();
        var recipes = Enumerable.Range(0, 12).Select(k => new ItemData
        {
            id = $"r{k}", title = $"配方{k}", groups = [kit], craftable = true, craft_sort_order = k,
            desc = "一段足足有两行那么长的说明文字，写的是这件东西的用处。", craft_items = parts, craft_near = new GroupData { title = "工作台" },
        }).ToArray();
        var tool = new ItemData { id = "tool", title = "工具", inventory_max = 1, actions = Enumerable.Range(0, 6).Select(k => new SAction { title = $"动作{k}" }).ToArray() };
        var files = new FileContentStore(AssetPaths.Root);
        using var world = UiWorld.Start(width: width, height: height, prepare: () => TestCatalog.LoadItems([.. parts, .. recipes, tool]), build: scene =>
        {
            scene.Spawn(files.FindTemplate("ActionSelector")!);
            scene.CreateObject("Player").AddComponent<PlayerCharacter>();
        });
        world.UI.ShowTextTip("材料不足");
        world.UI.ShowImageTip(Assets.Sprites["icon_key"]);
        StorageBar.Get()!.ShowStorage("chest", 12);
        CraftBar.Get()!.ToggleBar();
        CraftSubBar.Get()!.ShowCategory(kit);
        CraftInfoPanel.Get()!.ShowData(recipes[0]);
        // Slot 14 holds the tool whose six actions give the menu its six buttons.
        world.Data.AddItemAt("tool", 14, 1, 0f);
        world.Host.StepSeconds(1f); // slid and faded in
        var menu = ActionSelectorUI.Get()!;
        menu.Show(PlayerCharacter.Get()!, InventoryBar.Get()!.GetSlot(14)!);
        world.Host.StepSeconds(0.3f);
        var ui = world.Scene.GetSystem<UiSystem>()!;
        // Laid out once more after the last step, so that the rectangles read below match the open
        // menu and this window size.
        ui.Layout(width, height);

        UiRect Rect(string path) => world.Get<RectTransform>(path).ScreenRect;
        // Half a pixel of slack lets rounding at the right and bottom edges pass; left and top get
        // none.
        var screen = new UiRect(0, 0, width + 0.5f, height + 0.5f);
        // The item menu goes last: Take(Crafting.Length) below leaves it out of the overlap checks
        // against Hud, and mine[^1] picks it for its own check.
        var mine = Crafting.Select(p => (name: p, r: Rect(p))).Append((name: "item menu", r: menu.panel!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        foreach (var (name, r) in mine)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= screen.Width && r.Bottom <= screen.Height, $"{name} {r} leaves {width}x{height}");
        foreach (var (name, r) in mine.Take(Crafting.Length))
            foreach (var other in Hud)
                Assert.False(Overlap(r, Rect(other)), $"{name} {r} overlaps {other} {Rect(other)}");
        for (int i = 0; i < Crafting.Length; i++)
            for (int j = i + 1; j < Crafting.Length; j++)
                Assert.False(Overlap(mine[i].r, mine[j].r), $"{mine[i].name} overlaps {mine[j].name}");
        Assert.False(Overlap(mine[^1].r, InventoryBar.Get()!.GetSlot(14)!.title!.Object.GetComponent<RectTransform>()!.ScreenRect),
            "the item menu covers its cell's title");

        var targets = CraftBar.Get()!.slots.Cast<Component>().Concat(CraftSubBar.Get()!.slots).Concat(CraftInfoPanel.Get()!.craft_slots.Where(c => c.Object.ActiveSelf))
            .Append(CraftInfoPanel.Get()!.craft_btn!).Concat(menu.ShownButtons());
        foreach (var target in targets)
        {
            var r = target.GetComponent<RectTransform>()!.ScreenRect;
            var hit = ui.Raycast(r.Center);
            // A hit on the target itself or on its direct child, such as a caption, counts;
            // anything else lies on top of it.
            Assert.True(hit != null && (hit.Value.Object == target.Object || hit.Value.Object.Parent == target.Object),
                $"{target.Object.Name} at {r} is covered by {hit?.Object.Name}");
            // Forty units of the 1280 by 720 layout, brought to this window by the canvas scale.
            Assert.True(r.Height >= 40f * Canvas.ScaleFor(1280, 720, width, height), $"{target.Object.Name} {r} is too small to tap");
        }
        // Captions stay readable: no text of the crafting screen below ten pixels.
        foreach (var text in world.Find("Gameplay/CraftArea").GetComponentsInChildren<UiText>())
            Assert.True(text.FontSize * text.Object.GetComponent<RectTransform>()!.PixelScale.Y >= 10f * Math.Min(1f, height / 720f) - 0.01f || !text.Enabled,
                $"{text.Object.Name} is drawn at {text.FontSize * text.Object.GetComponent<RectTransform>()!.PixelScale.Y} pixels");
        Assert.Equal(6, menu.ShownButtons().Count());
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as one ending at 100 and the
    /// next starting at 100, do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
