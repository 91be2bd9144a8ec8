/*
 * Taps the ground in a walking scene with the shipped ClickEffect template set on the mouse
 * controls, then follows the spawned ring frame by frame until it destroys itself.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ClickEffectTests
{
    [Fact]
    public void A_ground_tap_leaves_a_ring_that_widens_fades_and_goes()
    {
        var store = ShippedContent.Load();
        var walk = new WalkScene();
        PlayerControlsMouse.Get()!.click_effect = store.FindTemplate("ClickEffect");
        Assert.Empty(store.Errors);
        walk.Host.Tap(walk.ScreenOf(new Vector3(3, 0, 2)));
        var ring = walk.Host.Scene.Find("ClickEffect");
        Assert.NotNull(ring);
        Assert.True(Vector3.Distance(ring!.Transform.Position, new Vector3(3, 0, 2)) < 0.1f);
        var material = ring.GetComponentInChildren<MeshRenderer>()!.Material!;
        // Size and alpha are read before more frames run, as the later checks only compare against
        // these starting values.
        float size = ring.Transform.LocalScale.X, alpha = material.Color.A;
        walk.Host.Step(5);
        Assert.True(ring.Transform.LocalScale.X > size);
        Assert.True(material.Color.A < alpha);
        Assert.NotSame(store.FindDefinition(typeof(Material), "click_ring"), material); // its own copy fades
        walk.Host.Step(30);
        Assert.True(ring.IsDestroyed);
    }
}
