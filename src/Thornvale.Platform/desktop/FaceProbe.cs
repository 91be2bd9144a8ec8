using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// Finds where on screen the most and the least sunlit visible faces of a model's box lie, so a screenshot can be
/// checked for lighting. Set THORNVALE_PROBE to an object path to have the window log it after the first frame.
/// </summary>
public static class FaceProbe
{
    public static string? Describe(Scene scene, string path)
    {
        var parts = path.Split('/', 2);
        var root = scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        var target = parts.Length == 1 ? root : root?.Find(parts[1]);
        var renderer = target?.GetComponent<MeshRenderer>();
        var camera = Camera.FindMain(scene);
        var sun = RenderWorld.Of(scene).Sun;
        if (renderer?.Mesh == null || camera == null || sun == null) return null;
        var world = renderer.Transform.LocalToWorld;
        var b = renderer.Mesh.Bounds;
        (Vector2 screen, float light)? best = null, worst = null;
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var center = Vector3.Transform(b.Center + axis * b.Extents, world);
            var normal = Vector3.Normalize(Vector3.TransformNormal(axis, world));
            if (Vector3.Dot(normal, camera.Transform.Position - center) <= 0.1f) continue;
            var s = camera.WorldToScreenPoint(center);
            if (s.Z <= 0) continue;
            float light = Vector3.Dot(normal, -Vector3.Normalize(sun.Direction));
            var entry = (new Vector2(s.X, s.Y), light);
            if (best == null || light > best.Value.light) best = entry;
            if (worst == null || light < worst.Value.light) worst = entry;
        }
        if (best == null || worst == null || best.Value.light - worst.Value.light < 0.2f) return null;
        return $"Probe {path}: lit {best.Value.screen.X:0},{best.Value.screen.Y:0} shaded {worst.Value.screen.X:0},{worst.Value.screen.Y:0}";
    }
}
