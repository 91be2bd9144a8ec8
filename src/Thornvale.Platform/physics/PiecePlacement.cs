namespace Thornvale.Platform;

/// <summary>Where the world keeps a piece for its queries; a piece sits in one place at a time.</summary>
internal enum PiecePlacement : byte
{
    None,

    /// <summary>Colliders that never moved, in a tree built again only when that set changes.</summary>
    StaticTree,

    /// <summary>Bodies and colliders that have moved, in a tree refitted as they move.</summary>
    MovingTree,

    /// <summary>A mesh, kept in a short list of its own: its box spans much of the scene and would spoil a tree.</summary>
    MeshList,
}
