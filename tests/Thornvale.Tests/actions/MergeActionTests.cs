using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>Filling, cutting and cooking: what each takes from its cell and where the product goes.</summary>
public class MergeActionTests
{
    [Theory]
    // bottles in cell 0, the rest of the bag full, water within reach: offered, bottles left, filled in the bag, filled lying
    [InlineData(1, false, true, true, 0, 1, 0)]
    [InlineData(3, false, true, true, 2, 1, 0)]
    [InlineData(3, true, true, true, 2, 0, 1)]
    [InlineData(1, true, true, true, 0, 1, 0)]
    [InlineData(1, false, false, false, 1, 0, 0)]
    public void A_bottle_filled_from_its_menu_at_the_water_gives_up_one_for_a_full_one(int bottles, bool full, bool near, bool offered, int left, int filled, int lying)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Water(world, new Vector3(0, 0, near ? 1.5f : 2.5f), "watering_can", 3);
        world.Data.AddItemAt("bottle", 0, bottles, 0f);
        if (full)
            for (int cell = 1; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        var fill = Action<ActionFill>();
        var slot = Cell(world, 0);

        Assert.Equal(offered, fill.CanDoAction(world.Player, slot));
        if (offered) fill.DoAction(world.Player, slot);

        Assert.Equal((left, filled, lying), (world.Data.CountItemType("bottle"), world.Data.CountItemType("bottle_water"), world.Lying("bottle_water").Count()));
        if (lying > 0)
        {
            Assert.Equal("背包好像满了", world.TipText);
            Assert.True(Vector3.Distance(world.Player.Transform.Position, world.Lying("bottle_water").Single().Transform.Position) < 0.01f);
        }
        if (filled > 0) Assert.Equal(CharacterWorld.Item("bottle_water").durability, world.Data.GetItemSlot(world.Data.GetFirstItemSlot("bottle_water", 99))!.durability);
    }

    [Fact]
    public void A_bottle_used_on_water_fills_there_and_on_anything_else_does_nothing()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (water, _) = Water(world, new Vector3(0, 0, 8), "watering_can", 3);
        var rock = Post(world, new Vector3(0, 0, 1), "Rock");
        world.Data.AddItemAt("bottle", 0, 2, 0f);
        var fill = Action<ActionFill>();
        var gained = new List<Vector3>();
        world.Player.onGainItem += (from, _, _) => gained.Add(from);
        var slot = Cell(world, 0);

        Assert.False(fill.CanDoAction(world.Player, rock));
        fill.DoAction(world.Player, slot, rock);
        Assert.Equal(2, world.Data.CountItemType("bottle"));

        Assert.True(fill.CanDoAction(world.Player, water));
        fill.DoAction(world.Player, slot, water); // far from the character, but used on it
        Assert.Equal((1, 1), (world.Data.CountItemType("bottle"), world.Data.CountItemType("bottle_water")));
        Assert.Equal([water.GetPosition()], gained);
    }

    [Theory]
    // cans the source holds, offered, can durability after, source stock after
    [InlineData(3, true, 8f, 2)]
    [InlineData(1, true, 8f, 0)]
    [InlineData(0, false, 2f, 0)]
    public void A_worn_watering_can_refilled_at_a_pond_is_replaced_where_it_is_worn_by_the_ponds_full_can(int stock, bool offered, float durability, int left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (_, source) = Water(world, new Vector3(1, 0, 0), "watering_can", stock);
        world.Data.EquipItem(0, "watering_can", 2f);
        var refill = Action<ActionFillProvider>();
        var slot = Worn(world, 0);

        Assert.Equal(offered, refill.CanDoAction(world.Player, slot));
        if (offered) refill.DoAction(world.Player, slot);

        var worn = world.Data.GetEquippedItemSlot(0)!;
        Assert.Equal(("watering_can", durability, left), (worn.item_id, worn.durability, source.GetNbItem()));
        Assert.Empty(world.Data.inventory);
    }

    [Theory]
    // coconuts in cell 0, the rest of the bag full, the other cell holds: milk in the bag, milk lying, coconuts left
    [InlineData(1, false, "knife", 1, 0, 0)]
    [InlineData(2, true, "knife", 0, 1, 1)]
    [InlineData(1, true, "knife", 1, 0, 0)]
    [InlineData(1, false, "axe", 0, 0, 1)]
    public void A_coconut_cut_with_the_knife_becomes_milk_and_the_knife_stays(int coconuts, bool full, string tool, int milk, int lying, int left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("coconut", 0, coconuts, 0f);
        world.Data.AddItemAt(tool, 1, 1, 20f);
        if (full)
            for (int cell = 2; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        var cut = CharacterWorld.Item("coconut").FindMergeAction(CharacterWorld.Item(tool));
        var coconut = Cell(world, 0);
        var knife = Cell(world, 1);

        if (cut != null)
        {
            Assert.True(cut.CanDoAction(world.Player, knife));
            cut.DoAction(world.Player, coconut, knife);
        }

        Assert.Equal((milk, lying, left), (world.Data.CountItemType("coconut_milk"), world.Lying("coconut_milk").Count(), world.Data.CountItemType("coconut")));
        Assert.Equal((tool, 20f), (world.Data.GetItemSlot(1)!.item_id, world.Data.GetItemSlot(1)!.durability));
    }

    [Fact]
    public void A_fish_cut_on_the_bars_becomes_a_fillet_through_the_item_bars_merge()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("raw_fish", 0, 2, 10f);
        world.Data.AddItemAt("knife", 1, 1, 50f);
        var fish = Cell(world, 0);
        var knife = Cell(world, 1);
        InventoryBar.Get()!.DoMergeAction(CharacterWorld.Item("raw_fish").FindMergeAction(CharacterWorld.Item("knife"))!, fish, knife);
        Assert.Equal((1, 1), (world.Data.CountItemType("raw_fish"), world.Data.CountItemType("fish_fillet")));
    }
}
