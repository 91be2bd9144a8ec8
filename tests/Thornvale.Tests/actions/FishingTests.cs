/*
 * Tests the shipped fishing action against a pond built in code: when it is offered, how long a
 * cast takes and what ends it without a catch. Apart from the test of the offer, the tests equip a
 * rod, call DoAction directly and then step the host through the wait. The outcome is read from
 * three places that must agree: the fish in the bag, the stock left in the provider and the
 * character's fishing state.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class FishingTests
{
    /// <summary>
    /// The stock starts below item_max, and the spawn time of 99 keeps it from refilling within a
    /// test, so a drop in nb_item stands for a catch.
    /// </summary>
    private static (Selectable pond, ItemProvider fish) Pond(CharacterWorld world, int fish = 3)
    {
        var obj = world.Scene.CreateObject("Pond");
        obj.Transform.Position = new Vector3(0, 0, 2);
        var select = obj.AddComponent(new Selectable { use_range = 2.5f });
        var provider = obj.AddComponent(new ItemProvider { item = CharacterWorld.Item("raw_fish"), nb_item = fish, item_max = 6, item_spawn_time = 99f });
        return (select, provider);
    }

    /// <summary>
    /// Loads the action from the shipped content, so the tests run with the values set there; First
    /// throws if there is none.
    /// </summary>
    private static ActionFish Fish() => ContentStore.Current.LoadAll<SAction>("Actions").OfType<ActionFish>().First();

    [Theory]
    // a rod worn, fish left, offered
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 0, false)]
    public void Fishing_is_offered_with_a_rod_at_a_source_with_fish_left(bool rod, int fish, bool offered)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Pond(world, fish);
        // The last two rows each take away one condition, first the rod and then the fish, so each
        // is shown to be needed by itself.
        if (rod) world.Data.EquipItem(0, "fishing_rod", 40f);
        Assert.Equal(offered, Fish().CanDoAction(world.Player, pond));
    }

    [Fact]
    public void A_cast_catches_one_fish_after_the_wait_and_faces_the_water()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, provider) = Pond(world);
        world.Data.EquipItem(0, "fishing_rod", 40f);
        Fish().DoAction(world.Player, pond);
        Assert.True(world.Player.IsFishing());
        Assert.True(world.Player.is_action);
        // The pond lies at z = 2 straight ahead of the character at the origin, so the direction
        // to it is (0, 0, 1).
        Assert.Equal(Vector3.UnitZ, world.Player.GetFacing());

        // Just past the 0.4 s of the cast, when the character is released but the line is still
        // out.
        world.Host.StepSeconds(0.45f);
        Assert.False(world.Player.is_action); // free to walk away, which ends the fishing
        world.Host.StepSeconds(2.9f); // 0.4 s cast and at least 3.02 s of waiting
        // 0.45 + 2.9 = 3.35 s have passed, short of the earliest catch at 0.4 + 3.02 = 3.42 s.
        Assert.Equal(0, world.Data.CountItemType("raw_fish"));
        // The wait has a lower bound but no fixed length here, so the test polls for the catch
        // instead of stepping an exact time.
        world.Host.WaitUntil(() => world.Data.CountItemType("raw_fish") == 1, 40, "the catch");
        Assert.Equal(2, provider.nb_item);
        Assert.False(world.Player.IsFishing());
        Assert.Equal("生鱼", world.TipText);
    }

    [Fact]
    public void With_a_full_bag_there_is_no_cast_and_the_tip_says_the_bag_is_full()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, provider) = Pond(world);
        world.Data.EquipItem(0, "fishing_rod", 40f);
        // Puts stone in each cell, so there is neither an empty cell nor a stack of fish to add
        // to.
        for (int cell = 0; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        Fish().DoAction(world.Player, pond);
        Assert.False(world.Player.IsFishing());
        // Runs past the earliest catch at 3.42 s, so a cast that had started in spite of the full
        // bag could show up.
        world.Host.StepSeconds(4f);
        Assert.Equal(0, world.Data.CountItemType("raw_fish"));
        Assert.Equal(3, provider.nb_item);
        Assert.Equal("背包好像满了", world.TipText);
    }

    [Fact]
    public void Moving_while_the_line_is_out_ends_the_fishing_without_a_catch()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, provider) = Pond(world);
        world.Data.EquipItem(0, "fishing_rod", 40f);
        Fish().DoAction(world.Player, pond);
        // One second is past the cast, so the character is free to move, and well before a catch
        // is possible.
        world.Host.StepSeconds(1f);
        world.Host.HoldFor(Key.S, 0.5f);
        Assert.False(world.Player.IsFishing());
        // Brings the total to 4.5 s, beyond the earliest catch, to show that the wait was dropped
        // and not just hidden.
        world.Host.StepSeconds(3f);
        Assert.Equal(0, world.Data.CountItemType("raw_fish"));
        Assert.Equal(3, provider.nb_item);
    }

    [Fact]
    public void A_second_cast_while_fishing_does_not_catch_twice()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, provider) = Pond(world);
        world.Data.EquipItem(0, "fishing_rod", 40f);
        Fish().DoAction(world.Player, pond);
        world.Host.StepSeconds(1f);
        Fish().DoAction(world.Player, pond);
        // A second wait begun at 1 s could end from 4.42 s on, so running to 6 s leaves time for a
        // double catch to show.
        world.Host.StepSeconds(5f);
        Assert.Equal(1, world.Data.CountItemType("raw_fish"));
        Assert.Equal(2, provider.nb_item);
    }
}
