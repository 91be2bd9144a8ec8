using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Places its widget on the screen where its object's world position is seen; hidden behind the viewer.</summary>
public sealed class WorldPanel : Component
{
    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 WorldOffset;

    /// <summary>The camera to project through; the scene's main camera when unset.</summary>
    public IScreenProjector? Projector;

    internal Vector2? Project(Lazy<IScreenProjector?> fallback)
    {
        var projector = Projector ?? fallback.Value;
        if (projector == null) return null;
        var p = projector.WorldToScreenPoint(Transform.Position + WorldOffset);
        if (p.Z <= 0f || float.IsNaN(p.X) || float.IsNaN(p.Y)) return null;
        return new Vector2(p.X, p.Y);
    }
}
