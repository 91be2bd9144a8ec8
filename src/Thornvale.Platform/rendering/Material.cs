namespace Thornvale.Platform;

public enum RenderMode { Opaque, Transparent }

/// <summary>How a mesh looks: colour, optional texture, opacity mode. Shared by many renderers.</summary>
public sealed class Material
{
    public string Name = "material";
    public Color Color = Color.White;
    public Texture? Texture;
    public RenderMode Mode = RenderMode.Opaque;

    /// <summary>Ignores the lights (sky, effects, outlines).</summary>
    public bool Unlit;

    /// <summary>Light added regardless of the sun, for fire and glowing things.</summary>
    public float Emission;

    public bool DoubleSided;

    public bool IsTransparent => Mode == RenderMode.Transparent || Color.A < 0.999f;

    public Material Copy() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
