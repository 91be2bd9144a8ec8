/*
 * Plays three stories twice: eating a berry, crafting an axe and building a campfire. A Places
 * method first goes through the steps on a headless IslandWorld, asserts that the record came out
 * right and returns the screen positions it used. The test then seeds an IslandSave with the same
 * items, starts GameProcess on it, presses those positions and takes screenshots. The pixel
 * helpers judge the pictures, and the record written by the save button is read back at the end.
 * Items and presses must stay alike in both halves.
 */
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

    /// <summary>
    /// holdMs is how long the button stays down: the default is a tap, 800 is the long press that
    /// opens an item's menu. thenMs gives the game time to react before the next press or capture.
    /// </summary>
    private static void Press(GameProcess game, Vector2 at, int holdMs = 120, int thenMs = 700)
    {
        WindowPointer.Press(game, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), holdMs);
        Thread.Sleep(thenMs);
    }

    // Share of the pixels along the middle of a bar's fill drawn in the fill's colour.
    private static double Filled(Screenshot shot, UiRect fill, (int r, int g, int b) colour)
    {
        // One row at half height is sampled, two pixels short of either end to keep off the edges.
        // The rectangle spans the whole bar, so the share of matching pixels is how full it is.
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
        // Both cells are read at the same offsets, so a background they share cancels out; six
        // pixels on each side are left out to skip the borders. The size comes from the first
        // cell, so both must be equally large.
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
        // Held for 0.8 seconds in all, matching the 800 milliseconds the window test holds the
        // real pointer.
        island.Host.Input.HoldButton(0);
        island.Host.StepSeconds(0.8f);
        island.Host.Input.ReleaseButton(0);
        island.Host.StepSeconds(0.3f);
        var eat = ScreensWorld.Button(ActionSelectorUI.Get()!, "吃");
        // Gathered before the tap on eat, while the menu is open and laid out. The last two
        // rectangles are slot 0 with the berry and slot 1, which is empty.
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
        // The same berry and hunger as in EatPlaces, so the positions found there hold; the other
        // attributes are set to fixed values as well.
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
        // Taken before the save button is pressed, so that a later value shows that the press
        // wrote the file and not an earlier save.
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
        // From the seeded 40 this is a gain of 6 to 8, with 0.01 over for float rounding.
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
        // Category and recipe are picked by title and id, not by place in the bar, so reordering
        // the catalogue only moves the returned positions along.
        var tools = CraftBar.Get()!.slots.First(s => s.group!.title == "工具");
        island.Host.Tap(At(tools));
        island.Host.StepSeconds(0.5f);
        var axe = CraftSubBar.Get()!.slots.First(s => s.GetCraftable()?.id == "axe");
        island.Host.Tap(At(axe));
        island.Host.StepSeconds(0.7f);
        var info = CraftInfoPanel.Get()!;
        // Taken before the tap on Item4, the craft button, while the recipe panel is still open.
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

        // Each press needs what the one before it opened: the bar, then the category, then the
        // recipe, whose panel gets a longer wait before its picture.
        Press(game, craft);
        Press(game, tools);
        Press(game, axe, thenMs: 1000);
        var open = game.Capture("craft-recipe");
        Press(game, button, thenMs: 1200);
        var after = game.Capture("craft-after");
        Press(game, save, thenMs: 1500);
        Assert.Equal(0, game.Terminate());

        string shots = $"see {before.PngPath}, {open.PngPath} and {after.PngPath}";
        // Opening the panel must change over half of its rectangle against the shot before; once
        // the axe is made, under a quarter may still differ, which leaves room for the world
        // moving behind it.
        int x0 = (int)info.X, y0 = (int)info.Y, w = (int)info.Width, h = (int)info.Height;
        Assert.True(open.ChangedFraction(before, x0, y0, w, h) > 0.5, $"no recipe panel at {info}; {shots}");
        Assert.True(after.ChangedFraction(before, x0, y0, w, h) < 0.25, $"the recipe panel stayed open; {shots}");
        // The axe lands in the first cell, freed by the wood, and the second is empty once the
        // stone is spent, so the two can be compared.
        double icon = CellsDiffer(after, first, empty);
        Assert.True(icon > 0.05, $"the first cell shows nothing against the empty one beside it ({icon:P0} apart); {shots}");

        var record = file.Read();
        Assert.Equal(1, record.CountItemType("axe"));
        Assert.Equal((0, 0), (record.CountItemType("wood"), record.CountItemType("stone")));
        Assert.Equal("axe", record.GetItemSlot(0)?.item_id);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// Bad and Good are pointer positions, BadBox and Preview the boxes the preview fills there.
    /// Ground is the world position previewed at Good, Built the fire's box once the camera has
    /// settled, and BuildSeconds the headless time from tap to finished building.
    /// </summary>
    private sealed record CampfirePlaces(Vector2 Craft, Vector2 Buildings, Vector2 Campfire, Vector2 Button, Vector2 Save,
        Vector2 Bad, UiRect BadBox, Vector2 Good, UiRect Preview, Vector3 Ground, UiRect Built, float BuildSeconds);

    // The screen box of the preview's models, where its tint shows.
    private static UiRect ScreenBox(Camera camera, Buildable preview)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in preview.renders)
        {
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the corner: i = 5, binary 101, takes the largest
                // X, the smallest Y and the largest Z. All eight are projected because any of them
                // may be outermost on screen.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Screen offsets from the character, tried in order for the first ground point where a campfire may go and
    // one where it may not, each clear of the interface. Below the character first, so it stops behind the fire;
    // the sea lies down to the left, past the sand.
    private static readonly Vector2[] GoodTries = [new(200, 80), new(-150, 80), new(250, 0), new(150, -100), new(-250, -40)];
    private static readonly Vector2[] BadTries = [new(0, 200), new(-100, 200), new(150, 220), new(-300, 150), new(-400, 200), new(-480, 180)];

    private static CampfirePlaces BuildPlaces()
    {
        using var island = new IslandWorld();
        island.Host.StepSeconds(3f);
        island.Record.AddItemAt("wood", 0, 3, 0f);
        island.Record.AddItemAt("stone", 1, 2, 0f);
        island.Host.StepSeconds(0.2f);
        var craft = At(island, "Gameplay/Craft");
        island.Host.Tap(craft);
        island.Host.StepSeconds(0.5f);
        var buildings = At(CraftBar.Get()!.slots.First(s => s.group!.title == "建筑"));
        island.Host.Tap(buildings);
        island.Host.StepSeconds(0.5f);
        var campfire = At(CraftSubBar.Get()!.slots.First(s => s.GetCraftable()?.id == "campfire"));
        island.Host.Tap(campfire);
        island.Host.StepSeconds(0.7f);
        var button = At(CraftInfoPanel.Get()!.craft_btn!);
        island.Host.Tap(button);
        island.Host.Step(3);
        var preview = island.Character.GetCurrentBuildable() ?? throw new InvalidOperationException("the craft button started no preview");

        var camera = Camera.FindMain(island.Scene)!;
        var at = camera.WorldToScreenPoint(island.Character.Transform.Position);
        var centre = new Vector2(at.X, at.Y);
        // Tries run lazily: each one moves the pointer, waits 0.2 seconds for the preview to
        // follow and is checked, and the search stops at the first match. Pointer and preview are
        // left there for the caller to measure. If no try fits, the inner First throws.
        Vector2 First(Vector2[] tries, bool valid) => tries.Select(t => centre + t).First(p =>
        {
            island.Host.Input.Pointer = p;
            island.Host.StepSeconds(0.2f);
            return !UiSystem.IsPointerOverUi(island.Scene) && preview.CheckIfCanBuild() == valid;
        });
        var bad = First(BadTries, false);
        // Measured now, because the next search moves the preview away.
        var badBox = ScreenBox(camera, preview);
        var good = First(GoodTries, true);
        var box = ScreenBox(camera, preview);
        var ground = preview.Transform.Position;

        island.Host.Tap(good);
        long tapped = island.Host.Frames;
        island.Host.WaitUntil(() => island.Record.built_constructions.Count > 0, 600, "the campfire to be built");
        // Frames since the tap times the frame length, in game time rather than clock time; the
        // window test derives its time limit from it.
        float seconds = (island.Host.Frames - tapped) * island.Host.FrameTime;
        var built = island.Record.built_constructions.Values.Single();
        Assert.Equal("campfire", built.construction_id); // the same steps build it on the headless host
        Assert.True(Vector3.Distance(built.pos, ground) < 0.05f, $"built at {built.pos}, previewed at {ground}");
        // The camera has followed the character there; where the campfire is on screen once it settles.
        island.Host.StepSeconds(2f);
        // Looked up by the uid in the record and by scene, so that a construction of another world
        // cannot be picked.
        var fire = Construction.GetAll().Single(c => c.Scene == island.Scene && c.GetUID() == built.uid);
        var builtBox = ScreenBox(camera, fire.GetBuildable()!);
        return new CampfirePlaces(craft, buildings, campfire, button, At(island, "Gameplay/Save"), bad, badBox, good, box, ground, builtBox, seconds);
    }

    // Of the pixels that changed in the box against the shot before, the mean green over red (negative: redder).
    private static (double greener, double changed) Tint(Screenshot shot, Screenshot before, UiRect box)
    {
        double sum = 0;
        int n = 0, all = 0;
        for (int y = (int)box.Y; y < (int)box.Bottom; y++)
            for (int x = (int)box.X; x < (int)box.Right; x++, all++)
            {
                var p = shot.Pixel(x, y);
                var q = before.Pixel(x, y);
                // Pixels that hardly differ, by 40 or less over the three channels, count as
                // unchanged ground and would dilute the tint. For the rest, green minus red is
                // averaged: (180, 90, 80) adds -90.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) <= 40) continue;
                sum += p.g - p.r;
                n++;
            }
        // No changed pixel gives a tint of 0 and an empty box a share of 0, so neither divides by
        // zero.
        return (n == 0 ? 0 : sum / n, n / (double)Math.Max(1, all));
    }

    // Share of a box's pixels in a campfire's own colours: its flame's orange or its stones' grey, which the sand
    // and the grass around it are not.
    private static double FireColours(Screenshot shot, UiRect box)
    {
        int n = 0, hits = 0;
        for (int y = (int)box.Y; y < (int)box.Bottom; y++)
            for (int x = (int)box.X; x < (int)box.Right; x++, n++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                // For example (240, 150, 60) is flame: red above 200, green in range, blue under
                // 110 and red 90 above green. A grey such as (130, 128, 120) is stone, its
                // channels 2 and 8 apart.
                bool flame = r > 200 && g is > 90 and < 210 && b < 110 && r - g > 40;
                bool stone = Math.Abs(r - g) < 16 && Math.Abs(g - b) < 24 && g is > 70 and < 225;
                if (flame || stone) hits++;
            }
        return hits / (double)Math.Max(1, n);
    }

    [SkippableFact]
    public void The_crafting_screen_starts_a_campfire_preview_that_is_red_on_bad_ground_green_on_good_and_a_tap_builds_it_there()
    {
        GameProcess.SkipUnlessWindow();
        var at = BuildPlaces();
        using var file = new IslandSave(r =>
        {
            r.AddItemAt("wood", 0, 3, 0f);
            r.AddItemAt("stone", 1, 2, 0f);
        });
        using var game = new GameProcess(file.Environment());
        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(90));
        Thread.Sleep(3500); // the fade from black; the camera settles

        Press(game, at.Craft);
        Press(game, at.Buildings);
        Press(game, at.Campfire, thenMs: 1000);
        Press(game, at.Button, thenMs: 300);
        // The preview follows the moving pointer: first onto bad ground, then onto good.
        game.Xdotool($"mousemove --window {game.WindowId()} {(int)at.Bad.X} {(int)at.Bad.Y}");
        Thread.Sleep(700);
        var bad = game.Capture("campfire-bad-ground");
        // The pointer is only moved, not pressed, so that nothing is built while both shots are
        // taken.
        game.Xdotool($"mousemove --window {game.WindowId()} {(int)at.Good.X} {(int)at.Good.Y}");
        Thread.Sleep(700);
        var good = game.Capture("campfire-good-ground");
        // Each shot shows bare ground where the other shows the preview.
        var (red, redShown) = Tint(bad, good, at.BadBox);
        var (green, greenShown) = Tint(good, bad, at.Preview);

        // Marks the last write before the build; the save counts only once the file is newer than
        // this.
        var shownAt = file.Written;
        WindowPointer.Press(game, (int)at.Good.X, (int)at.Good.Y);
        // The character walks to the spot and builds; the camera follows it, and the campfire shows where it stops.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Screenshot built;
        // Takes pictures until a tenth of the box shows fire colours. The limit is three times the
        // headless build time plus six seconds, so 4 seconds there would allow 18 here.
        do
        {
            Thread.Sleep(300);
            built = game.Capture("campfire-built");
        }
        while (FireColours(built, at.Built) < 0.1 && watch.Elapsed < TimeSpan.FromSeconds(at.BuildSeconds * 3 + 6));
        double fireShown = FireColours(built, at.Built);
        Thread.Sleep(1200); // the character's busy second after building
        // No fixed wait after the press: the loop below polls for the new file for up to ten
        // seconds, and the game is ended only after it.
        Press(game, at.Save, thenMs: 0);
        watch.Restart();
        while (file.Written <= shownAt && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
        Assert.Equal(0, game.Terminate());

        string shots = $"see {bad.PngPath}, {good.PngPath} and {built.PngPath}";
        Assert.True(redShown > 0.15 && red < -30, $"no red preview on bad ground ({redShown:P0} of {at.BadBox} changed, green over red {red:0}); {shots}");
        Assert.True(greenShown > 0.15 && green > 15, $"no green preview at {at.Preview} ({greenShown:P0} changed, green over red {green:0}); {shots}");
        // The bad-ground shot was taken before the build, so it gives the share of fire-like
        // pixels the same box holds without a campfire.
        double bare = FireColours(bad, at.Built);
        Assert.True(fireShown >= 0.1 && bare < 0.04, $"no campfire in its own colours at {at.Built}: {fireShown:P0} of its pixels, {bare:P0} before the build; {shots}");

        Assert.True(file.Written > shownAt, "the save button wrote the record");
        var record = file.Read();
        var fire = Assert.Single(record.built_constructions.Values);
        Assert.Equal(("campfire", IslandSave.Scene), (fire.construction_id, fire.scene));
        // Only X and Z are compared, so height plays no part. Half a unit is allowed here, against
        // 0.05 on the headless host.
        var off = new Vector2(fire.pos.x - at.Ground.X, fire.pos.z - at.Ground.Z).Length();
        Assert.True(off < 0.5f, $"built at {fire.pos}, the tap was on the ground at {at.Ground}; {shots}");
        Assert.Equal((0, 0), (record.CountItemType("wood"), record.CountItemType("stone")));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
