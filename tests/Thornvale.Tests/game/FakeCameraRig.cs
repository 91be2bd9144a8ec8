using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>A camera rig whose focus is its own position, facing along +z.</summary>
internal sealed class FakeCameraRig : Component, IGameCamera
{
    public Vector3? MovedTo;

    public void MoveToTarget(Vector3 position)
    {
        MovedTo = position;
        Transform.Position = position;
    }

    public Vector3 GetTargetPosOffsetFace(float distance) => Transform.Position + Vector3.UnitZ * distance;
}
