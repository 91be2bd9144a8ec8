/*
 * Sends pointer and key input to the inventory, equipment and chest bars on a headless screen, and
 * checks what ends up selected, which menus open and when the chest panel closes. Every test
 * starts its own ItemBarsWorld, writes records with Fill, acts on cells by name and reads the
 * outcome from Selection, Highlighted or the recording menu. The bars are found through static
 * getters, so the world has to be started before a cell is looked up. Time moves only when the
 * host is stepped, which makes the step lengths part of what is tested.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemBarTests
{
    /// <summary>
    /// Follows one cell through its selection states: the first tap fills selected_slot ("i3"), the
    /// double press moves the cell to selected_right_slot ("i3 menu"), and a later tap clears both.
    /// The frame stays on i3 as long as either is set.
    /// </summary>
    [Fact]
    public void A_tap_on_an_item_with_actions_selects_it_and_opens_its_menu_and_a_double_press_marks_the_menus_cell()
    {
        using var bars = ItemBarsWorld.Start();
        // The berry carries an action in the test catalog, and that is what gives its cell a menu.
        bars.Fill("i3=berry*2@10");
        var host = bars.Host;
        var at = ItemBarsWorld.Cell("i3").GetRect()!.ScreenRect.Center;

        // Uses the host's Tap because ItemBarsWorld.Tap waits 0.35 s afterwards, which would turn
        // the second tap into a separate single one.
        host.Tap(at);
        Assert.Equal(("i3", "Inventory3"), (ItemBarsWorld.Selection(), string.Join(" ", bars.Menu.Shown)));
        host.Tap(at); // within 0.3 s: a double press
        // Runs past the double press window, so the next tap counts as a fresh single press.
        host.StepSeconds(0.35f);
        Assert.Equal("i3 menu", ItemBarsWorld.Selection());
        Assert.Equal("i3", ItemBarsWorld.Highlighted());
        Assert.True(bars.Menu.IsVisible());
        Assert.Equal(2, bars.Menu.Shown.Count);

        bars.Tap("i3"); // the cell whose menu is open: closes it and selects nothing
        Assert.Equal("none", ItemBarsWorld.Selection());
        Assert.False(bars.Menu.IsVisible());
        // Shown keeps every request, so an unchanged count proves that the closing tap did not ask
        // for the menu again.
        Assert.Equal(2, bars.Menu.Shown.Count);
    }

    // The cell, how it is pressed, the menus opened and the selection afterwards.
    [Theory]
    [InlineData("i0=berry", "i0", "right", "Inventory0", "i0 menu")]
    [InlineData("i0=berry", "i0", "long", "Inventory0 Inventory0", "i0 menu")] // the press selected it first
    [InlineData("e0=knife", "e0", "right", "Equipment0", "e0 menu")]
    [InlineData("e0=knife", "e0", "tap", "", "e0")]                              // the equipment opens no menu on a tap
    [InlineData("b0=berry", "b0", "right", "", "none")]                          // nor does the chest, ever
    [InlineData("i0=wood*2", "i0", "right", "", "none")]                         // an item without actions has no menu
    public void Right_long_and_double_presses_open_the_items_menu_where_the_bar_has_one(string record, string cell, string press,
        string menus, string selected)
    {
        using var bars = ItemBarsWorld.Start();
        bars.OpenChest();
        bars.Fill(record);
        // A long press is a click first and a long press after 0.6 s, so on the berry the menu is
        // requested twice: "Inventory0 Inventory0".
        if (press == "right") bars.Tap(cell, button: 1);
        else if (press == "long") bars.Press(cell, 0.6f);
        else bars.Tap(cell);

        Assert.Equal(menus, string.Join(" ", bars.Menu.Shown));
        Assert.Equal(selected, ItemBarsWorld.Selection());
        // The frame does not tell a selected cell from one with an open menu, so the suffix is
        // dropped: "i0 menu" is compared as "i0", while "none" stays as it is.
        Assert.Equal(selected.Replace(" menu", ""), ItemBarsWorld.Highlighted());
    }

    [Theory]
    [InlineData(Key.Alpha1, 0)]
    [InlineData(Key.Alpha9, 8)]
    [InlineData(Key.Alpha0, 9)]
    public void Number_keys_tap_the_first_ten_inventory_cells(Key key, int cell)
    {
        using var bars = ItemBarsWorld.Start();
        // All 15 cells are filled, so whichever cell a key taps has something to select and a
        // wrong mapping shows up as another index.
        bars.Fill(string.Join(" ", Enumerable.Range(0, 15).Select(k => $"i{k}=stone")));
        bars.Host.Input.Tap(key);
        bars.Host.StepSeconds(0.2f);
        Assert.Equal($"i{cell}", ItemBarsWorld.Selection());
        // Cells from index 10 on have no number key, and NumberKey answers null for them.
        Assert.Null(ItemSlot.NumberKey(10));
        Assert.Null(ItemSlot.NumberKey(14));
    }

    [Theory]
    [InlineData("i0", 0)]
    [InlineData("e1", 0)]
    [InlineData("b2", 0)]
    [InlineData("i0", 1)]
    [InlineData("e1", 1)]
    [InlineData("b2", 1)]
    public void A_tap_or_a_right_click_in_the_world_clears_the_selection(string cell, int button)
    {
        using var bars = ItemBarsWorld.Start();
        bars.OpenChest();
        bars.Fill("i0=wood e1=hat b2=stone");
        bars.Tap(cell);
        // Confirms the starting state; without it the final "none" would also pass if the first
        // tap had selected nothing.
        Assert.Equal(cell, ItemBarsWorld.Selection());

        bars.Host.Tap(new Vector2(640, 300), button); // open ground in the middle of the screen
        bars.Host.StepSeconds(0.15f);
        Assert.Equal("none", ItemBarsWorld.Selection());
        Assert.Equal("none", ItemBarsWorld.Highlighted());
    }

    [Fact]
    public void The_screens_selected_cell_is_the_equipments_then_the_chests_then_the_inventorys()
    {
        using var bars = ItemBarsWorld.Start();
        bars.OpenChest();
        bars.Fill("i0=wood e2=hat b1=stone");
        var ui = TheUI.Get()!;
        IUiLinks links = ui;
        // Writing the fields directly gives three bars a selection at the same time, which is what
        // makes the order of precedence visible.
        ItemBarsWorld.Inventory.selected_slot = 0;
        ItemBarsWorld.Storage.selected_slot = 1;
        ItemBarsWorld.Equipment.selected_slot = 2;
        Assert.Same(ItemBarsWorld.Cell("e2"), ui.GetSelectedItemSlot());
        // The hat in e2 wins as the item to use, yet the inventory still reports its own index 0
        // beside the equipment's 2.
        Assert.Equal(("hat", 0, 2), (links.GetUseItem()?.id, links.GetInventorySelectedSlotIndex(), links.GetEquippedSelectedSlotIndex()));
        // A negative index means no selection, so the chest's b1 is next in line.
        ItemBarsWorld.Equipment.selected_slot = -1;
        Assert.Same(ItemBarsWorld.Cell("b1"), ui.GetSelectedItemSlot());
        Assert.Equal("wood", links.GetUseItem()?.id); // world objects take the inventory's, never the chest's

        ui.CancelSelection();
        Assert.Equal("none", ItemBarsWorld.Selection());
        Assert.Null(ui.GetSelectedItemSlot());
    }

    [Fact]
    public void Using_a_world_object_with_a_selected_tool_runs_the_tools_merge_on_it_and_clears_the_selection()
    {
        using var bars = ItemBarsWorld.Start(build: scene =>
        {
            var carcass = scene.CreateObject("Carcass");
            // The group matches the merge target of the knife's "cut" action; without it the knife
            // would have no merge to run here.
            carcass.AddComponent(new Selectable { groups = [ItemBarsWorld.Cuttable] });
        });
        bars.Fill("i4=knife");
        bars.Tap("i4");
        var carcass = bars.World.Scene.FindComponent<Selectable>()!;
        carcass.Use(bars.Character, carcass.GetPosition());

        // LoadCatalog makes the knife's first action a RecordingMerge, which is why the cast
        // holds.
        var cut = (RecordingMerge)ItemData.Get("knife")!.actions[0]!;
        // Compares the whole list, so a second run of the merge would fail as well as a wrong cell
        // or target.
        Assert.Equal([(ItemSlotType.Inventory, 4, carcass)], cut.WorldCalls);
        Assert.Equal("none", ItemBarsWorld.Selection());
    }

    [Fact]
    public void A_chest_of_six_cells_shows_six_and_its_panel_closes_when_the_character_walks_away()
    {
        using var bars = ItemBarsWorld.Start(build: scene =>
        {
            var chest = scene.CreateObject("Chest");
            // The same id is passed to ShowStorage by OpenChest, which ties the panel to this
            // object and its position.
            chest.AddComponent(new UniqueID { unique_id = ItemBarsWorld.Chest });
            chest.AddComponent(new Selectable { use_range = 2f });
        });
        var storage = ItemBarsWorld.Storage;
        Assert.False(storage.Object.ActiveSelf);
        Assert.False(TheUI.Get()!.IsBlockingPanelOpened());
        // Brings the character within the use range of 2 before the panel opens.
        bars.Character.Teleport(new Vector3(1.5f, 0, 0));

        bars.OpenChest(6);
        bars.Fill("b1=stone*4");
        Assert.NotNull(bars.Data.stored_items.GetValueOrDefault(ItemBarsWorld.Chest)); // the chest got its record on sight
        // Capacity hides cells and does not remove them: six of the twelve slots are active.
        Assert.Equal(6, storage.slots.Count(s => s.Object.ActiveSelf));
        Assert.Equal(12, storage.slots.Length);
        Assert.Equal(("stone", 4), (ItemBarsWorld.Cell("b1").GetItem()?.id, ItemBarsWorld.Cell("b1").GetQuantity()));
        Assert.True(TheUI.Get()!.IsBlockingPanelOpened());

        bars.Tap("b1");
        bars.Character.Teleport(new Vector3(2.3f, 0, 0)); // still within 1.2 use ranges
        bars.Host.StepSeconds(0.3f);
        Assert.True(storage.IsVisible());
        // With a use range of 2 the limit is 1.2 * 2 = 2.4, so 2.3 keeps the panel open and 2.5
        // closes it.
        bars.Character.Teleport(new Vector3(2.5f, 0, 0));
        bars.Host.StepSeconds(0.12f);
        Assert.False(storage.IsVisible());
        // Closing also resets the chest id, the open flag and the selection that the tap on b1 had
        // made.
        Assert.Equal(("", false, "none"), (storage.GetStorageUID(), storage.storage_open, ItemBarsWorld.Selection()));
        // IsVisible turns false at once, but the object stays active until the fade has ended, so
        // this is checked later.
        bars.Host.StepSeconds(0.6f);
        Assert.False(storage.Object.ActiveSelf);
        Assert.False(TheUI.Get()!.IsBlockingPanelOpened());
    }

    [Fact]
    public void A_cells_place_in_the_world_lies_on_the_line_of_sight_through_the_cell()
    {
        using var bars = ItemBarsWorld.Start();
        var camera = Camera.FindMain(bars.World.Scene)!;
        // The first, middle and last of the 15 cells.
        foreach (var k in new[] { 0, 7, 14 })
        {
            var world = ItemBarsWorld.Inventory.GetSlotWorldPosition(k);
            var screen = camera.WorldToScreenPoint(world);
            var centre = ItemBarsWorld.Cell($"i{k}").GetRect()!.ScreenRect.Center;
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), centre) < 1f, $"cell {k} at {centre}, its place seen at {screen}");
            // A point behind the camera could project onto the same pixel, so the depth is checked
            // too.
            Assert.True(screen.Z > 0f);
        }
        // Index 15 is one past the last cell and yields the zero vector instead of an exception.
        Assert.Equal(Vector3.Zero, ItemBarsWorld.Inventory.GetSlotWorldPosition(15));
    }
}
