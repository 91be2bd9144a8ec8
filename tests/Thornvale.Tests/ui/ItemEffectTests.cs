using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemEffectTests
{
    private static List<ItemTakeFX> Flying(CharacterWorld world) => world.Scene.FindComponents<ItemTakeFX>();

    // One frame on: where the icon is drawn now, or none once it is gone.
    private static Vector2? OnScreen(CharacterWorld world, Component fx)
    {
        world.Host.Step();
        if (fx.IsDestroyed) return null;
        UiSystem.For(world.Scene).Layout(1280, 720);
        return fx.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    [Fact]
    public void A_gained_item_flies_from_where_it_came_to_the_cell_that_took_it_shrinking_on_the_way()
    {
        using var world = ScreensWorld.Start(record: r =>
        {
            for (int k = 0; k < 3; k++) r.AddItemAt("stone", k, 20, 0f);
        });
        var from = new Vector3(2f, 0.5f, 2f);
        world.Player.GainItem(CharacterWorld.Item("wood"), 2, from); // cells 0-2 are full: cell 3 takes it
        var fx = Assert.Single(Flying(world));
        Assert.Equal(3, fx.slot_target);
        var cell = InventoryBar.Get()!.GetSlot(3)!.GetRect()!.ScreenRect.Center;

        var start = OnScreen(world, fx)!.Value;
        Assert.True(Vector2.Distance(start, world.ScreenOf(from)) < 40f, $"starts at {start}, the pick-up point is at {world.ScreenOf(from)}");
        float last = Vector2.Distance(start, cell);
        float lastScale = fx.GetComponent<RectTransform>()!.Scale.X;
        while (OnScreen(world, fx) is { } seen)
        {
            float now = Vector2.Distance(seen, cell);
            float scale = fx.GetComponent<RectTransform>()!.Scale.X;
            Assert.True(now <= last + 0.5f && scale <= lastScale + 1e-4f, $"moved away from the cell or grew: {now} after {last}");
            (last, lastScale) = (now, scale);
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
        Assert.Equal(0, fx.slot_target);
        Assert.Same(stick.data!.icon, fx.icon!.Sprite);

        var none = ItemTakeFX.DoTakeFX(Vector3.Zero, CharacterWorld.Item("wood"), -1)!;
        world.Host.Step();
        Assert.True(none.IsDestroyed, "removed before its first frame");
    }

    [Fact]
    public void A_flying_icon_too_far_from_its_cell_is_removed_by_the_time_limit()
    {
        using var world = ScreensWorld.Start();
        var target = InventoryBar.Get()!.GetSlotWorldPosition(0);
        var far = target + Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 30f;
        var fx = ItemTakeFX.DoTakeFX(far, CharacterWorld.Item("wood"), 0)!.GetComponent<ItemTakeFX>()!;
        world.Host.StepSeconds(1.9f);
        Assert.False(fx.IsDestroyed);
        world.Host.StepSeconds(0.2f);
        Assert.True(fx.IsDestroyed);
        Assert.True(Vector3.Distance(fx.Transform.Position, target) > 5f, "it never arrived");
    }
}
