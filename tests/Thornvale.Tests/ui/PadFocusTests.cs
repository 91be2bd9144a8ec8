using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PadFocusTests
{
    private static PadFocus Focus => PadFocus.Get()!;

    private static ItemSlot Cell(int k) => InventoryBar.Get()!.GetSlot(k)!;

    private static void Pad(CharacterWorld world, GamepadButton button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            world.Host.Input.TapPad(button);
            world.Host.Step();
        }
    }

    private static Component? Focused => Focus.GetFocused();

    private static string? FocusedTitle => (Focused?.GetComponent<ActionSelectorButton>())?.title?.Text;

    [Fact]
    public void The_d_pad_walks_the_inventory_and_the_action_button_taps_so_a_second_tap_moves_the_item()
    {
        using var world = ScreensWorld.Start();
        world.Data.AddItemAt("stone", 0, 2, 0f);
        world.Data.AddItemAt("wood", 4, 3, 0f);
        world.Host.StepSeconds(0.15f);

        Pad(world, GamepadButton.DPadRight); // the first step shows the focus where it starts
        Assert.Same(Cell(0), Focused);
        Pad(world, GamepadButton.DPadRight, 2);
        Assert.Same(Cell(2), Focused);
        Pad(world, GamepadButton.DPadLeft, 5); // stops at the row's end
        Assert.Same(Cell(0), Focused);
        world.Host.Step();
        // The frame stands round the focused cell, on the canvas drawn over the others.
        var frame = Focus.frame!;
        Assert.True(frame.ActiveInHierarchy);
        var box = frame.GetComponent<RectTransform>()!.ScreenRect;
        var cell = Cell(0).GetRect()!.ScreenRect;
        Assert.True(box.X < cell.X && box.Right > cell.Right && box.Y < cell.Y && box.Bottom > cell.Bottom, $"{box} round {cell}");
        Assert.InRange(box.Width - cell.Width, 2f, 16f);

        Pad(world, GamepadButton.FaceDown); // a tap: selects the stones and opens their menu
        Assert.Equal(0, InventoryBar.Get()!.selected_slot);
        Assert.True(ActionSelectorUI.Get()!.IsVisible());
        Assert.Same(Cell(0), Focused); // a menu opened by a tap leaves the focus on the cell
        Pad(world, GamepadButton.DPadRight, 3);
        Pad(world, GamepadButton.FaceDown); // the second tap moves them
        Assert.Equal("stone", world.Data.GetItemSlot(3)?.item_id);
        Assert.Null(world.Data.GetItemSlot(0));
        Assert.Equal(-1, InventoryBar.Get()!.selected_slot);

        // Onto a cell that holds another item, the second tap swaps them; the A button never reached the world.
        world.Host.StepSeconds(0.15f); // the bar redraws the moved stones
        Pad(world, GamepadButton.FaceDown);
        Pad(world, GamepadButton.DPadRight);
        Pad(world, GamepadButton.FaceDown);
        Assert.Equal(("wood", "stone"), (world.Data.GetItemSlot(3)?.item_id, world.Data.GetItemSlot(4)?.item_id));
        Assert.Null(world.Player.auto_move_select);
    }

    [Fact]
    public void Up_from_the_inventory_reaches_the_equipment_and_a_tap_there_equips_the_selected_axe()
    {
        using var world = ScreensWorld.Start();
        world.Data.AddItemAt("axe", 11, 1, 60f);
        world.Host.StepSeconds(0.15f);
        Pad(world, GamepadButton.DPadRight);
        Pad(world, GamepadButton.DPadRight, 11);
        Assert.Same(Cell(11), Focused);
        Pad(world, GamepadButton.FaceDown); // selected, and its menu opens over the hand cell
        Assert.True(ActionSelectorUI.Get()!.IsVisible());
        Pad(world, GamepadButton.FaceRight); // cancel closes the menu, the axe stays selected
        Assert.False(ActionSelectorUI.Get()!.IsVisible());
        Assert.Equal(11, InventoryBar.Get()!.selected_slot);
        world.Host.StepSeconds(0.3f); // the menu fades out
        Pad(world, GamepadButton.DPadUp);
        Assert.Same(EquipBar.Get()!.GetSlot(0), Focused); // the hand cell stands above
        Pad(world, GamepadButton.FaceDown);
        Assert.Equal("axe", world.Data.GetEquippedItemSlot(0)?.item_id);
        Assert.Null(world.Data.GetItemSlot(11));
    }

    [Fact]
    public void The_second_button_opens_the_cells_menu_with_the_focus_in_it_and_a_choice_eats()
    {
        using var world = ScreensWorld.Start();
        world.Data.SetAttributeValue(AttributeType.Hunger, 40f);
        world.Data.AddItemAt("berry", 0, 3, 40f);
        world.Host.StepSeconds(0.15f);
        Pad(world, GamepadButton.DPadDown);
        Pad(world, GamepadButton.FaceUp);
        var menu = ActionSelectorUI.Get()!;
        Assert.True(menu.IsVisible());
        Assert.Equal(0, InventoryBar.Get()!.selected_right_slot);
        Assert.Equal("吃", FocusedTitle);
        Pad(world, GamepadButton.DPadDown); // the menu's buttons stand in a column, in its order
        Assert.NotNull(FocusedTitle);
        Assert.NotEqual("吃", FocusedTitle);
        Pad(world, GamepadButton.DPadUp);
        Assert.Equal("吃", FocusedTitle);

        // Chosen: the berries are eaten, the menu closes, the focus returns to the cell.
        Pad(world, GamepadButton.FaceDown);
        Assert.Equal(2, world.Data.CountItemType("berry"));
        Assert.True(world.Data.GetAttributeValue(AttributeType.Hunger) > 40f);
        world.Host.Step();
        Assert.False(menu.IsVisible());
        Assert.Same(Cell(0), Focused);

        // Cancel closes a menu before it takes the focus off the screen.
        Pad(world, GamepadButton.FaceUp);
        Assert.True(menu.IsVisible());
        Pad(world, GamepadButton.FaceRight);
        Assert.False(menu.IsVisible());
        Assert.Equal(-1, InventoryBar.Get()!.selected_right_slot); // no longer marked as the menu's cell
        Assert.Same(Cell(0), Focused);
        Pad(world, GamepadButton.FaceRight);
        Assert.False(Focus.IsFocusing());
        world.Host.Step();
        Assert.False(Focus.frame!.ActiveInHierarchy);
    }

    [Fact]
    public void The_world_menu_opened_by_the_action_button_takes_the_focus_and_a_choice_runs_on_the_object()
    {
        using var world = ScreensWorld.Start();
        var actions = ListedAction.Parse("a b c");
        var post = world.Post(new Vector3(1.5f, 0f, 0f), actions);
        Pad(world, GamepadButton.FaceDown); // walks to the post and uses it: three actions, so the menu
        world.Host.WaitUntil(() => ActionSelector.Get()!.IsVisible(), 200, "the world menu");
        world.Host.Step();
        Assert.Equal("a", FocusedTitle);
        Pad(world, GamepadButton.DPadDown);
        Assert.Equal("b", FocusedTitle);
        Pad(world, GamepadButton.FaceDown);
        Assert.Equal(["Post"], ((ListedAction)actions[1]!).runs);
        Assert.Empty(((ListedAction)actions[0]!).runs);
        world.Host.Step();
        Assert.False(ActionSelector.Get()!.IsVisible());
        Assert.False(Focus.IsFocusing()); // nothing on the screen to go back to
    }

    [Fact]
    public void The_back_button_opens_the_crafting_screen_on_its_first_category_and_the_pad_reaches_a_recipe()
    {
        using var world = ScreensWorld.Start();
        var bar = CraftBar.Get()!;
        Pad(world, GamepadButton.Back);
        Assert.True(bar.IsVisible());
        world.Host.StepSeconds(0.5f); // the bar slides in
        Assert.Same(bar.slots[0], Focused);
        Pad(world, GamepadButton.FaceDown);
        var sub = CraftSubBar.Get()!;
        Assert.Same(bar.slots[0].group, sub.GetCurrentCategory());
        world.Host.StepSeconds(0.5f);
        // The recipes lie beside the categories: step across until a recipe cell has the focus.
        for (int i = 0; i < 4 && Focused is not ItemSlot; i++) Pad(world, GamepadButton.DPadRight);
        var recipe = Assert.IsType<ItemSlot>(Focused);
        Assert.Contains(recipe, sub.slots);
        Pad(world, GamepadButton.FaceDown);
        Assert.Same(recipe.GetCraftable(), CraftInfoPanel.Get()!.GetData());
        Assert.True(CraftInfoPanel.Get()!.IsVisible());
    }

    [Fact]
    public void Over_the_pause_panel_only_its_own_buttons_take_the_focus_and_resume_resumes()
    {
        using var world = ScreensWorld.Start();
        Pad(world, GamepadButton.Start);
        Assert.True(world.Game.IsPaused());
        world.Host.StepSeconds(0.6f); // the panel fades in over the screen
        var panel = world.UI.pause_panel!.Object;
        bool OnPanel() => Focused != null && Focused.Object.GetComponentInParent<UIPanel>()?.Object == panel;
        Pad(world, GamepadButton.DPadDown);
        Assert.True(OnPanel(), Focused?.Object.Name);
        foreach (var step in new[] { GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.DPadDown, GamepadButton.DPadUp })
        {
            Pad(world, step, 3);
            Assert.True(OnPanel(), Focused?.Object.Name); // the cells and buttons under the panel are covered
        }
        for (int i = 0; i < 6 && Focused!.Object.Name != "Resume"; i++) Pad(world, GamepadButton.DPadUp);
        Assert.Equal("Resume", Focused!.Object.Name);
        Pad(world, GamepadButton.FaceDown);
        Assert.False(world.Game.IsPaused());
    }

    [Fact]
    public void Using_the_mouse_takes_the_focus_off_the_screen()
    {
        using var world = ScreensWorld.Start();
        Pad(world, GamepadButton.DPadLeft);
        Assert.True(Focus.IsFocusing());
        world.Host.Input.Pointer += new Vector2(30, 5);
        world.Host.Step(2);
        Assert.False(Focus.IsFocusing());
    }
}
