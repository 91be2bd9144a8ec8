using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A perspective camera looking along its object's forward axis; the first enabled one draws the scene.</summary>
public sealed class Camera : Component, IScreenProjector
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 600f;

    /// <summary>Sky colour behind everything; the scene's render settings may override it.</summary>
    public Color Background = new(0.55f, 0.75f, 0.95f);

    public static Camera? FindMain(Scene? scene)
    {
        if (scene == null) return null;
        var tagged = scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (tagged != null && tagged.IsActiveAndEnabled) return tagged;
        foreach (var c in scene.FindComponents<Camera>()) if (c.IsActiveAndEnabled) return c;
        return null;
    }

    private (int w, int h) Screen()
    {
        var input = Scene?.Runtime.Input;
        return (Math.Max(1, input?.ScreenWidth ?? 1280), Math.Max(1, input?.ScreenHeight ?? 720));
    }

    public Matrix4x4 View
    {
        get
        {
            var p = Transform.Position;
            var f = Transform.Forward;
            // Left-handed world: mirror x so that +x shows to the right of +z.
            return Matrix4x4.CreateLookAt(p, p + f, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 Projection
    {
        get
        {
            var (w, h) = Screen();
            return Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, w / (float)h, Near, Far);
        }
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = Screen();
        float x = screen.X / w * 2f - 1f;
        float y = 1f - screen.Y / h * 2f;
        Matrix4x4.Invert(View * Projection, out var inverse);
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>Screen pixels (origin top left) and the distance in front of the camera; z &lt; 0 means behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = Screen();
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, depth);
        float x = (clip.X / clip.W + 1f) * 0.5f * w;
        float y = (1f - clip.Y / clip.W) * 0.5f * h;
        return new Vector3(x, y, depth);
    }
}
