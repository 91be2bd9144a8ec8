namespace Thornvale.Tests;

public class ItemBarRuleTests
{
    // Start record, the cells tapped in order, the record afterwards, and what stays selected. The chest is open.
    [Theory]
    // select, deselect, nothing to select
    [InlineData("i0=wood*5", "i0", "i0=wood*5", "i0")]
    [InlineData("i0=wood*6", "i0 i0", "i0=wood*6", "none")]
    [InlineData("i0=wood*5", "i3", "i0=wood*5", "none")]
    // move, swap, stack, a stack that would pass the limit
    [InlineData("i0=wood*5", "i0 i3", "i3=wood*5", "none")]
    [InlineData("i0=wood*5 i1=stone*3", "i0 i1", "i0=stone*3 i1=wood*5", "none")]
    [InlineData("i0=wood*5 i1=wood*5", "i0 i1", "i1=wood*10", "none")]
    [InlineData("i0=wood*5 i1=wood*6", "i0 i1", "i0=wood*5 i1=wood*6", "i0")]
    // equip from the bar, into the item's own cell only, never a plain item, swapping with what is worn
    [InlineData("i0=axe", "i0 e0", "e0=axe", "none")]
    [InlineData("i0=boots", "i0 e1", "i0=boots", "i0")]
    [InlineData("i0=wood*5", "i0 e2", "i0=wood*5", "i0")]
    [InlineData("i0=spear e0=axe", "i0 e0", "i0=axe e0=spear", "none")]
    [InlineData("i0=wood*5 e0=axe", "i0 e0", "i0=wood*5 e0=axe", "e0")]
    // unequip to the bar, not onto the same item, swapping with a single item of the same cell
    [InlineData("e0=axe", "e0 i4", "i4=axe", "none")]
    [InlineData("e0=axe i2=axe", "e0 i2", "i2=axe e0=axe", "e0")]
    [InlineData("e0=axe i2=spear", "e0 i2", "i2=axe e0=spear", "none")]
    // merge: the selected tool on an item, an item on the worn tool
    [InlineData("i0=knife i1=meat*2", "i0 i1", "i0=knife i1=meat i2=fillet", "none")]
    [InlineData("e0=knife i1=meat*2", "i1 e0", "i0=fillet i1=meat e0=knife", "none")]
    // storage in and out, stacking both ways, swaps, equipment to and from the chest
    [InlineData("i0=wood*5", "i0 b2", "b2=wood*5", "none")]
    [InlineData("b1=stone*3", "b1 i5", "i5=stone*3", "none")]
    [InlineData("b0=wood*5 i0=wood*3", "i0 b0", "b0=wood*8", "none")]
    [InlineData("b0=wood*5 i0=wood*3", "b0 i0", "i0=wood*8", "none")]
    [InlineData("b0=wood*5 i0=wood*6", "b0 i0", "i0=wood*6 b0=wood*5", "b0")]
    [InlineData("b0=wood*5 b1=stone*2", "b0 b1", "b0=stone*2 b1=wood*5", "none")]
    [InlineData("i0=wood*5 b0=stone*2", "b0 i0", "i0=stone*2 b0=wood*5", "none")]
    [InlineData("e1=hat", "e1 b3", "b3=hat", "none")]
    [InlineData("b3=hat", "b3 e1", "e1=hat", "none")]
    [InlineData("b3=hat", "b3 e0", "b3=hat", "b3")]
    public void A_second_tap_runs_the_cell_rule_of_the_two_cells(string start, string taps, string expected, string selected)
    {
        using var bars = ItemBarsWorld.Start();
        bars.OpenChest();
        bars.Fill(start);

        foreach (var cell in taps.Split(' ')) bars.Tap(cell);

        Assert.Equal(expected, bars.Record());
        Assert.Equal(selected, ItemBarsWorld.Selection());
        // The frame is drawn on exactly the selected cell, whichever bar it is in.
        Assert.Equal(selected, ItemBarsWorld.Highlighted());
    }
}
