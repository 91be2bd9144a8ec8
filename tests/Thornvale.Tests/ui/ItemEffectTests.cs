/*
 * Checks the visual effects tied to items: the icon that flies to an inventory cell, the icon that
 * follows the pointer, the marker over an object the selected item can be used on, and the water
 * of the watering can. The tests change the record, the selection or the player's animation, step
 * the host and then look at the effect components in the scene. Effects update and remove
 * themselves while frames run, so nothing is checked before at least one step has followed the
 * change. Positions are compared in pixels or in world units, depending on the effect.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemEffectTests
{
    /// <summary>
    /// Searches the whole scene, so Assert.Single on the result also proves that one gain did not
    /// spawn two icons.
    /// </summary>
    private static List<ItemTakeFX> Flying(CharacterWorld world) => world.Scene.FindComponents<ItemTakeFX>();

    // One frame on: where the icon is drawn now, or none once it is gone.
    private static Vector2? OnScreen(CharacterWorld world, Component fx)
    {
        // The step comes before the check because the effect may remove itself during this very
        // frame.
        world.Host.Step();
        if (fx.IsDestroyed) return null;
        // Lays the screen out again so that ScreenRect holds the place of this frame and not that
        // of the last layout.
        UiSystem.For(world.Scene).Layout(1280, 720);
        return ((ItemTakeFX)fx).icon!.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    [Fact]
    public void A_gained_item_flies_from_where_it_came_to_the_cell_that_took_it_shrinking_on_the_way()
    {
        using var world = ScreensWorld.Start(record: r =>
        {
            for (int k = 0; k < 3; k++) r.AddItemAt("stone", k, 20, 0f);
        });
        var from = new Vector3(2f, 0.5f, 2f);
        // The gain goes through the player and not straight into the record, as it is the player's
        // gain that spawns the effect.
        world.Player.GainItem(CharacterWorld.Item("wood"), 2, from); // cells 0-2 are full: cell 3 takes it
        var fx = Assert.Single(Flying(world));
        Assert.Equal(3, fx.slot_target);
        var cell = InventoryBar.Get()!.GetSlot(3)!.GetRect()!.ScreenRect.Center;

        // This reading is already one frame into the flight, hence the tolerance of 40 pixels
        // around the pick-up point.
        var start = OnScreen(world, fx)!.Value;
        Assert.True(Vector2.Distance(start, world.ScreenOf(from)) < 40f, $"starts at {start}, the pick-up point is at {world.ScreenOf(from)}");
        float last = Vector2.Distance(start, cell);
        var icon = fx.icon!.GetComponent<RectTransform>()!;
        float lastScale = icon.Scale.X;
        // Each pass advances one frame and ends when the icon is gone, leaving last and lastScale
        // at the values of its final visible frame.
        while (OnScreen(world, fx) is { } seen)
        {
            float now = Vector2.Distance(seen, cell);
            float scale = icon.Scale.X;
            // The small margins absorb rounding; beyond them the icon may neither move away from
            // the cell nor grow.
            Assert.True(now <= last + 0.5f && scale <= lastScale + 1e-4f, $"moved away from the cell or grew: {now} after {last}");
            (last, lastScale) = (now, scale);
            // The time limit would end the loop too, so the timer must stay below it for the
            // removal to count as an arrival.
            Assert.True(fx.timer < ItemTakeFX.MaxLife, "it should have arrived in time");
        }
        Assert.True(last < 12f, $"the icon ended {last} pixels from the cell's centre");
        Assert.True(lastScale < 0.1f);
        Assert.Equal(2, world.Data.GetItemSlot(3)!.quantity);
    }

    [Fact]
    public void An_item_taken_from_the_ground_flies_to_its_cell_and_a_take_without_a_cell_shows_nothing()
    {
        using var world = ScreensWorld.Start();
        var stick = world.Place("Stick", new Vector3(0.6f, 0f, 0f));
        stick.TakeItem();
        var fx = Assert.Single(Flying(world));
        // The inventory starts empty, so the stick lands in the first cell.
        Assert.Equal(0, fx.slot_target);
        Assert.Same(stick.data!.icon, fx.icon!.Sprite);

        // Cell -1 stands for no cell: the effect object is still created and returned, but one
        // step is enough to remove it.
        var none = ItemTakeFX.DoTakeFX(Vector3.Zero, CharacterWorld.Item("wood"), -1)!;
        world.Host.Step();
        Assert.True(none.IsDestroyed, "removed before its first frame");
    }

    [Fact]
    public void A_flying_icon_too_far_from_its_cell_is_removed_by_the_time_limit()
    {
        using var world = ScreensWorld.Start();
        var target = InventoryBar.Get()!.GetSlotWorldPosition(0);
        // Starts 30 units from the cell's place in the world, along a horizontal diagonal, too far
        // to cover before the limit.
        var far = target + Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 30f;
        var fx = ItemTakeFX.DoTakeFX(far, CharacterWorld.Item("wood"), 0)!.GetComponent<ItemTakeFX>()!;
        world.Host.StepSeconds(1.9f);
        Assert.False(fx.IsDestroyed);
        // 1.9 s and then 2.1 s in total: the two checks enclose the moment of removal.
        world.Host.StepSeconds(0.2f);
        Assert.True(fx.IsDestroyed);
        // Rules out an arrival as the reason for the removal, since the icon is still more than 5
        // units away.
        Assert.True(Vector3.Distance(fx.Transform.Position, target) > 5f, "it never arrived");
    }

    // A fire in the field, under the pointer when asked; the selected cell's item; what the pointer icon shows.
    [Theory]
    [InlineData("", true, "nothing")]
    [InlineData("raw_meat", false, "icon")]
    [InlineData("raw_meat", true, "icon 烤肉")]
    [InlineData("stone", true, "icon")]       // no merge of stone with a fire
    public void The_selected_items_icon_follows_the_pointer_and_names_what_it_would_do_there(string selected, bool pointAtFire, string shown)
    {
        using var world = ScreensWorld.Start();
        var fire = world.Post(new Vector3(2f, 0f, 2f));
        // The post becomes a fire through this group alone, and the merge of raw meat looks for
        // it.
        fire.AddGroup(world.Host.Content!.Find<GroupData>("fire")!);
        var fx = world.Scene.Spawn(world.Template("ItemSelectedFX")).GetComponent<ItemSelectedFX>()!;
        if (selected.Length > 0)
        {
            world.Data.AddItemAt(selected, 0, 1, CharacterWorld.Item(selected).durability);
            // Gives the bar time to show the new item before its cell is marked as selected.
            world.Host.StepSeconds(0.15f);
            InventoryBar.Get()!.selected_slot = 0;
        }
        var mouse = PlayerControlsMouse.Get()!;
        // Sets the pointer's results by hand, so the case does not depend on a cast from the
        // screen into the scene.
        mouse.floor_pos = pointAtFire ? fire.GetPosition() : new Vector3(-3f, 0f, 1f);
        if (pointAtFire) mouse.raycast_list.Add(fire.Object); // as the pointer's last cast found it
        world.Host.Step(2);

        Assert.Equal(mouse.floor_pos, fx.Transform.Position);
        // Sums up what is drawn as one string: "nothing" when the group is hidden, "icon" alone,
        // or the icon followed by the caption if the title is enabled.
        string seen = !fx.icon_group!.ActiveSelf ? "nothing" : "icon" + (fx.title!.Enabled ? " " + fx.title.Text : "");
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void A_merge_marker_shows_over_its_object_while_the_selected_item_can_be_used_on_it_and_goes_with_it()
    {
        using var world = ScreensWorld.Start();
        var fire = world.Post(new Vector3(2f, 0f, 2f));
        var fireGroup = world.Host.Content!.Find<GroupData>("fire")!;
        var marker = world.Scene.Spawn(world.Template("ItemMergeFX"), fire.GetPosition(), Quaternion.Identity, fire.Object).GetComponent<ItemMergeFX>()!;
        // The marker judges the merge against this target, which is set separately from the object
        // it is attached to.
        marker.target = fire;
        world.Data.AddItemAt("raw_meat", 0, 1, 20f);
        world.Host.StepSeconds(0.15f);

        world.Host.Step();
        Assert.False(marker.icon_group!.ActiveSelf); // nothing selected

        InventoryBar.Get()!.selected_slot = 0;
        world.Host.Step();
        Assert.False(marker.icon_group.ActiveSelf); // not burning: raw meat cannot be cooked here

        // Nothing but the group changes here, so the marker must test the target again while it is
        // running.
        fire.AddGroup(fireGroup);
        world.Host.Step();
        Assert.True(marker.icon_group.ActiveSelf);
        Assert.Equal("烤肉", marker.title!.Text);
        world.Host.Step();
        var at = marker.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Screen Y grows downwards, so a smaller value means higher up.
        Assert.True(at.Y < world.ScreenOf(fire.GetPosition()).Y - 20f, "drawn above the object");

        // The marker hangs under the first fire and would vanish along with it. A separate target
        // shows that the marker removes itself when its target is destroyed.
        marker.target = world.Post(new Vector3(-2f, 0f, 0f));
        world.Scene.DestroyImmediate(marker.target.Object);
        world.Host.Step();
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void The_watering_cans_water_pours_for_as_long_as_the_watering_animation_plays()
    {
        using var world = ScreensWorld.Start();
        world.Data.EquipItem(0, "watering_can", 8f);
        // The equipped can needs frames to appear in the scene before its effect can be found.
        world.Host.Step(2);
        var fx = Assert.Single(world.Scene.FindComponents<ItemAnimFX>());
        Assert.Equal("Water", fx.anim);
        Assert.False(fx.fx!.ActiveSelf);

        // An animation of another name must leave the water off.
        world.Player.TriggerAnim("Take", 1f);
        world.Host.Step();
        Assert.False(fx.fx.ActiveSelf);

        world.Player.TriggerAnim("Water", 1f);
        world.Host.StepSeconds(0.5f);
        Assert.True(fx.fx.ActiveSelf);
        world.Player.TriggerAnim("Water", 1f); // a second watering half-way through
        // 1.1 s after the first watering, which ended at 1.0 s; the second would last until 1.5 s,
        // but the water is already off.
        world.Host.StepSeconds(0.6f);
        Assert.False(fx.fx.ActiveSelf);            // the first to end switches it off
        world.Host.StepSeconds(0.5f);
        Assert.False(fx.fx.ActiveSelf);

        world.Data.UnequipItem(0);
        world.Host.Step(2);
        // Triggers the animation once more after the can is gone; a handler left behind on the
        // removed effect would show up as a logged error.
        world.Player.TriggerAnim("Water", 1f);     // the removed can no longer listens
        Assert.Empty(world.Errors());
    }
}
