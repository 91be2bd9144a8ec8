using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>Drinking, opening chests and digging spots: their tests, their timing and what they change.</summary>
public class WorldObjectActionTests
{
    [Theory]
    // thirst before, thirst after the drink
    [InlineData(10f, 35f)]
    [InlineData(90f, 100f)]
    public void Drinking_at_the_water_takes_half_a_second_and_adds_the_drinks_values_up_to_the_maximum(float before, float after)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Water(world, new Vector3(0, 0, 2), "watering_can", 1);
        world.Data.SetAttributeValue(AttributeType.Thirst, before);
        world.Data.SetAttributeValue(AttributeType.Health, 50f);
        var drink = Action<ActionDrinkPond>();

        drink.DoAction(world.Player, pond);
        Assert.True(world.Player.is_action);
        Assert.Equal(Vector3.UnitZ, world.Player.GetFacing());
        world.Host.StepSeconds(0.4f);
        Assert.Equal(before, world.Data.GetAttributeValue(AttributeType.Thirst));
        world.Host.StepSeconds(0.2f);
        Assert.Equal(after, world.Data.GetAttributeValue(AttributeType.Thirst));
        Assert.Equal(50f, world.Data.GetAttributeValue(AttributeType.Health));
        Assert.False(world.Player.is_action);
    }

    [Fact]
    public void A_drink_chosen_while_the_character_is_busy_is_dropped()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Water(world, new Vector3(0, 0, 2), "watering_can", 1);
        world.Data.SetAttributeValue(AttributeType.Thirst, 10f);
        world.Player.TriggerAction("", Vector3.Zero, 1f);
        Action<ActionDrinkPond>().DoAction(world.Player, pond);
        world.Host.StepSeconds(1.5f);
        Assert.Equal(10f, world.Data.GetAttributeValue(AttributeType.Thirst));
    }

    [Fact]
    public void Opening_a_chest_shows_its_cells_and_lifts_its_lid_which_closes_again_when_the_panel_hides()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var chest = world.Scene.Spawn(world.Template("AbandonedChest"), new Vector3(1, 0, 0), Quaternion.Identity);
        chest.GetComponent<UniqueID>()!.unique_id = "old_chest";
        var other = world.Scene.Spawn(world.Template("AbandonedChest"), new Vector3(-1, 0, 0), Quaternion.Identity);
        other.GetComponent<UniqueID>()!.unique_id = "other_chest";
        var lid = chest.GetComponent<ChestAnim>()!;
        var other_lid = other.GetComponent<ChestAnim>()!;
        world.Host.Step();
        var closed = lid.chest_lid!.LocalRotation;
        var storage = Action<ActionStorage>();

        storage.DoAction(world.Player, chest.GetComponent<Selectable>()!);
        var bar = StorageBar.Get()!;
        Assert.Equal(("old_chest", 10, true), (bar.GetStorageUID(), bar.max_items, bar.storage_open));
        world.Host.StepSeconds(1f);
        Assert.Equal(90f, Degrees(closed, lid.chest_lid.LocalRotation), 1f);
        Assert.Equal(0f, Degrees(closed, other_lid.chest_lid!.LocalRotation), 0.01f);

        bar.Hide();
        world.Host.StepSeconds(0.05f);
        float halfway = Degrees(closed, lid.chest_lid.LocalRotation);
        Assert.InRange(halfway, 20f, 85f); // it swings shut, not at once
        world.Host.StepSeconds(1f);
        Assert.Equal(0f, Degrees(closed, lid.chest_lid.LocalRotation), 1f);
    }

    [Fact]
    public void A_chest_without_an_id_does_not_open()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var chest = Post(world, new Vector3(1, 0, 0), "Crate");
        Action<ActionStorage>().DoAction(world.Player, chest);
        Assert.False(StorageBar.Get()!.storage_open);
        Assert.Equal("", StorageBar.Get()!.GetStorageUID());
    }

    [Theory]
    // what the hand holds (none for nothing), offered, shovel durability after the dig
    [InlineData("shovel", true, 29f)]
    [InlineData("axe", false, 0f)]
    [InlineData(null, false, 0f)]
    public void A_dig_spot_is_dug_with_a_shovel_in_a_second_and_a_half_which_costs_the_shovel_one_point(string? tool, bool offered, float durability)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var spot = DigSpot(world, new Vector3(0, 0, 1.2f));
        if (tool != null) world.Data.EquipItem(0, tool, 30f);
        var dig = Action<ActionDigAuto>();
        var select = spot.GetComponent<Selectable>()!;

        Assert.Equal(offered, dig.CanDoAction(world.Player, select));
        select.Use(world.Player, select.GetPosition());
        world.Host.StepSeconds(1.4f);
        Assert.False(spot.destruct!.IsDead());
        world.Host.StepSeconds(0.2f);

        Assert.Equal(offered, spot.destruct.IsDead());
        Assert.Equal(offered ? 1 : 0, world.Lying("flint").Count());
        if (offered)
        {
            Assert.Equal(durability, world.Data.GetEquippedItemSlot(0)!.durability);
            Assert.True(world.Data.IsObjectRemoved("spot_1"));
            Assert.Equal("有收获！！", world.TipText);
        }
    }

    private static float Degrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
