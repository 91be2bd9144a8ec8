namespace Thornvale.Platform;

/// <summary>
/// Named engine resources made in code (meshes, textures, sprites, clips) that content files refer to by name.
/// Primitive meshes are always known.
/// </summary>
public static class Assets
{
    public static Dictionary<string, Mesh> Meshes { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Texture> Textures { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, AudioClip> Clips { get; } = new(StringComparer.Ordinal);

    public static Mesh? FindMesh(string name) => Meshes.TryGetValue(name, out var m) ? m : Primitives.Get(name);

    public static void Clear()
    {
        Meshes.Clear();
        Textures.Clear();
        Sprites.Clear();
        Clips.Clear();
    }
}
