using System.Numerics;
using System.Text.Json.Nodes;

namespace Thornvale.Authoring;

/// <summary>One object the tool puts in the island scene: a template copy (or a plain object) and its pose.</summary>
public sealed record Placement(string Name, string? Template, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public string? Tag { get; init; }

    public bool Static { get; init; }

    /// <summary>Components added to or changed on the copy.</summary>
    public List<JsonObject> Components { get; init; } = new();

    /// <summary>Keeps other objects this far away (the footprint used while scattering).</summary>
    public float Radius { get; init; }
}
