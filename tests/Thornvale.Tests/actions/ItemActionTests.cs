/*
 * Runs the shipped item actions on slots of the inventory and equipment bars. A test writes items
 * into world.Data, gets the matching slot through Cell or Worn, calls DoAction and checks the data
 * afterwards. The slot shows what the bar last drew while the data is live, so the helpers step
 * the host before they return one. Splitting a stack that shrank relies on that gap on purpose.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemActionTests
{
    /// <summary>
    /// Takes the first shipped action of the type, and throws if the content holds none.
    /// </summary>
    private static T Action<T>() where T : SAction => ContentStore.Current.LoadAll<SAction>("Actions").OfType<T>().First();

    /// <summary>
    /// Call this after the data has been changed: a slot fetched without the step could still show
    /// the cell's earlier content.
    /// </summary>
    private static ItemSlot Cell(CharacterWorld world, int cell)
    {
        world.Host.Step(6); // the bars redraw every 0.1 s
        return InventoryBar.Get()!.GetSlot(cell)!;
    }

    /// <summary>
    /// The equipment counterpart of Cell; in these tests index 0 holds the axe and index 1 the hat.
    /// </summary>
    private static ItemSlot Worn(CharacterWorld world, int eslot)
    {
        world.Host.Step(6);
        return EquipBar.Get()!.GetSlot(eslot)!;
    }

    [Fact]
    public void Eating_from_a_cell_consumes_one_and_feeds()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var eat = Action<ActionEat>();
        // A known low start makes the effect readable: 10 before and 50 after means the drink gave
        // 40.
        world.Data.SetAttributeValue(AttributeType.Thirst, 10f);
        world.Data.AddItemAt("bottle_water", 3, 2, 0f);
        world.Data.AddItemAt("wood", 4, 2, 0f);
        // Wood is the counterexample, an item that cannot be eaten and so must be refused.
        Assert.False(eat.CanDoAction(world.Player, Cell(world, 4)));
        var slot = Cell(world, 3);
        Assert.True(eat.CanDoAction(world.Player, slot));
        eat.DoAction(world.Player, slot);
        Assert.Equal(1, world.Data.GetItemSlot(3)!.quantity);
        Assert.Equal(50f, world.Data.GetAttributeValue(AttributeType.Thirst));
        // The emptied bottle comes back as an item of its own, while one of the two full ones
        // stays in cell 3.
        Assert.Equal(1, world.Data.CountItemType("bottle"));
    }

    [Fact]
    public void The_equip_action_equips_from_the_inventory_and_unequips_from_the_equipment_bar()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var equip = Action<ActionEquip>();
        world.Data.AddItemAt("straw_hat", 5, 1, 33f);
        world.Data.AddItemAt("berry", 6, 1, 33f);
        Assert.False(equip.CanDoAction(world.Player, Cell(world, 6)));
        var cell = Cell(world, 5);
        // Selected beforehand so that the -1 checked below proves that equipping cleared the
        // selection.
        InventoryBar.Get()!.selected_slot = 5;
        equip.DoAction(world.Player, cell);
        Assert.Equal(("straw_hat", 33f), (world.Data.GetEquippedItemSlot(1)!.item_id, world.Data.GetEquippedItemSlot(1)!.durability));
        Assert.Null(world.Data.GetItemSlot(5));
        Assert.Equal(-1, InventoryBar.Get()!.selected_slot);

        // The same action works in the other direction because it is given a slot of the equipment
        // bar.
        equip.DoAction(world.Player, Worn(world, 1));
        Assert.Null(world.Data.GetEquippedItemSlot(1));
        // Checks that the hat is back in the bag without tying the test to a certain cell.
        Assert.Equal(1, world.Data.CountItemType("straw_hat"));
    }

    [Fact]
    public void The_drop_action_drops_the_stack_of_a_cell_or_the_worn_item()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var drop = Action<ActionDrop>();
        world.Data.AddItemAt("stone", 0, 7, 0f);
        world.Data.EquipItem(0, "axe", 9f);
        drop.DoAction(world.Player, Cell(world, 0));
        drop.DoAction(world.Player, Worn(world, 0));
        Assert.Empty(world.Data.inventory);
        Assert.Empty(world.Data.equipped_items);
        // Sorted because the order in which the dropped items are stored is not part of the test.
        // The text also checks that quantity and durability survive the drop.
        Assert.Equal(["axe:1:9", "stone:7:0"],
            world.Data.dropped_items.Values.Select(d => $"{d.item_id}:{d.quantity}:{d.durability}").Order());
    }

    /// <summary>
    /// The larger half stays, so 5 becomes 3 and 2. A single item cannot be halved, and 6 in a full
    /// bag has nowhere to put the second stack, so neither is offered.
    /// </summary>
    [Theory]
    // stack, free cells left after the stack (the others hold stone), offered, halves
    [InlineData(5, true, true, 3, 2)]
    [InlineData(2, true, true, 1, 1)]
    [InlineData(1, true, false, 1, 0)]
    [InlineData(6, false, false, 6, 0)]
    public void Splitting_halves_a_stack_into_the_first_empty_cell(int stack, bool room, bool offered, int kept, int split)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var action = Action<ActionSplit>();
        world.Data.AddItemAt("berry", 4, stack, 30f);
        if (!room) world.FillInventory();
        // Read before the split, since afterwards that cell is taken by the new stack. In the row
        // with a full bag the value goes unused, because split is 0.
        int empty = world.Data.GetFirstEmptySlot();
        var slot = Cell(world, 4);
        Assert.Equal(offered, action.CanDoAction(world.Player, slot));
        if (offered) action.DoAction(world.Player, slot);
        Assert.Equal(kept, world.Data.GetItemSlot(4)!.quantity);
        // The new stack keeps the durability of the one it came from.
        if (split > 0) Assert.Equal(("berry", split, 30f), (world.Data.GetItemSlot(empty)!.item_id, world.Data.GetItemSlot(empty)!.quantity, world.Data.GetItemSlot(empty)!.durability));
    }

    [Fact]
    public void Splitting_a_stack_that_shrank_since_the_last_redraw_splits_what_is_there()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("berry", 0, 8, 30f);
        var slot = Cell(world, 0);
        world.Data.RemoveItemAt(0, 6); // eaten meanwhile: the slot still shows 8
        // Two of the eight berries are left, so the split must give 1 and 1. Halving the 8 that
        // the slot still shows would move four berries that are no longer there.
        Action<ActionSplit>().DoAction(world.Player, slot);
        Assert.Equal(2, world.Data.CountItemType("berry"));
        Assert.Equal(1, world.Data.GetItemSlot(0)!.quantity);
    }

    [Fact]
    public void Reading_a_note_shows_its_title_and_text_and_writes_them_again_when_the_language_changes()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("note", 0, 1, 0f);
        Action<ActionRead>().DoAction(world.Player, Cell(world, 0));
        var panel = ReadPanel.Get()!;
        Assert.True(panel.IsVisible());
        var note = CharacterWorld.Item("note");
        // The expected text comes from the item itself, so the test needs no copy of it.
        Assert.Equal((note.title, note.desc), (panel.title!.Text, panel.desc!.Text));

        // Read on while the language changes: the page is written again in the new one, and back.
        try
        {
            // The panel stays open and the note is not read again, so the new text has to come
            // from the switch itself.
            LanguageSwitch.Apply("en", world.Scene);
            Assert.Equal(("Old note", PlayerTexts.Get("item.note.desc")), (panel.title.Text, panel.desc.Text));
            // Pins the real opening words; the comparison before it would also pass if both sides
            // gave the same wrong text.
            Assert.StartsWith("“Day three.", panel.desc.Text);
        }
        finally { LanguageSwitch.Apply(PlayerTexts.DefaultLanguage, world.Scene); }
        // The finally block has put the default language back by now, which also keeps later tests
        // from running in English.
        Assert.Equal((note.title, note.desc), (panel.title.Text, panel.desc.Text));
    }
}
