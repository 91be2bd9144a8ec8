/*
 * Spawns the shipped Player template into a WalkScene in place of the scene's own character, then
 * samples the left leg's angle while W is held and after its release.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PlayerTemplateTests
{
    [Fact]
    public void The_shipped_figure_swings_its_legs_while_it_walks_and_rests_them_when_it_stops()
    {
        var store = ShippedContent.Load();
        var template = store.FindTemplate("Player");
        Assert.Empty(store.Errors);
        Assert.NotNull(template);
        var walk = new WalkScene();
        // The scene's own character is removed, and a step passes, before the shipped one is
        // spawned to answer the keys.
        walk.Host.Scene.Destroy(walk.Player.Object);
        walk.Host.Step();
        var player = walk.Host.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Player", player.Tag);
        var leg = player.Find("Model/Hips/LegL")!.Transform;
        walk.Host.Step(5);

        walk.Host.Input.Hold(Key.W);
        var angles = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            walk.Host.Step();
            var x = leg.LocalEulerAngles.X;
            // Maps angles above 180 to negative ones, so 330 becomes -30. Otherwise a backward
            // swing would never count as below -20.
            angles.Add(x > 180 ? x - 360 : x);
        }
        Assert.True(angles.Max() > 20 && angles.Min() < -20, $"legs swung between {angles.Min()} and {angles.Max()}");
        walk.Host.Input.Release(Key.W);
        walk.Host.Step(60);
        var rest = leg.LocalEulerAngles.X;
        Assert.InRange(rest > 180 ? rest - 360 : rest, -2f, 2f);
    }
}
