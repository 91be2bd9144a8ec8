using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A named picture for the interface: a whole texture or a rectangle of one.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
        : this(name, texture, new Vector4(0, 0, texture.Width, texture.Height)) { }

    public Sprite(string name, Texture texture, Vector4 rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>x, y, width, height in the texture's pixels.</summary>
    public Vector4 Rect { get; }

    public override string ToString() => Name;
}
