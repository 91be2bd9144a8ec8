/*
 * Plays the crafting screen as a player does, from the craft button through a category and a
 * recipe to the craft button of the panel, mostly on shipped content. A test starts a world, fills
 * the bag, opens the screen with OpenBar or OpenRecipe, and then checks the bar, the sub-bar and
 * the panel, which are looked up through their static Get methods. Taps are followed by time steps
 * where a slide, a fade or a periodic redraw has to finish first. Tests that change the language
 * or a catalog item put it back in a finally block, because that state is not owned by the world
 * they dispose.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class CraftScreenTests
{
    /// <summary>
    /// Looked up at each use, so a helper reads the bar of the world running now and keeps none
    /// from an earlier test.
    /// </summary>
    private static CraftBar Bar => CraftBar.Get()!;
    private static CraftSubBar Sub => CraftSubBar.Get()!;
    private static CraftInfoPanel Info => CraftInfoPanel.Get()!;

    // "wood*2 stone" into the first cells.
    private static void Fill(CharacterWorld world, string bag)
    {
        // Counts cells, not items: "wood*2 stone" puts two wood in cell 0 and one stone in cell 1.
        int k = 0;
        foreach (Match m in Regex.Matches(bag, @"(\w+)(?:\*(\d+))?"))
        {
            // A name without "*n" has no second group and counts as one.
            int q = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
            world.Data.AddItemAt(m.Groups[1].Value, k++, q, CharacterWorld.Item(m.Groups[1].Value).durability);
        }
        world.Host.StepSeconds(0.15f);
    }

    /// <summary>
    /// The button is a toggle: a call while the bar is open closes it, which some tests rely on.
    /// </summary>
    private static void OpenBar(CharacterWorld world)
    {
        world.TapWidget(world.UI.Object.Find("Gameplay/Craft")!.GetComponent<UiButton>()!);
        world.Host.StepSeconds(0.3f); // slid in
    }

    /// <summary>
    /// Matches the title in the current language and throws when no category has it, so the Chinese
    /// titles work only under the default language.
    /// </summary>
    private static CategorySlot Category(string title) => Bar.slots.First(s => s.group!.title == title);

    /// <summary>
    /// Ids of the active cells in cell order; hidden cells are skipped because they are not part of
    /// the list on show.
    /// </summary>
    private static string Recipes() =>
        string.Join(" ", Sub.slots.Where(s => s.Object.ActiveSelf).Select(s => s.GetCraftable()!.id));

    /// <summary>Opens the crafting screen on a shipped recipe, as a player taps through it.</summary>
    private static void OpenRecipe(CharacterWorld world, string id)
    {
        OpenBar(world);
        var recipe = CraftData.Get(id)!;
        // Takes the first category the recipe belongs to. The sub-bar has to list it before the
        // next line can find its cell, so the order of the two taps matters.
        world.TapWidget(Bar.slots.First(s => recipe.HasGroup(s.group)));
        // Hidden cells are ruled out first, so a recipe a cell may still hold from before is not
        // tapped. First throws when the recipe has no visible cell.
        world.TapWidget(Sub.slots.First(s => s.Object.ActiveSelf && s.GetCraftable() == recipe));
        world.Host.StepSeconds(0.3f); // faded in
    }

    /// <summary>
    /// The position is in world units from the origin; the tests choose near and far by it.
    /// </summary>
    private static Selectable Workbench(CharacterWorld world, Vector3 at)
    {
        var bench = world.Post(at);
        bench.groups = [world.Host.Content!.Find<GroupData>("workbench")!];
        bench.AddGroup(bench.groups[0]);
        return bench;
    }

    // Every text of the crafting screen a player can see now.
    private static Dictionary<UiText, string> ShownTexts() =>
        new[] { Bar.Object, Sub.Object, Info.Object }
            .SelectMany(o => o.GetComponentsInChildren<UiText>())
            .Where(t => t.Enabled && t.Object.ActiveInHierarchy && t.Text.Length > 0)
            .ToDictionary(t => t, t => t.Text);

    [Fact]
    public void The_open_crafting_screen_is_written_again_at_once_when_the_language_changes_and_back()
    {
        using var world = ScreensWorld.Start();
        Fill(world, "wood*2 fiber");
        OpenRecipe(world, "bow");
        var chinese = ShownTexts();
        Assert.Contains("弓", chinese.Values);
        // The language outlasts this world, so it is put back even when an assertion fails; the
        // same call is also the way back that the last assertion checks.
        try
        {
            LanguageSwitch.Apply("en", world.Scene);
            world.Host.StepSeconds(0.3f); // past a redraw of the count lines
            var english = ShownTexts();
            Assert.True(chinese.Keys.ToHashSet().SetEquals(english.Keys)); // the same cells and lines stay on show
            Assert.Equal(("Bow", "Shoots arrows at distant targets.", "Weapons"), (Info.title!.Text, Info.desc!.Text, Sub.title!.Text));
            foreach (var name in new[] { "Wood", "Fiber", "Workbench", "Not built yet", "Tools", "Food" })
                Assert.Contains(name, english.Values);
            // 4E00 to 9FFF is the main Unicode block of Chinese characters, so one text left
            // untranslated fails here.
            Assert.DoesNotContain(english, t => t.Value.Any(c => c >= 0x4E00 && c <= 0x9FFF));
            Assert.True(Info.IsVisible());
        }
        finally { LanguageSwitch.Apply(PlayerTexts.DefaultLanguage, world.Scene); }
        world.Host.StepSeconds(0.3f);
        // Equal only when the same widgets show the same words as before the switch.
        Assert.Equal(chinese, ShownTexts());
    }

    [Fact]
    public void The_bar_holds_the_shipped_categories_and_each_lists_its_recipes_in_sort_order()
    {
        using var world = ScreensWorld.Start();
        Assert.False(Bar.is_visible);
        OpenBar(world);
        Assert.True(Bar.is_visible);
        Assert.Equal("工具 武器 装备 食物 建筑 种植", string.Join(" ", Bar.slots.Select(s => s.group!.title)));
        Assert.Equal(Bar.slots.Select(s => s.group!.title), Bar.slots.Select(s => s.title!.Text));

        foreach (var category in Bar.slots)
        {
            world.TapWidget(category);
            // Sorted by sort order alone, which is why the orders are compared below and not the
            // recipes: recipes that share an order may stand in another sequence here.
            var expected = CraftData.GetAllCraftableInGroup(category.group!).OrderBy(r => r.craft_sort_order).ToList();
            Assert.NotEmpty(expected);
            // The smaller of the recipe count and the cell count: the list cannot show more than
            // it has cells for.
            Assert.Equal(Sub.slots.Length >= expected.Count ? expected.Count : Sub.slots.Length, Sub.slots.Count(s => s.Object.ActiveSelf));
            Assert.Equal(expected.Select(r => r.craft_sort_order), Sub.slots.Where(s => s.Object.ActiveSelf).Select(s => s.GetCraftable()!.craft_sort_order));
            Assert.Equal(category.group!.title, Sub.title!.Text);
            Assert.True(category.IsSelected());
        }
    }

    [Fact]
    public void A_second_tap_closes_the_open_category_or_recipe_and_another_category_replaces_the_list_at_once()
    {
        using var world = ScreensWorld.Start();
        OpenBar(world);
        var tween = Sub.GetComponent<UiSlideTween>()!;

        world.TapWidget(Category("工具"));
        Assert.Equal(Category("工具").group, Sub.GetCurrentCategory());
        // Lets the slide finish, so a later low progress can only come from a new slide.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1f, tween.Progress);

        // Progress is read right after this tap with no further stepping; waiting would let the
        // new slide run past the half checked below.
        world.Host.Tap(Category("武器").GetRect()!.ScreenRect.Center);
        Assert.Equal(Category("武器").group, Sub.GetCurrentCategory());
        Assert.True(tween.Progress < 0.5f, $"the new list slides in anew, at {tween.Progress}");
        world.Host.StepSeconds(0.35f);
        Assert.Equal("knife spear club bow arrow", Recipes()); // weapons, not tools
        Assert.False(Category("工具").IsSelected());

        var first = Sub.GetSlot(0)!;
        world.TapWidget(first);
        Assert.True(Info.IsVisible());
        Assert.Same(first.GetCraftable(), Info.GetData());
        // The same cell again: the panel closes and lets go of its recipe too.
        world.TapWidget(first);
        Assert.False(Info.IsVisible());
        Assert.Null(Info.GetData());

        // The recipe is opened once more so that closing its category can be seen to close the
        // panel along with the list.
        world.TapWidget(first);
        world.TapWidget(Category("武器"));
        Assert.Null(Sub.GetCurrentCategory());
        Assert.False(Info.IsVisible());
    }

    [Fact]
    public void The_craft_button_opens_and_closes_the_bar_and_clears_the_screens_selection()
    {
        using var world = ScreensWorld.Start();
        Fill(world, "wood*2");
        OpenBar(world);
        world.TapWidget(Category("工具"));
        // Selects the wood in the bag, giving the craft button a selection outside the crafting
        // screen to clear; -1 below means no cell is selected.
        world.TapCell(0);
        Assert.Equal(0, InventoryBar.Get()!.selected_slot);

        OpenBar(world); // the same button again
        Assert.False(Bar.is_visible);
        Assert.Null(Sub.GetCurrentCategory());
        Assert.Equal(-1, InventoryBar.Get()!.selected_slot);
        Assert.False(Category("工具").IsSelected());
    }

    [Fact]
    public void Crafting_a_campfire_closes_the_screen_while_it_is_placed_and_the_craft_button_calls_it_off_and_reopens()
    {
        using var world = ScreensWorld.Start();
        Fill(world, "wood*3 stone*2");
        OpenRecipe(world, "campfire");
        var tween = Sub.GetComponent<UiSlideTween>()!;
        Assert.Equal(1f, tween.Progress);

        world.TapWidget(Info.craft_btn!);
        Assert.True(world.Player.IsBuildMode());
        world.Host.StepSeconds(0.5f); // slid out
        Assert.False(Bar.is_visible);
        Assert.Null(Sub.GetCurrentCategory());
        Assert.Equal(0f, tween.Progress);
        Assert.False(Info.IsVisible());
        Assert.True(world.Player.IsBuildMode()); // closing the screen keeps the preview
        // The ingredients are still all in the bag while the campfire is only a preview.
        Assert.Equal((3, 2), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));

        // Here the bar is closed and a build is under way, so one tap has to do both: drop the
        // preview and open the bar.
        OpenBar(world);
        Assert.True(Bar.is_visible);
        Assert.False(world.Player.IsBuildMode());
        // Calling off leaves no construction behind and costs nothing, as the counts on the next
        // line show.
        Assert.Empty(world.Data.built_constructions);
        Assert.Equal((3, 2), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        world.Host.StepSeconds(0.3f);
        Assert.True(Bar.is_visible); // stays open now that nothing is being placed
    }

    [Fact]
    public void Escape_calls_off_a_build_then_closes_the_crafting_screen_before_it_pauses()
    {
        using var world = ScreensWorld.Start();
        // One press and one step, so each call can be matched with the single layer it closes: the
        // build, then the screen, then the pause.
        void Escape() { world.Host.Input.Tap(Key.Escape); world.Host.Step(); }
        Fill(world, "wood*3 stone*2");
        OpenRecipe(world, "campfire");
        world.TapWidget(Info.craft_btn!);
        Assert.True(world.Player.IsBuildMode());

        Escape();
        Assert.False(world.Player.IsBuildMode());
        Assert.False(TheGame.Get()!.IsPaused());
        Assert.Equal((3, 2), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));

        // Starting the build closed the screen, so it is opened again to give the second Escape
        // something to close.
        OpenBar(world);
        Escape();
        Assert.False(Bar.is_visible);
        Assert.False(TheGame.Get()!.IsPaused());

        Escape();
        Assert.True(TheGame.Get()!.IsPaused());
    }

    /// <summary>
    /// The axe rows differ by one stone, 2 against 1 where 2 are needed. The bow rows all hold
    /// enough wood and fiber, so only the station decides.
    /// </summary>
    [Theory]
    [InlineData("axe", "wood*2 stone*2", "", true)]
    [InlineData("axe", "wood*2 stone", "", false)]
    [InlineData("bow", "wood*3 fiber*4", "", false)]          // no workbench anywhere
    [InlineData("bow", "wood*3 fiber*4", "bench far", false)]
    [InlineData("bow", "wood*3 fiber*4", "bench near", true)]
    [InlineData("bow", "wood*3 fiber*4", "carried", true)]    // an equipped item of the station's group
    public void The_craft_button_can_be_pressed_exactly_while_the_recipe_can_be_crafted(string recipe, string bag, string station, bool can)
    {
        using var world = ScreensWorld.Start();
        var knife = CharacterWorld.Item("knife");
        // The knife comes from the shared catalog, so its groups are kept here and put back in the
        // finally block; otherwise it would count as a workbench in later tests.
        var groups = knife.groups;
        try
        {
            // One unit from the origin is within reach and twelve is not; the rows depend on that
            // gap.
            if (station == "bench near") Workbench(world, new Vector3(1f, 0f, 0f));
            if (station == "bench far") Workbench(world, new Vector3(12f, 0f, 0f));
            if (station == "carried")
            {
                // Builds a new array, so the one saved in groups stays unchanged for the restore.
                knife.groups = [.. groups, world.Host.Content!.Find<GroupData>("workbench")!];
                world.Data.EquipItem(0, "knife", knife.durability);
            }
            Fill(world, bag);
            OpenRecipe(world, recipe);
            Assert.Equal(can, Info.craft_btn!.IsInteractable());
        }
        finally { knife.groups = groups; }
    }

    [Fact]
    public void The_button_wakes_when_the_last_ingredient_arrives_and_crafting_puts_the_axe_in_the_bag()
    {
        using var world = ScreensWorld.Start();
        // One stone short of the recipe, so a single arrival is enough to wake the button.
        Fill(world, "wood*2 stone");
        OpenRecipe(world, "axe");
        Assert.False(Info.craft_btn!.IsInteractable());

        Assert.Equal("1/2", Info.craft_counts[1]!.Text);
        // Cell 1 already holds the one stone from Fill, and this adds a second to it.
        world.Data.AddItemAt("stone", 1, 1, 0f); // picked up while the panel is open
        // One step is enough for the button, while the count line is redrawn on its own interval;
        // hence the longer wait before the text is read.
        world.Host.Step();
        Assert.True(Info.craft_btn.IsInteractable());
        world.Host.StepSeconds(CraftInfoPanel.CountsInterval + 0.05f);
        Assert.Equal(("2/2", Info.color_enough), (Info.craft_counts[1]!.Text, Info.craft_counts[1]!.Color));

        world.TapWidget(Info.craft_btn);
        Assert.Equal(1, world.Data.CountItemType("axe"));
        // Both stacks are used up exactly, which leaves cell 0 free for the axe.
        Assert.Equal((0, 0), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        Assert.False(Info.IsVisible());
        // The wait comes before the cell is read, since the bar's cells show an item later than
        // the data holds it.
        world.Host.StepSeconds(0.6f);
        Assert.Equal("axe", InventoryBar.Get()!.GetSlot(0)!.GetItem()?.id);
    }

    // Each ingredient line reads "held/needed"; the station line where the nearest station is. "!" marks a short line.
    [Theory]
    [InlineData("axe", "wood stone*3", "", "木头 1/2! | 石头 3/2")]
    [InlineData("bow", "wood*3 fiber*5", "", "木头 3/3 | 纤维 5/4 | 工作台 还没有建造!")]
    [InlineData("bow", "", "bench right", "木头 0/3! | 纤维 0/4! | 工作台 右方 约10米!")]
    [InlineData("bow", "", "bench behind", "木头 0/3! | 纤维 0/4! | 工作台 后方 约10米!")]
    [InlineData("bow", "", "bench near", "木头 0/3! | 纤维 0/4! | 工作台 就在附近")]
    public void The_panel_shows_held_against_needed_and_where_the_station_is(string recipe, string bag, string station, string lines)
    {
        using var world = ScreensWorld.Start();
        var camera = Camera.FindMain(world.Scene)!.Transform;
        // Flattened to the ground and normalized, so that ten times this vector is ten metres of
        // ground whatever the camera's tilt.
        var right = Vector3.Normalize(new Vector3(camera.Right.X, 0f, camera.Right.Z));
        var ahead = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        // Which way is right on the screen is read off the screen itself.
        if (world.ScreenOf(right * 3f).X < world.ScreenOf(Vector3.Zero).X) right = -right;
        if (station == "bench right") Workbench(world, right * 10f);
        if (station == "bench behind") Workbench(world, -ahead * 10f);
        // The vector has length one, so the bench stands a metre away.
        if (station == "bench near") Workbench(world, right);
        if (bag.Length > 0) Fill(world, bag);
        OpenRecipe(world, recipe);

        // Each cell is paired with its count line by index before hidden cells are dropped;
        // filtering first would shift the indexes and mix up the lines.
        var shown = Info.craft_slots.Select((cell, k) => (cell, line: Info.craft_counts[k]!))
            .Where(c => c.cell.Object.ActiveSelf)
            .Select(c => $"{c.cell.title!.Text} {c.line.Text}" + (c.line.Color == Info.color_short ? "!" : ""));
        Assert.Equal(lines, string.Join(" | ", shown));
        Assert.All(Info.craft_slots.Where(c => c.Object.ActiveSelf), c => Assert.True(c.title!.Enabled));
    }
}
