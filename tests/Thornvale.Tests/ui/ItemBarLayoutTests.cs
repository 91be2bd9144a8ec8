/*
 * Checks that the inventory, the equipment bar and an open chest fit windows of several sizes and
 * shapes. The test first brings up as much of the screen as it can, lays it out for the given
 * size, and collects the screen rectangles of the cells. These are compared with the window's
 * edges, with one another and with the rest of the interface, and a raycast at each cell's centre
 * shows that the cell itself takes the tap.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemBarLayoutTests
{
    // The rest of the screen, and the place kept for the crafting bar.
    private static readonly string[] Others =
    [
        "Gameplay/Status", "Gameplay/Keys", "Gameplay/Clock", "Gameplay/NightAd", "Gameplay/Pause", "Gameplay/Music",
        "Gameplay/Save", "Gameplay/Load", "Gameplay/New", "Gameplay/Search", "Gameplay/Craft", "Gameplay/TextTip",
        "Gameplay/ImageTip", "Gameplay/CraftArea",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 450)]
    public void The_bars_and_an_open_chest_fit_every_window_apart_from_the_rest_and_every_cell_takes_its_own_taps(int width, int height)
    {
        using var bars = ItemBarsWorld.Start(width, height);
        bars.Data.day_time = 22f; // the night advert is up too
        bars.World.UI.ShowTextTip("背包好像满了");
        bars.World.UI.ShowImageTip(Assets.Sprites["icon_key"]);
        bars.OpenChest(12);
        // Cells count from 0, so i14 and b11 are the last of 15 inventory cells and 12 chest
        // cells.
        bars.Fill("i0=wood*12 i14=stone*3 e0=axe b11=wood*2");
        bars.Tap("i14");
        var ui = bars.World.Scene.GetSystem<UiSystem>()!;
        // Laid out again after the chest, tips and selection have come up, so the rectangles read
        // below belong to this state and size.
        ui.Layout(width, height);

        var cells = new ItemSlotPanel[] { ItemBarsWorld.Inventory, ItemBarsWorld.Equipment, ItemBarsWorld.Storage }
            .SelectMany(b => b.slots).Where(s => s.Object.ActiveInHierarchy).ToList();
        Assert.Equal(15 + 4 + 12, cells.Count);
        var rects = cells.Select(s => (name: s.Object.PathFrom(bars.World.UI.Object), r: s.GetRect()!.ScreenRect)).ToList();
        // The layout is drawn for 1280x720 and scaled to the window, so the least cell size of 50
        // scales with it.
        float scale = Canvas.ScaleFor(1280, 720, width, height);
        foreach (var (name, r) in rects)
        {
            // Half a pixel is allowed at the right and bottom for rounding in the scaled layout.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{name} {r} leaves {width}x{height}");
            Assert.True(r.Width >= 50 * scale && r.Height >= 50 * scale, $"{name} {r} is too small to tap");
        }
        var others = Others.Select(p => (name: p, r: bars.World.Get<RectTransform>(p).ScreenRect)).ToList();
        var panel = (name: "StoragePanel", r: bars.World.Get<RectTransform>("Gameplay/StoragePanel").ScreenRect);
        // The chest counts here as its whole panel, not as cells, so its frame must keep clear of
        // the other widgets too.
        var barRects = rects.Where(c => !c.name.Contains("StoragePanel")).Append(panel).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].name} overlaps {rects[j].name}");
        foreach (var a in barRects)
            foreach (var b in others)
                Assert.False(Overlap(a.r, b.r), $"{a.name} {a.r} overlaps {b.name} {b.r}");

        foreach (var slot in cells)
        {
            var hit = ui.Raycast(slot.GetRect()!.ScreenRect.Center);
            // A hit on a direct child, such as a picture in the cell, still counts as the cell's
            // own.
            Assert.True(hit != null && (hit.Value.Object == slot.Object || hit.Value.Object.Parent == slot.Object),
                $"{slot.Object.PathFrom(bars.World.UI.Object)} is covered by {hit?.Object.Name}");
        }

        // Counts stay readable and the title of the selected end cell stays on the screen.
        var count = ItemBarsWorld.Cell("i0").value!;
        // Font size times pixel scale is the height on the screen, which must be at least 10
        // pixels even in the smallest window.
        Assert.True(count.Enabled && count.FontSize * count.Object.GetComponent<RectTransform>()!.PixelScale.Y >= 10f);
        var title = ItemBarsWorld.Cell("i14").title!;
        var t = title.Object.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(title.Enabled && t.X >= 0 && t.Right <= width && t.Y >= 0, $"the title {t} leaves {width}x{height}");
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap: one ending at 100
    /// and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
