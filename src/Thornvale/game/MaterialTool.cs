using Thornvale.Platform;

namespace Thornvale;

/// <summary>Switches a material between the four blend set-ups: 0 opaque, 1 cut-out, 2 fade, 3 transparent.</summary>
public static class MaterialTool
{
    public static void ChangeRenderMode(Material material, int mode)
    {
        if (material == null) return;
        // Our renderer draws opaque parts first and blended parts after them, depth-sorted; cut-out draws as
        // opaque, and fade and transparent both blend.
        material.Mode = mode switch
        {
            2 or 3 => RenderMode.Transparent,
            _ => RenderMode.Opaque,
        };
    }
}
