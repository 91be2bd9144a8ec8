/*
 * Tells overlap queries which test suits a piece's shape.
 */
namespace Thornvale.Platform;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
    Triangle,
    Mesh,
}
