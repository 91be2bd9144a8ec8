/*
 * Drives the two action menus, the one opened on an object in the world and the one opened on an
 * inventory cell, through real presses, taps and frames. Open brings up either menu, and tests
 * then choose a button or change the world and check which actions ran and whether the menu
 * closed. ListedAction records its runs and can be switched off through can. Item tests must run
 * inside WithBerryActions, because the item menu reads its actions from the berry's shared data.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ActionMenuTests
{
    private static readonly Vector3 PostAt = new(1.5f, 0f, 0f);

    // A berry in the first cell whose menu offers these actions; restored afterwards for the other tests.
    private static void WithBerryActions(SAction?[] actions, Action<ItemData> test)
    {
        // The item data is shared between tests, so the original list is put back in a finally
        // block even when an assertion in the test throws.
        var berry = CharacterWorld.Item("berry");
        var shipped = berry.actions;
        berry.actions = actions!;
        try { test(berry); }
        finally { berry.actions = shipped; }
    }

    /// <summary>
    /// Opens the menu by the route a player would take. For "item" the actions argument is not
    /// used: the berry's own list, set through WithBerryActions, decides what is shown, and post
    /// stays null.
    /// </summary>
    private static ActionMenu Open(CharacterWorld world, string menu, SAction?[] actions, out Selectable? post)
    {
        post = null;
        if (menu == "world")
        {
            post = world.Post(PostAt, actions);
            post.Use(world.Player, PostAt); // no merge, no automatic action: the menu opens
            world.Host.Step();
            return ActionSelector.Get()!;
        }
        // The cell has to hold the berries before it is pressed, and time runs in between so that
        // the bar can show them.
        world.Data.AddItemAt("berry", 0, 3, 40f);
        world.Host.StepSeconds(0.15f);
        world.PressCell(0);
        return ActionSelectorUI.Get()!;
    }

    /// <summary>
    /// In these strings a trailing "-" marks an action that cannot be done now and "_" an empty
    /// entry. Neither uses up a button: in the second row a, b, d, e, f, g and h are possible, and
    /// only h is dropped by the limit of six.
    /// </summary>
    [Theory]
    [InlineData("world", "a b- c d", "a c d")]            // what cannot be done now is left out, the order kept
    [InlineData("world", "a _ b c- d e f g h", "a b d e f g")] // empty entries skipped; six buttons, the rest dropped
    [InlineData("world", "a- b-", "")]
    [InlineData("item", "a b- c d", "a c d")]
    [InlineData("item", "_ a b c d e f g", "a b c d e f")]
    public void A_menu_lists_the_actions_that_can_be_done_now_in_order(string menu, string actions, string shown)
    {
        using var world = ScreensWorld.Start();
        WithBerryActions(ListedAction.Parse(actions), berry =>
        {
            var m = Open(world, menu, ListedAction.Parse(actions), out _);
            Assert.True(m.IsVisible());
            Assert.Equal(shown, ScreensWorld.Titles(m));
        });
    }

    [Fact]
    public void The_world_menu_opens_beside_the_touched_point_and_the_item_menu_above_its_cell()
    {
        using var world = ScreensWorld.Start();
        WithBerryActions(ListedAction.Parse("a b"), berry =>
        {
            var worldMenu = (ActionSelector)Open(world, "world", ListedAction.Parse("a b c"), out var post);
            world.Host.StepSeconds(0.3f); // past its opening pop
            var panel = worldMenu.panel!.GetComponent<RectTransform>()!.ScreenRect;
            var touched = world.ScreenOf(PostAt);
            // The menu sits 10 to 40 pixels to the right of the touched point and is centred on it
            // vertically. Its height follows the number of buttons, here three.
            Assert.InRange(panel.X - touched.X, 10f, 40f);
            Assert.InRange(panel.Center.Y - touched.Y, -2f, 2f);
            Assert.Equal(3 * worldMenu.button_spacing, panel.Height, 1f);
            Assert.Same(post, worldMenu.GetSelectable());

            // The empty list has no effect on the item menu, which shows the berry's a and b.
            var itemMenu = Open(world, "item", [], out _);
            world.Host.StepSeconds(0.3f);
            var box = itemMenu.panel!.GetComponent<RectTransform>()!.ScreenRect;
            var cell = InventoryBar.Get()!.GetSlot(0)!.GetRect()!.ScreenRect;
            Assert.InRange(box.Center.X - cell.Center.X, -1f, 1f);
            // Screen Y grows downwards, so a positive gap means that the menu's lower edge is
            // above the cell's top.
            Assert.InRange(cell.Y - box.Bottom, 24f, 40f); // clear of the selected cell's title
            Assert.False(worldMenu.IsVisible()); // the press on the cell cleared the screen's selection and menus
        });
    }

    [Fact]
    public void A_choice_in_the_world_menu_faces_the_point_runs_that_action_on_the_object_and_closes()
    {
        using var world = ScreensWorld.Start();
        var actions = ListedAction.Parse("a b");
        var menu = Open(world, "world", actions, out _);

        world.TapWidget(ScreensWorld.Button(menu, "b"));

        Assert.Empty(actions[0]!.runs);
        // The run is recorded under the object's name, which proves that the action got the post
        // as its target and that only the chosen button fired.
        Assert.Equal(["Post"], actions[1]!.runs);
        Assert.False(menu.IsVisible());
        // A dot product above 0.99 means facing within about 8 degrees of the post's side.
        Assert.True(Vector3.Dot(world.Player.GetFacing(), Vector3.UnitX) > 0.99f);
        // The menu counts as closed at once, but its panel is switched off only after a delay, so
        // time has to pass before checking it.
        world.Host.StepSeconds(1.1f);
        Assert.False(menu.panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no longer possible when chosen: nothing runs, the selection is cleared all the same
    public void A_choice_in_the_item_menu_clears_the_selection_then_runs_the_action_on_the_cell(bool stillPossible)
    {
        using var world = ScreensWorld.Start();
        var actions = ListedAction.Parse("a b");
        WithBerryActions(actions, berry =>
        {
            var menu = Open(world, "item", actions, out _);
            Assert.Equal(0, InventoryBar.Get()!.selected_right_slot);
            // Changed after the menu has opened, so the button is still there to be tapped. The
            // action must therefore be checked again when it is chosen, not only when the menu is
            // filled.
            actions[0]!.can = stillPossible;

            world.TapWidget(ScreensWorld.Button(menu, "a"));

            Assert.Equal(stillPossible ? ["Inventory0"] : new string[0], actions[0]!.runs);
            // -1 means no cell is selected. Both selections are cleared whether or not the action
            // ran.
            Assert.Equal((-1, -1), (InventoryBar.Get()!.selected_slot, InventoryBar.Get()!.selected_right_slot));
            Assert.False(menu.IsVisible());
        });
    }

    [Fact]
    public void An_open_item_menu_and_its_cells_title_line_are_written_again_when_the_language_changes()
    {
        using var world = ScreensWorld.Start(record: data => data.AddItemAt("berry", 0, 3, 40f));
        world.Host.StepSeconds(0.15f);
        world.TapCell(0);
        var menu = ActionSelectorUI.Get()!;
        var title = InventoryBar.Get()!.GetSlot(0)!.title!;
        // Reads the buttons afresh on each call, so the same function serves before and after a
        // language switch.
        string[] Captions() => menu.ShownButtons().Select(b => b.title!.Text).ToArray();
        var chinese = Captions();
        Assert.Equal("浆果 · 约 40 小时后变质", title.Text);
        try
        {
            // The language is global to the test run, so the finally block restores the default
            // one. A frame must pass after each switch before the captions are compared.
            LanguageSwitch.Apply("en", world.Scene);
            world.Host.Step();
            Assert.True(menu.IsVisible());
            Assert.Equal(["Eat", "Drop", "Split"], Captions());
            Assert.Equal("Berry · Spoils in about 40 h", title.Text);
        }
        finally { LanguageSwitch.Apply(PlayerTexts.DefaultLanguage, world.Scene); }
        world.Host.Step();
        Assert.Equal(chinese, Captions());
        Assert.Equal("浆果 · 约 40 小时后变质", title.Text);
    }

    [Fact]
    public void Choosing_eat_in_a_berrys_menu_eats_it()
    {
        using var world = ScreensWorld.Start(record: r =>
        {
            // Hunger starts well below the expected 48, so the 8 points a berry gives are visible
            // in full.
            r.SetAttributeValue(AttributeType.Hunger, 40f);
            r.AddItemAt("berry", 0, 1, 40f);
        });
        world.PressCell(0);
        var menu = ActionSelectorUI.Get()!;
        // Compare the three captions shown for three berries in the language test: splitting is
        // left out when the cell holds just one.
        Assert.Equal("吃 丢弃", ScreensWorld.Titles(menu)); // one berry: nothing to split

        world.TapWidget(ScreensWorld.Button(menu, "吃"));

        Assert.Equal(48f, world.Data.GetAttributeValue(AttributeType.Hunger), 2);
        Assert.Equal(0, world.Data.CountItemType("berry"));
        Assert.Empty(world.Errors());
    }

    /// <summary>
    /// The two walks put the limit for the world menu between 1.15 and 1.25 use ranges. The item
    /// menu has no point in the world to stay near, so the longer walk leaves it open.
    /// </summary>
    [Theory]
    [InlineData("world", "right click in the world", false)]
    [InlineData("world", "tap on the ground", false)]
    [InlineData("world", "tap on another object", false)]
    [InlineData("world", "walk 1.25 use ranges from the point", false)]
    [InlineData("world", "walk 1.15 use ranges from the point", true)]
    [InlineData("world", "the object is felled", false)]
    [InlineData("world", "the object is taken", false)]
    [InlineData("world", "the screen's selection is cleared", false)]
    [InlineData("item", "right click in the world", false)]
    [InlineData("item", "tap on the ground", false)]
    [InlineData("item", "tap on another object", false)]
    [InlineData("item", "tap on another cell", false)]
    [InlineData("item", "the cell is emptied", false)]
    [InlineData("item", "the screen's selection is cleared", false)]
    [InlineData("item", "walk 1.25 use ranges from the point", true)]
    public void A_menu_closes_on_a_tap_elsewhere_and_when_its_object_goes(string menu, string what, bool stays)
    {
        using var world = ScreensWorld.Start();
        var other = world.Post(new Vector3(-2f, 0f, 1f));
        // Gives the second post a shape that a tap can hit.
        other.Object.AddComponent(new BoxCollider { Size = Vector3.One });
        WithBerryActions(ListedAction.Parse("a b"), berry =>
        {
            var m = Open(world, menu, ListedAction.Parse("a b"), out var post);
            var ground = world.ScreenOf(new Vector3(3f, 0f, 3f));
            // Fills cell 5 so that a tap there lands on a cell with an item of its own.
            world.Data.AddItemAt("wood", 5, 2, 0f);
            world.Host.StepSeconds(0.15f);
            switch (what)
            {
                case "right click in the world": world.Host.Tap(ground, button: 1); break;
                case "tap on the ground": world.Host.Tap(ground); break;
                case "tap on another object": world.Host.Tap(world.ScreenOf(other.GetPosition())); break;
                case "tap on another cell": world.TapCell(5); break;
                case "the cell is emptied": world.Data.RemoveItemAt(0, 3); break;
                case "the screen's selection is cleared": world.UI.CancelSelection(); break;
                case "the object is felled": post!.Destroy(0f); break;
                case "the object is taken": post!.Object.SetActive(false); break;
                default:
                    // Takes the number from the case's text, so "walk 1.25 use ranges" gives 1.25
                    // and a move of 2.5 units away from the post. The invariant culture keeps the
                    // point a decimal sign on any machine.
                    float ranges = float.Parse(what.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
                    world.Player.Teleport(PostAt + new Vector3(0f, 0f, ranges * 2f));
                    break;
            }
            world.Host.StepSeconds(0.2f);
            // A tap on another cell with actions opens that cell's menu instead.
            bool forItsObject = m switch
            {
                ActionSelector w => w.IsVisible() && w.GetSelectable() == post,
                ActionSelectorUI u => u.IsVisible() && u.slot?.index == 0,
                _ => false,
            };
            Assert.Equal(stays, forItsObject);
            world.Host.StepSeconds(1f);
            // A menu that reopened for another cell is rightly still active, so only a hidden one
            // must have its panel switched off by now.
            if (!m.IsVisible()) Assert.False(m.panel!.ActiveSelf);
        });
    }

    [Theory]
    [InlineData("the object is felled")]
    [InlineData("the object is taken")]
    [InlineData("the cell is emptied")]
    [InlineData("the cell holds another item")]
    public void A_choice_made_after_its_object_went_does_nothing_and_reports_nothing(string what)
    {
        using var world = ScreensWorld.Start();
        var actions = ListedAction.Parse("a");
        WithBerryActions(actions, berry =>
        {
            var m = Open(world, what.Contains("cell") ? "item" : "world", actions, out var post);
            // The button is fetched before the change and clicked directly. A simulated tap could
            // let a frame run, and the menu might then close before the choice is made.
            var button = ScreensWorld.Button(m, "a").GetComponent<UiButton>()!;
            switch (what)
            {
                case "the object is felled": world.Scene.DestroyImmediate(post!.Object); break;
                case "the object is taken": post!.Object.SetActive(false); break;
                case "the cell is emptied": world.Data.RemoveItemAt(0, 3); break;
                default:
                    // The cell is occupied again, but by wood, so a check for an empty cell alone
                    // would not be enough to stop the berry's action from running.
                    world.Data.RemoveItemAt(0, 3);
                    world.Data.AddItemAt("wood", 0, 1, 0f);
                    break;
            }
            button.Click(); // in the same frame, before the menu has seen the change

            Assert.Empty(actions[0]!.runs);
            Assert.False(m.IsVisible());
            // Waits past the delayed switching off of the panel, so that errors from that step
            // would be caught as well.
            world.Host.StepSeconds(1.2f);
            Assert.Empty(world.Errors());
        });
    }

    [Fact]
    public void Showing_the_item_menu_again_for_its_cell_changes_nothing_and_after_a_hide_it_fills_anew()
    {
        using var world = ScreensWorld.Start();
        var actions = ListedAction.Parse("a b");
        WithBerryActions(actions, berry =>
        {
            var m = (ActionSelectorUI)Open(world, "item", actions, out _);
            var cell = InventoryBar.Get()!.GetSlot(0)!;
            // Makes a refill visible: showing the open menu for the same cell still lists "a b",
            // while showing it after Hide checks the actions again and lists only "a".
            actions[1]!.can = false;
            m.Show(world.Player, cell);
            Assert.Equal("a b", ScreensWorld.Titles(m));
            m.Hide();
            m.Show(world.Player, cell);
            Assert.Equal("a", ScreensWorld.Titles(m));
            Assert.True(m.IsVisible());
            world.Host.StepSeconds(1.2f); // the earlier hide's removal finds the menu open again
            Assert.True(m.panel!.ActiveSelf);
        });
    }
}
