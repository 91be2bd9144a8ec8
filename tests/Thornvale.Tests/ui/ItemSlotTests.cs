/*
 * Checks a single item cell from two sides: how raw presses turn into click, double, long and
 * right events, and how a record turns into icon, texts and tint. The press test listens to the
 * cell's events and compares their order as one string. The drawing tests change the record and
 * step the host, because the bars redraw a little later and not at the moment of the change. The
 * picture slot is the exception: it is set directly on the cell and checked without a step.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemSlotTests
{
    // Steps: "tap" (down and up over two frames), "hold S" (down for S seconds), "drift S" (down, the finger slides
    // off the cell, held S seconds), "right" (a right press), "wait S".
    [Theory]
    [InlineData("tap", "click")]
    [InlineData("tap wait 0.1 tap", "click double")]
    [InlineData("tap tap tap", "click double click")]
    [InlineData("tap wait 0.4 tap", "click click")]
    [InlineData("hold 0.6", "click long")]
    [InlineData("hold 1.5", "click long")]
    [InlineData("drift 0.8", "click")]
    [InlineData("right", "right")]
    public void Presses_on_a_cell_are_told_apart_through_the_pointer_events(string steps, string expected)
    {
        using var bars = ItemBarsWorld.Start();
        bars.Fill("i2=wood*3");
        var slot = ItemBarsWorld.Cell("i2");
        var raised = new List<string>();
        // Writes "click?" when the event carries another item or none, so a click with the wrong
        // item fails the comparison.
        slot.onClick += item => raised.Add(item?.id == "wood" ? "click" : "click?");
        slot.onClickDouble += _ => raised.Add("double");
        slot.onClickLong += _ => raised.Add("long");
        slot.onClickRight += _ => raised.Add("right");
        // Taken once, since the cell does not move while the steps run.
        var at = slot.GetRect()!.ScreenRect.Center;
        var host = bars.Host;

        var words = steps.Split(' ');
        // Steps that take a time consume the next word through ++i, so "wait", "hold" and "drift"
        // must be followed by a number.
        for (int i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "tap": host.Tap(at); break;
                case "right": host.Tap(at, button: 1); break;
                case "wait": host.StepSeconds(float.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "hold":
                case "drift":
                    host.Input.Pointer = at;
                    host.Input.HoldButton(0);
                    // One frame with the finger on the cell, so that the press begins there before
                    // a drift moves away.
                    host.Step();
                    // Leaving the cell cancels the long press but not the click: "drift 0.8" gives
                    // "click", where "hold 0.6" gives "click long".
                    if (words[i] == "drift") host.Input.Pointer = at + new Vector2(0, -200);
                    host.StepSeconds(float.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture));
                    host.Input.ReleaseButton(0);
                    host.Step();
                    break;
            }
        }
        // Waits beyond the double and long press times, so an event raised late would still be
        // recorded. Three quick taps give "click double click": the third starts a new press and
        // does not pair with the second.
        host.StepSeconds(0.5f);
        Assert.Equal(expected, string.Join(" ", raised));
    }

    // Record of cell i0 -> quantity text, durability text and spoilage tint shown ("" when hidden).
    [Theory]
    [InlineData("i0=wood", "", "", "")]
    [InlineData("i0=wood*7", "7", "", "")]
    [InlineData("i0=axe@10", "", "", "")]      // as good as new: no percentage
    [InlineData("i0=axe@5", "", "50%", "")]
    [InlineData("i0=axe@0.4", "", "4%", "")]
    [InlineData("i0=berry*3@6", "3", "", "")]  // food shows its percentage from half spoiled on
    [InlineData("i0=berry@5", "", "50%", "")]
    [InlineData("i0=berry@4", "", "40%", "yellow")]
    [InlineData("i0=berry@2.1", "", "21%", "yellow")]
    [InlineData("i0=berry@2", "", "20%", "red")]
    public void A_cell_shows_the_count_durability_and_spoilage_of_its_record(string record, string count, string dura, string tint)
    {
        using var bars = ItemBarsWorld.Start();
        bars.Fill(record);
        var slot = ItemBarsWorld.Cell("i0");

        // Drops "i0=" and cuts at the count or durability mark: "i0=berry*3@6" leaves "berry".
        Assert.Same(ItemData.Get(record[3..].Split('*', '@')[0]), slot.GetItem());
        // A hidden label may still hold old text, so it counts as empty unless it is enabled.
        Assert.Equal(count, slot.value!.Enabled ? slot.value.Text : "");
        Assert.Equal(dura, slot.dura!.Enabled ? slot.dura.Text : "");
        var ui = TheUI.Get()!;
        // Berry durability is out of 10: 5 gives 50% without tint, 4 gives yellow, 2.1 is still
        // yellow at 21%, and 2 gives red. A colour that is neither of the screen's two becomes "?"
        // and fails.
        string shownTint = !slot.filter!.Enabled ? "" : slot.filter.Color == ui.filter_yellow ? "yellow" : slot.filter.Color == ui.filter_red ? "red" : "?";
        Assert.Equal(tint, shownTint);
    }

    [Fact]
    public void Empty_unknown_and_used_up_records_are_drawn_as_empty_cells_with_the_placeholder()
    {
        using var bars = ItemBarsWorld.Start();
        // Written straight into the dictionaries, so that an unknown id and a quantity of zero
        // reach the bars as they are.
        bars.Data.inventory[1] = new InventoryItemData("no_such_item", 3, 0f);
        bars.Data.inventory[2] = new InventoryItemData("wood", 0, 0f);
        bars.Data.equipped_items[3] = new InventoryItemData("no_such_item", 1, 0f);
        bars.Host.StepSeconds(0.15f);

        // i0 and e2 have no record; i1, i2 and e3 have the broken or used-up ones. Both kinds must
        // look the same.
        foreach (var name in new[] { "i0", "i1", "i2", "e2", "e3" })
        {
            var slot = ItemBarsWorld.Cell(name);
            Assert.Null(slot.GetCraftable());
            Assert.False(slot.icon!.Enabled || slot.value!.Enabled || slot.dura!.Enabled || slot.IsSelected(), name);
            if (name[0] == 'e') Assert.True(slot.default_icon!.Enabled, $"{name} shows which cell it is");
        }
        // An empty cell has nothing to select.
        bars.Tap("i2");
        Assert.Equal("none", ItemBarsWorld.Selection());
    }

    [Fact]
    public void A_cell_swells_when_it_gains_and_stays_still_on_plain_redraws()
    {
        using var bars = ItemBarsWorld.Start();
        bars.Fill("i0=wood*2");
        var pop = ItemBarsWorld.Cell("i0").GetComponent<UiPopTween>()!;
        // Lets the swell caused by filling the cell run out; after that, redraws of an unchanged
        // record must not start it again.
        bars.Host.StepSeconds(0.5f);
        Assert.False(pop.IsRunning);

        bars.Data.AddItemAt("wood", 0, 1, 0f);
        // Long enough for the bar to notice the gain, short enough to catch the swell still
        // running.
        bars.Host.StepSeconds(0.12f);
        Assert.True(pop.IsRunning);
        Assert.Equal("3", ItemBarsWorld.Cell("i0").value!.Text);
    }

    [Fact]
    public void A_picture_slot_shows_its_sprite_and_caption_without_an_item()
    {
        using var bars = ItemBarsWorld.Start();
        var slot = ItemBarsWorld.Cell("i0");
        var sprite = Assets.Sprites["icon_craft"];
        slot.SetSlotCustom(sprite, "工具", selected: true);

        // A picture slot has no item behind it and reports a quantity of 1, which is also why no
        // count is shown.
        Assert.Equal((null, 1, sprite, true), (slot.GetCraftable(), slot.GetQuantity(), slot.icon!.Sprite, slot.icon.Enabled));
        Assert.Equal(("工具", true, true), (slot.title!.Text, slot.title.Enabled, slot.IsSelected()));
        Assert.False(slot.value!.Enabled || slot.dura!.Enabled || slot.filter!.Enabled);
        // Without a sprite the caption is hidden as well, although a text is passed.
        slot.SetSlotCustom(null, "工具", selected: false);
        Assert.False(slot.icon.Enabled || slot.title.Enabled || slot.IsSelected());
    }
}
