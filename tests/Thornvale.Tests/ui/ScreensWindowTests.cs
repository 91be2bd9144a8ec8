using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The item menu and the crafting screen in the real window, pressed with the real pointer. Where to press is read
/// off the same island on the headless host, taken through the same steps.
/// </summary>
public class ScreensWindowTests
{
    private static Vector2 At(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static Vector2 At(IslandWorld island, string path) => At(TheUI.Get()!.Object.Find(path)!.GetComponent<RectTransform>()!);

    private static void Press(GameProcess game, Vector2 at, int holdMs = 120, int thenMs = 700)
    {
        WindowPointer.Press(game, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), holdMs);
        Thread.Sleep(thenMs);
    }

    // Share of the pixels along the middle of a bar's fill drawn in the fill's colour.
    private static double Filled(Screenshot shot, UiRect fill, (int r, int g, int b) colour)
    {
        int y = (int)fill.Center.Y, n = 0, hits = 0;
        for (int x = (int)fill.X + 2; x < (int)fill.Right - 2; x++, n++)
        {
            var p = shot.Pixel(x, y);
            if (Math.Abs(p.r - colour.r) + Math.Abs(p.g - colour.g) + Math.Abs(p.b - colour.b) < 70) hits++;
        }
        return hits / (double)n;
    }

    // Share of the pixels inside two cells that differ clearly: an item's icon against an empty cell beside it.
    private static double CellsDiffer(Screenshot shot, UiRect a, UiRect b)
    {
        int n = 0, differ = 0;
        for (int y = 6; y < (int)a.Height - 6; y++)
            for (int x = 6; x < (int)a.Width - 6; x++, n++)
            {
                var p = shot.Pixel((int)a.X + x, (int)a.Y + y);
                var q = shot.Pixel((int)b.X + x, (int)b.Y + y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) differ++;
            }
        return differ / (double)n;
    }

    private static (Vector2 cell, Vector2 eat, Vector2 save, UiRect hunger, UiRect first, UiRect empty) EatPlaces()
    {
        using var island = new IslandWorld();
        island.Host.StepSeconds(3f);
        island.Record.SetAttributeValue(AttributeType.Hunger, 40f);
        island.Record.AddItemAt("berry", 0, 1, 40f);
        island.Host.StepSeconds(0.2f);
        var bar = InventoryBar.Get()!;
        island.Host.Input.Pointer = At(bar.GetSlot(0)!);
        island.Host.Input.HoldButton(0);
        island.Host.StepSeconds(0.8f);
        island.Host.Input.ReleaseButton(0);
        island.Host.StepSeconds(0.3f);
        var eat = ScreensWorld.Button(ActionSelectorUI.Get()!, "吃");
        var places = (At(bar.GetSlot(0)!), At(eat), At(island, "Gameplay/Save"),
            TheUI.Get()!.Object.Find("Gameplay/Status/Hunger/Fill")!.GetComponent<RectTransform>()!.ScreenRect,
            bar.GetSlot(0)!.GetRect()!.ScreenRect, bar.GetSlot(1)!.GetRect()!.ScreenRect);
        island.Host.Tap(places.Item2);
        island.Host.Step(3);
        Assert.Equal(0, island.Record.CountItemType("berry")); // the same steps eat it on the headless host
        return places;
    }

    [SkippableFact]
    public void A_long_press_on_berries_opens_their_menu_and_eat_fills_the_hunger_bar_and_empties_the_cell()
    {
        GameProcess.SkipUnlessWindow();
        var (cell, eat, save, hunger, first, empty) = EatPlaces();
        using var file = new IslandSave(r =>
        {
            r.SetAttributeValue(AttributeType.Health, 100f);
            r.SetAttributeValue(AttributeType.Hunger, 40f);
            r.SetAttributeValue(AttributeType.Thirst, 80f);
            r.SetAttributeValue(AttributeType.Happiness, 80f);
            r.AddItemAt("berry", 0, 1, 40f);
        });
        using var game = new GameProcess(file.Environment());
        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(90));
        Thread.Sleep(3500); // the fade from black; the camera settles
        var before = game.Capture("eat-before");

        Press(game, cell, holdMs: 800, thenMs: 500);
        var menu = game.Capture("eat-menu");
        Press(game, eat, thenMs: 1200);
        var after = game.Capture("eat-after");
        var written = file.Written;
        Press(game, save, thenMs: 1500);
        Assert.Equal(0, game.Terminate());

        string shots = $"see {before.PngPath}, {menu.PngPath} and {after.PngPath}";
        var button = menu.Mean((int)eat.X, (int)eat.Y, 6);
        Assert.True(Screenshot.Distance(button, before.Mean((int)eat.X, (int)eat.Y, 6)) > 30, $"no menu button drawn at {eat}; {shots}");
        // The shore's waves move behind it, so the menu's going is told by its dark button no longer being there.
        Assert.True(Screenshot.Distance(after.Mean((int)eat.X, (int)eat.Y, 6), button) > 60, $"the menu stayed; {shots}");
        double was = Filled(before, hunger, (245, 165, 36)), now = Filled(after, hunger, (245, 165, 36));
        Assert.True(was is > 0.3 and < 0.5 && now - was > 0.05, $"hunger bar {was:P0} full before, {now:P0} after; {shots}");
        // The first cell now looks like the empty one beside it; before, the berry set it apart.
        double was_icon = CellsDiffer(before, first, empty), now_icon = CellsDiffer(after, first, empty);
        Assert.True(was_icon > 0.1 && now_icon < 0.03, $"first cell against an empty one: {was_icon:P0} apart before, {now_icon:P0} after; {shots}");

        Assert.True(file.Written > written, "the save button wrote the record");
        var record = file.Read();
        Assert.Equal(0, record.CountItemType("berry"));
        Assert.InRange(record.GetAttributeValue(AttributeType.Hunger), 46f, 48.01f);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    private static (Vector2 craft, Vector2 tools, Vector2 axe, Vector2 button, Vector2 save, UiRect info, UiRect first, UiRect empty) CraftPlaces()
    {
        using var island = new IslandWorld();
        island.Host.StepSeconds(3f);
        island.Record.AddItemAt("wood", 0, 2, 0f);
        island.Record.AddItemAt("stone", 1, 2, 0f);
        island.Host.StepSeconds(0.2f);
        var craft = At(island, "Gameplay/Craft");
        island.Host.Tap(craft);
        island.Host.StepSeconds(0.5f);
        var tools = CraftBar.Get()!.slots.First(s => s.group!.title == "工具");
        island.Host.Tap(At(tools));
        island.Host.StepSeconds(0.5f);
        var axe = CraftSubBar.Get()!.slots.First(s => s.GetCraftable()?.id == "axe");
        island.Host.Tap(At(axe));
        island.Host.StepSeconds(0.7f);
        var info = CraftInfoPanel.Get()!;
        var places = (craft, At(tools), At(axe), At(info.craft_btn!), At(island, "Gameplay/Save"), info.GetComponent<RectTransform>()!.ScreenRect,
            InventoryBar.Get()!.GetSlot(0)!.GetRect()!.ScreenRect, InventoryBar.Get()!.GetSlot(1)!.GetRect()!.ScreenRect);
        Assert.True(info.craft_btn!.IsInteractable());
        island.Host.Tap(places.Item4);
        island.Host.Step(3);
        Assert.Equal(1, island.Record.CountItemType("axe")); // the same steps craft it on the headless host
        return places;
    }

    [SkippableFact]
    public void The_crafting_screen_crafts_an_axe_from_wood_and_stone_into_the_bag()
    {
        GameProcess.SkipUnlessWindow();
        var (craft, tools, axe, button, save, info, first, empty) = CraftPlaces();
        using var file = new IslandSave(r =>
        {
            r.AddItemAt("wood", 0, 2, 0f);
            r.AddItemAt("stone", 1, 2, 0f);
        });
        using var game = new GameProcess(file.Environment());
        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(90));
        Thread.Sleep(3500);
        var before = game.Capture("craft-before");

        Press(game, craft);
        Press(game, tools);
        Press(game, axe, thenMs: 1000);
        var open = game.Capture("craft-recipe");
        Press(game, button, thenMs: 1200);
        var after = game.Capture("craft-after");
        Press(game, save, thenMs: 1500);
        Assert.Equal(0, game.Terminate());

        string shots = $"see {before.PngPath}, {open.PngPath} and {after.PngPath}";
        int x0 = (int)info.X, y0 = (int)info.Y, w = (int)info.Width, h = (int)info.Height;
        Assert.True(open.ChangedFraction(before, x0, y0, w, h) > 0.5, $"no recipe panel at {info}; {shots}");
        Assert.True(after.ChangedFraction(before, x0, y0, w, h) < 0.25, $"the recipe panel stayed open; {shots}");
        double icon = CellsDiffer(after, first, empty);
        Assert.True(icon > 0.05, $"the first cell shows nothing against the empty one beside it ({icon:P0} apart); {shots}");

        var record = file.Read();
        Assert.Equal(1, record.CountItemType("axe"));
        Assert.Equal((0, 0), (record.CountItemType("wood"), record.CountItemType("stone")));
        Assert.Equal("axe", record.GetItemSlot(0)?.item_id);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
