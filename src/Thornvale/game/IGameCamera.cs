using System.Numerics;

namespace Thornvale;

/// <summary>What the game loop and the lighting need of the following camera.</summary>
public interface IGameCamera
{
    /// <summary>Jumps to look at the point with no smoothing.</summary>
    void MoveToTarget(Vector3 position);

    /// <summary>The camera's target moved the distance along the camera's horizontal facing.</summary>
    Vector3 GetTargetPosOffsetFace(float distance);
}
