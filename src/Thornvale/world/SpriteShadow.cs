using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Lets a flat, unlit picture in the world (a shadow blob, a decal) take the sun's shadows: its renderer gets a lit
/// copy of its material, so the material other renderers share stays as it was.
/// </summary>
public class SpriteShadow : Component
{
    protected internal override void OnStart()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Material is not { Unlit: true } material) return;
        var lit = material.Copy();
        lit.Unlit = false;
        renderer.Material = lit;
    }
}
