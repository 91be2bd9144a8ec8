namespace Thornvale.Platform;

/// <summary>Which part of a local pose a track drives.</summary>
public enum AnimationProperty { Position, Rotation, Scale }
