using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class IslandPickUpTests
{
    /// <summary>
    /// On the island as it opens: the lying item nearest the character (keys aside), where it is on a 1280x720
    /// screen, where the first inventory cell draws its icon and how far the next cell stands.
    /// </summary>
    private static (string item, Vector2 at, UiRect icon, int step) Nearest(IslandWorld island)
    {
        island.Host.StepSeconds(3f); // the fade from black; the camera settles behind the character
        var from = island.Character.Transform.Position;
        var camera = Camera.FindMain(island.Scene)!;
        var item = island.Scene.FindComponents<Item>()
            .Where(i => i.data != null && i.Object.Name != Item.KeyName)
            .OrderBy(i => Vector3.Distance(i.Transform.Position, from)).First();
        var box = item.GetComponent<BoxCollider>()!;
        var screen = camera.WorldToScreenPoint(item.Transform.TransformPoint(box.Center));
        var bar = InventoryBar.Get()!;
        var icon = bar.GetSlot(0)!.icon!.Object.GetComponent<RectTransform>()!.ScreenRect;
        int step = (int)MathF.Round(bar.GetSlot(1)!.GetRect()!.ScreenRect.X - bar.GetSlot(0)!.GetRect()!.ScreenRect.X);
        return (item.data!.id, new Vector2(screen.X, screen.Y), icon, step);
    }

    [Fact]
    public void A_tap_on_a_lying_item_walks_there_takes_it_and_the_first_cell_shows_it()
    {
        using var island = new IslandWorld();
        var (id, at, _, _) = Nearest(island);
        Assert.Null(PlayerData.Get()!.GetItemSlot(0));

        island.Host.Tap(at);
        island.Host.WaitUntil(() => InventoryBar.Get()!.GetSlot(0)!.GetItem()?.id == id, 600, $"{id} in the first cell");
        Assert.Equal(1, PlayerData.Get()!.CountItemType(id));
    }

    [SkippableFact]
    public void An_item_clicked_in_the_window_shows_its_icon_in_the_inventory_bar()
    {
        GameProcess.SkipUnlessWindow();
        string id;
        Vector2 at;
        UiRect place;
        int next;
        using (var island = new IslandWorld()) (id, at, place, next) = Nearest(island);
        var icons = Directory.CreateTempSubdirectory("thornvale-icons-").FullName;
        using var game = new GameProcess(new Dictionary<string, string> { ["THORNVALE_SCENE"] = "Island", ["THORNVALE_ICONS"] = icons });
        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(90));
        Thread.Sleep(3500); // the fade from black; the camera settles
        var before = game.Capture("pickup-before");
        Assert.Equal((1280, 720), (before.Width, before.Height));

        WindowPointer.Press(game, (int)at.X, (int)at.Y, 100);
        Thread.Sleep(6000); // a few steps, the pick-up, the bar's redraw and the gain animation
        var after = game.Capture("pickup-after");

        // The cells let a little of the world through, so the empty cell beside the first one stands for what lies
        // under the icon: the first cell is now the item's icon laid over an empty cell.
        int x0 = (int)MathF.Round(place.X), y0 = (int)MathF.Round(place.Y), w = (int)MathF.Round(place.Width), h = (int)MathF.Round(place.Height);
        var icon = PngPixels.ReadRgba(Path.Combine(icons, id + ".png"), w, h);
        double wasEmpty = 0, changed = 0, unexplained = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var b0 = before.Pixel(x0 + x, y0 + y);
                var b1 = before.Pixel(x0 + next + x, y0 + y);
                var a0 = after.Pixel(x0 + x, y0 + y);
                var a1 = after.Pixel(x0 + next + x, y0 + y);
                int i = (y * w + x) * 4;
                double alpha = icon[i + 3] / 255.0;
                double Blend(int c, int under) => icon[i + c] * alpha + under * (1 - alpha);
                wasEmpty += Math.Abs(b0.r - b1.r) + Math.Abs(b0.g - b1.g) + Math.Abs(b0.b - b1.b);
                changed += Math.Abs(a0.r - a1.r) + Math.Abs(a0.g - a1.g) + Math.Abs(a0.b - a1.b);
                unexplained += Math.Abs(a0.r - Blend(0, a1.r)) + Math.Abs(a0.g - Blend(1, a1.g)) + Math.Abs(a0.b - Blend(2, a1.b));
            }
        int n = w * h * 3;
        (wasEmpty, changed, unexplained) = (wasEmpty / n, changed / n, unexplained / n);
        string seen = $"icon of the first cell at {place}: before {wasEmpty:0.0} levels from its neighbour, after {changed:0.0}, {unexplained:0.0} not explained by the {id} icon; see {before.PngPath} and {after.PngPath}";
        Assert.True(wasEmpty < 2 && changed > 3 && unexplained < changed * 0.35, seen + "\n" + game.Output);

        Assert.Equal(0, game.Terminate());
        Directory.Delete(icons, recursive: true);
    }
}
