/*
 * Drives the pointer over a simulated world and checks what becomes of the selected cell, the
 * stored items, the build preview and the chest menus. A test starts a ScreensWorld, whose record
 * callback seeds the data, turns a world position into a screen point with ScreenOf and sends it
 * through the host's input. Walking takes frames, so outcomes are read after stepping the host or
 * waiting on a condition. The bars and menus come from static Get() calls, which are made only
 * after Start.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>What taps, right clicks and long presses in the world do with the screen's selection and the menus.</summary>
public class WorldPointerTests
{
    private static void TapFloor(CharacterWorld world, Vector3 pos) => world.Host.Tap(world.ScreenOf(pos));

    /// <summary>
    /// The data holds 3 stones in bag cell 2 and a hat in equip slot 1. With false the stones end
    /// on the floor and the hat stays worn; with true the hat is dropped, its slot is empty and the
    /// 3 stones remain.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_floor_tap_with_a_cell_selected_walks_there_and_drops_that_cell(bool equipped)
    {
        using var world = ScreensWorld.Start(record: data =>
        {
            data.AddItemAt("stone", 2, 3, 0f);
            data.EquipItem(1, "straw_hat", 12f);
        });
        var bar = equipped ? (ItemSlotPanel)EquipBar.Get()! : InventoryBar.Get()!;
        world.TapWidget(bar.GetSlot(equipped ? 1 : 2)!);
        Assert.Equal(equipped ? 1 : 2, bar.selected_slot);

        var spot = new Vector3(-2.5f, 0, 2f);
        TapFloor(world, spot);
        world.Host.WaitUntil(() => world.Lying().Any(), 400, "the drop");

        var dropped = Assert.Single(world.Lying());
        Assert.Equal(equipped ? "straw_hat" : "stone", dropped.data!.id);
        // Y is set to zero first, so only the distance along the floor counts against the 0.5
        // limit.
        Assert.True(Vector3.Distance(dropped.Transform.Position with { Y = 0 }, spot) < 0.5f, dropped.Transform.Position.ToString());
        Assert.Equal(equipped ? null : "straw_hat", world.Data.GetEquippedItemSlot(1)?.item_id);
        Assert.Equal(equipped ? 3 : 0, world.Data.CountItemType("stone"));
        Assert.Equal(-1, bar.selected_slot);
    }

    [Fact]
    public void A_floor_tap_without_a_selection_only_walks()
    {
        using var world = ScreensWorld.Start(record: data => data.AddItemAt("stone", 2, 3, 0f));
        var spot = new Vector3(2f, 0, 2f);
        TapFloor(world, spot);
        // A drop would come with the walk, so the floor is checked only once auto_move has gone
        // off; looking sooner would prove nothing.
        world.Host.WaitUntil(() => !world.Player.auto_move, 400, "the walk to end");
        Assert.Empty(world.Lying());
        Assert.Equal(3, world.Data.CountItemType("stone"));
    }

    [Fact]
    public void A_right_click_calls_a_build_preview_off_at_no_cost_and_clears_the_selection()
    {
        using var world = ScreensWorld.Start(record: data =>
        {
            data.AddItemAt("wood", 0, 4, 0f);
            data.AddItemAt("stone", 1, 2, 0f);
        });
        // The stone cell is selected before building starts, so the single right click has both a
        // selection and a preview to clear.
        world.TapCell(1);
        Assert.Equal(1, InventoryBar.Get()!.selected_slot);
        world.Player.CraftCraftable(ConstructionData.Get("campfire")!);
        // Kept in a local because GetCurrentBuildable gives null after the cancel, and the test
        // still has to see that this object was destroyed.
        var preview = world.Player.GetCurrentBuildable()!;
        Assert.True(world.Player.IsBuildMode());

        world.Host.Tap(world.ScreenOf(new Vector3(3f, 0, 3f)), button: 1);
        world.Host.Step();

        Assert.False(world.Player.IsBuildMode());
        Assert.Null(world.Player.GetCurrentBuildable());
        Assert.True(preview.IsDestroyed);
        Assert.Equal(-1, InventoryBar.Get()!.selected_slot);
        Assert.Equal((4, 2), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        // The static list is narrowed to this world's scene, so a campfire belonging to another
        // scene cannot fail the check.
        Assert.DoesNotContain(Construction.GetAll(), c => c.Scene == world.Scene && c.data?.id == "campfire");

        // A tap on the ground afterwards is a plain walk, not a build.
        TapFloor(world, new Vector3(3f, 0, 3f));
        world.Host.WaitUntil(() => !world.Player.auto_move, 400, "the walk to end");
        Assert.Equal(4, world.Data.CountItemType("wood"));
    }

    private static Construction Chest(CharacterWorld world, Vector3 pos) =>
        Construction.Create(ConstructionData.Get("chest")!, pos) ?? throw new InvalidOperationException("no chest");

    /// <summary>
    /// The pointer is placed before the button goes down, and one more frame runs after the release
    /// so that the release is processed too. The hold lasts 0.6 s of simulated time, which must
    /// stay long enough to count as a long press.
    /// </summary>
    private static void LongPress(CharacterWorld world, Vector2 screen)
    {
        world.Host.Input.Pointer = screen;
        world.Host.Input.HoldButton(0);
        world.Host.StepSeconds(0.6f);
        world.Host.Input.ReleaseButton(0);
        world.Host.Step();
    }

    [Theory]
    [InlineData("right", 1.2f)]
    [InlineData("right", 5f)]
    [InlineData("long", 1.2f)]
    [InlineData("long", 5f)]
    public void A_right_click_or_long_press_on_a_chest_opens_its_menu_with_open_and_take_back(string press, float distance)
    {
        using var world = ScreensWorld.Start();
        var chest = Chest(world, new Vector3(0, 0, distance));
        world.Host.Step();
        var screen = world.ScreenOf(chest.Transform.Position + new Vector3(0, 0.3f, 0));
        if (press == "right") world.Host.Tap(screen, button: 1);
        else LongPress(world, screen);

        var menu = ActionSelector.Get()!;
        world.Host.WaitUntil(menu.IsVisible, 300, "the chest's menu");
        // The menu must still be up five frames later, so one that opens and closes straight away,
        // for instance on the button's release, fails.
        world.Host.Step(5);
        Assert.True(menu.IsVisible());
        Assert.Same(chest.GetSelectable(), menu.GetSelectable());
        // Titles are compared in order: open, then take back.
        Assert.Equal("打开 收回", ScreensWorld.Titles(menu));
        Assert.False(StorageBar.Get()!.IsVisible(), "the menu stands in for the chest's opening");
        // Whatever the starting distance, the player has to be within the chest's own use_range
        // once the menu shows, so a press from farther off includes a walk.
        Assert.True(Vector3.Distance(world.Player.Transform.Position, chest.Transform.Position) < chest.GetSelectable()!.use_range);

        // Taking it back from the menu puts the chest into the bag.
        world.TapWidget(ScreensWorld.Button(menu, "收回"));
        Assert.True(chest.IsDestroyed);
        // The chest returns as the item "chest_kit", not under its construction id "chest".
        Assert.Equal(1, world.Data.CountItemType("chest_kit"));
    }

    [Fact]
    public void A_plain_tap_on_a_chest_still_opens_it_and_a_walk_elsewhere_calls_a_pending_menu_off()
    {
        using var world = ScreensWorld.Start();
        var chest = Chest(world, new Vector3(0, 0, 1.2f));
        world.Host.Step();
        world.Host.Tap(world.ScreenOf(chest.Transform.Position + new Vector3(0, 0.3f, 0)));
        world.Host.WaitUntil(() => StorageBar.Get()!.IsVisible(), 100, "the chest to open");
        Assert.False(ActionSelector.Get()!.IsVisible());
        StorageBar.Get()!.Hide(true);

        var far = Chest(world, new Vector3(0, 0, 8f));
        world.Host.Step();
        world.Host.Tap(world.ScreenOf(far.Transform.Position + new Vector3(0, 0.3f, 0)), button: 1);
        // Five frames set the player off towards the chest 8 units away without reaching it, so
        // its menu is still pending when the floor is tapped.
        world.Host.Step(5);
        TapFloor(world, new Vector3(-4f, 0, -2f));
        // Four seconds leave time for a menu that was not called off to show up; the check on
        // pending then confirms the request itself was forgotten.
        world.Host.StepSeconds(4f);
        Assert.False(ActionSelector.Get()!.IsVisible());
        Assert.Null(world.Scene.FindComponent<ObjectMenuPress>()!.pending);
    }
}
