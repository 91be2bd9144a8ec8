/*
 * Acts as the player character: tests set Dead themselves, and MoveTo jumps straight to the
 * position.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

internal sealed class FakeCharacter : Component, IGameCharacter
{
    public bool Dead;

    public bool IsDead => Dead;

    public Vector3 Position => Transform.Position;

    public void MoveTo(Vector3 position) => Transform.Position = position;
}
