/*
 * Checks that sowing from an inventory slot goes through build mode. ActionPlant opens a stage 0
 * preview without recording a plant, and the test then either builds it at a spot or cancels. The
 * plant record and the spent seed both belong to the completed build, so a cancelled preview must
 * leave neither trace.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

public class SowingTests
{
    [Theory]
    // placed (else cancelled), seeds left
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void Sowing_a_seed_from_its_menu_places_its_first_stage_and_takes_the_seed_only_when_placed(bool placed, int left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("berry_seed", 4, 3, 0f);
        world.Data.AddItemAt("wood", 5, 3, 0f);
        var sow = Action<ActionPlant>();
        // Slot 5 holds wood, the counterexample: the action must be refused there and offered on
        // the seed slot.
        Assert.False(sow.CanDoAction(world.Player, Cell(world, 5)));
        var slot = Cell(world, 4);
        Assert.True(sow.CanDoAction(world.Player, slot));

        sow.DoAction(world.Player, slot);
        Assert.True(world.Player.IsBuildMode());
        var preview = world.Player.GetCurrentBuildable()!.GetComponent<Plant>()!;
        Assert.Equal(("BerryBushPlant0", 0), (preview.Object.Name, preview.growth_stage));
        Assert.Empty(world.Data.sowed_plants);

        var spot = new Vector3(3f, 0, 2f);
        if (placed)
        {
            world.Player.TryBuildAt(spot);
            // TryBuildAt only starts the build, so the record is read after build mode has ended.
            world.Host.WaitUntil(() => !world.Player.IsBuildMode(), 400, "the sowing to complete");
            var sowed = Assert.Single(world.Data.sowed_plants.Values);
            Assert.Equal(("berry_bush", 0), (sowed.plant_id, sowed.growth_stage));
            Assert.True(Vector3.Distance(sowed.pos, spot) < 0.01f);
        }
        else
        {
            world.Player.CancelBuilding();
            world.Host.Step();
            Assert.Empty(world.Data.sowed_plants);
        }
        // Slot 4 began with three seeds, so a placed plant leaves 3 - 1 = 2 and a cancelled one
        // leaves 3.
        Assert.Equal(left, world.Data.CountItemType("berry_seed"));
    }
}
