using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Turns a world point into screen pixels (origin top left); z is the depth, negative behind the viewer.</summary>
public interface IScreenProjector
{
    Vector3 WorldToScreenPoint(Vector3 world);
}
