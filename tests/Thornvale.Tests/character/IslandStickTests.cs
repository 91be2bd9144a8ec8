/*
 * Plays one pick-up from start to finish through real input: a tap on the stick's screen position
 * sets the walk target, the walk ends, and the take either succeeds or is refused. Both cases
 * share the path, and the full flag flips the expected count, event, stick and tip.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class IslandStickTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_a_stick_on_the_island_walks_there_and_takes_it_unless_the_bag_is_full(bool full)
    {
        using var world = new IslandWorld();
        var stick = world.Placed("Stick 001");
        var at = stick.Transform.Position;
        float reach = stick.GetComponent<Selectable>()!.use_range;
        world.Character.Teleport(at + new Vector3(3.5f, 0.5f, 0f));
        world.Host.StepSeconds(3f); // the fade from black; the camera settles behind the character
        if (full)
            for (int cell = 0; cell < PlayerData.inventory_size; cell++) world.Record.AddItemAt("stone", cell, 20, 0f);
        int takes = 0;
        world.Character.onTakeItem += _ => takes++;
        // Aims at the collider's centre rather than the object's origin, so the tap lands on the
        // shape.
        var screen = Camera.FindMain(world.Scene)!.WorldToScreenPoint(stick.Transform.TransformPoint(stick.GetComponent<BoxCollider>()!.Center));

        world.Host.Tap(new Vector2(screen.X, screen.Y));
        Assert.Same(stick.GetComponent<Selectable>(), world.Character.auto_move_select);
        world.Host.WaitUntil(() => world.Character.auto_move_select == null, 400, "the walk to the stick");
        // The target clears before the take has finished, so the outcome is read a little later.
        world.Host.StepSeconds(0.6f);

        Assert.True(Vector3.Distance(world.Character.Transform.Position, at) < reach + 0.1f, $"stood at {world.Character.Transform.Position}, the stick at {at}");
        Assert.Equal(full ? 0 : 1, world.Record.CountItemType("wood"));
        Assert.Equal(full ? 0 : 1, takes);
        Assert.False(world.Character.is_action);
        Assert.Equal(full, !stick.IsDestroyed);
        Assert.Equal(full ? "背包好像满了" : "木头", world.TipText);
    }
}
