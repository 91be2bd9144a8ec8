/*
 * Holds keys on a simulated keyboard and checks what the controls report after a step: a movement,
 * a camera turn, and the action and attack presses.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PlayerControlsTests
{
    /// <summary>
    /// Opposite keys cancel, and two keys for one direction count once, so A with Left gives -1 and
    /// not -2. W with D would be 1.41 long and is scaled down to 0.707 on each axis. Right moves
    /// while E turns, so the two don't mix.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f, 0f)]
    [InlineData(new[] { Key.A, Key.Left }, -1f, 0f, 0f)]
    [InlineData(new[] { Key.Down }, 0f, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Q, Key.E }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Q }, 0f, 0f, -1f)]
    [InlineData(new[] { Key.E, Key.Right }, 1f, 0f, 1f)]
    public void Keys_give_a_movement_of_at_most_unit_length_and_a_camera_turn(Key[] keys, float x, float z, float turn)
    {
        var f = new ControlsFixture();
        foreach (var k in keys) f.Host.Input.Hold(k);
        f.Host.Step();

        var move = f.Keys.GetMove();
        Assert.Equal(x, move.X, 5);
        Assert.Equal(0f, move.Y);
        Assert.Equal(z, move.Z, 5);
        Assert.Equal(turn, f.Keys.GetRotateCam());
        Assert.Equal(x != 0 || z != 0, f.Keys.IsMoving());
    }

    [Fact]
    public void Action_and_attack_keys_count_only_the_frame_they_go_down()
    {
        var f = new ControlsFixture();
        f.Host.Input.Hold(Key.Return);
        f.Host.Input.Hold(Key.RightShift);
        f.Host.Step();
        Assert.True(f.Keys.IsPressAction() && f.Keys.IsPressAttack());
        // Both keys are still held here; only the frame in which they went down may count.
        f.Host.Step();
        Assert.False(f.Keys.IsPressAction() || f.Keys.IsPressAttack());
    }
}
