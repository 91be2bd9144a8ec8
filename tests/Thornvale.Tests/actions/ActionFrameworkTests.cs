/*
 * Checks which action runs when an object or an item is used, apart from what real actions do.
 * Post places bare selectables, and the counting actions record their runs, so the tests can
 * assert on the choice itself. Tests that need an inventory slot add the item to world.Data first
 * and then step the host, because the bar shows new data after its next redraw. The last test asks
 * the shipped raw fish what its menu offers.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ActionFrameworkTests
{
    /// <summary>
    /// The order of the actions is kept as passed, which matters where the first usable one is
    /// expected to run.
    /// </summary>
    private static Selectable Post(CharacterWorld world, Vector3 pos, params SAction[] actions)
    {
        var obj = world.Scene.CreateObject("Post");
        obj.Transform.Position = pos;
        return obj.AddComponent(new Selectable { actions = actions });
    }

    [Theory]
    // the tests of two automatic actions, which one runs (-1 none)
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, -1)]
    public void Using_an_object_runs_its_first_automatic_action_that_can_be_done(bool first, bool second, int ran)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var a = new CountingAutoAction { can = first };
        var b = new CountingAutoAction { can = second };
        // The plain SAction in front is not an automatic one, so the use has to pass over it to
        // reach a and b.
        var post = Post(world, new Vector3(1, 0, 0), new SAction(), a, b);
        int uses = 0;
        post.onUse += _ => uses++;

        post.Use(world.Player, post.GetPosition());

        Assert.Equal(ran == 0 ? 1 : 0, a.runs);
        Assert.Equal(ran == 1 ? 1 : 0, b.runs);
        // The use event is expected once in each row, also in the last one, where no action could
        // run.
        Assert.Equal(1, uses);
    }

    [Fact]
    public void A_selected_item_with_a_merge_action_for_the_object_runs_it_instead_of_the_automatic_action()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var fire = world.Host.Content!.Find<GroupData>("fire")!;
        var merge = new CountingMergeAction { merge_target = fire };
        var auto = new CountingAutoAction();
        var post = Post(world, new Vector3(1, 0, 0), auto);
        // The swap is made on the item definition, not on a slot, so the finally block has to put
        // the old array back even when an assert fails.
        var meat = CharacterWorld.Item("raw_meat");
        var actions = meat.actions;
        meat.actions = [merge];
        try
        {
            world.Data.AddItemAt("raw_meat", 2, 1, 10f);
            // Gives the bar time to redraw, so that cell 2 shows the meat before it is selected.
            world.Host.Step(6);
            InventoryBar.Get()!.selected_slot = 2;

            post.Use(world.Player, post.GetPosition()); // not a fire: the automatic action
            Assert.Equal(1, auto.runs);
            Assert.Empty(merge.runs);

            // Selects the cell again, so the second use does not depend on what the first one did
            // to the selection. The post now belongs to the fire group, which is the one thing
            // that changed.
            InventoryBar.Get()!.selected_slot = 2;
            post.AddGroup(fire);
            post.Use(world.Player, post.GetPosition());
            Assert.Equal(1, auto.runs);
            var (slot, select) = Assert.Single(merge.runs);
            Assert.Same(InventoryBar.Get()!.GetSlot(2), slot);
            Assert.Same(post, select);
            // Running the merge also clears the selection; -1 means no cell is selected.
            Assert.Equal(-1, InventoryBar.Get()!.selected_slot);
        }
        finally
        {
            meat.actions = actions;
        }
    }

    [Fact]
    public void A_merge_action_chosen_from_the_item_menu_is_used_on_the_nearest_object_of_its_group()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var water = world.Host.Content!.Find<GroupData>("water")!;
        var merge = new CountingMergeAction { merge_target = water };
        // From the character at the origin the two water posts are 30 and 12 away, so near has to
        // win although far was created first.
        var far = Post(world, new Vector3(30, 0, 0));
        var near = Post(world, new Vector3(-12, 0, 0));
        Post(world, new Vector3(1, 0, 0)); // nearer, but not water
        far.AddGroup(water);
        near.AddGroup(water);
        world.Data.AddItemAt("bottle", 0, 1, 0f);
        world.Host.Step(6);
        var slot = InventoryBar.Get()!.GetSlot(0)!;

        merge.DoAction(world.Player, slot);
        Assert.Same(near, Assert.Single(merge.runs).select);

        // With no water left the second call finds no target, so the list still holds the one
        // earlier run.
        near.RemoveGroup(water);
        far.RemoveGroup(water);
        merge.DoAction(world.Player, slot);
        Assert.Single(merge.runs);
    }

    [Fact]
    public void The_item_menu_offers_what_the_item_can_do_and_not_the_merges_it_is_used_for()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("raw_fish", 0, 1, 10f);
        world.Host.Step(6);
        var slot = InventoryBar.Get()!.GetSlot(0)!;
        // An item's action list may hold null entries, which are skipped here. The list's order is
        // kept, and the comparison below depends on it.
        var offered = CharacterWorld.Item("raw_fish").actions.Where(a => a != null && a.CanDoAction(world.Player, slot)).Select(a => a!.GetType().Name);
        // Cooking and cutting are reached by using the fish on a fire or a knife; a single fish does not split.
        Assert.Equal(["ActionEat", "ActionDrop"], offered);
    }
}
