/*
 * Draws the state of physics and navigation as flat lines over the finished frame. Draw polls the
 * toggle key, finds the main camera and then draws the grid, the colliders, the last path and a
 * status line, in that order, so later lines cover earlier ones. The shapes are broken down into
 * world-space segments that go through Line, which projects them to the screen. There is no depth
 * test, so shapes behind walls show too. The physics world and the navigation may each be missing,
 * and the rest is still drawn.
 */
#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>
/// The designer's view of the physics and navigation: collider outlines (solid green, trigger yellow, on a body
/// cyan), the walkable grid around the camera (walkable cells green, blocked ones red) and the last path query
/// (magenta, with its status). Switched on and off by its key.
/// </summary>
public sealed class PhysicsDebugOverlay : IDesktopOverlay
{
    private static readonly Raylib_cs.Color Solid = new(60, 220, 90, 255);
    private static readonly Raylib_cs.Color Trigger = new(240, 210, 40, 255);
    private static readonly Raylib_cs.Color BodyColor = new(60, 200, 240, 255);
    /// <summary>
    /// The grid colours are partly transparent, at 110 and 150 of 255, so the ground stays visible
    /// under a dense patch of cells.
    /// </summary>
    private static readonly Raylib_cs.Color Walkable = new(60, 200, 90, 110);
    private static readonly Raylib_cs.Color Blocked = new(230, 60, 60, 150);
    private static readonly Raylib_cs.Color PathColor = new(240, 70, 230, 255);

    public PhysicsDebugOverlay(Key toggleKey = Key.F3) => ToggleKey = toggleKey;

    public Key ToggleKey { get; }

    public bool Visible { get; set; }

    /// <summary>Grid cells farther than this from the camera are not drawn.</summary>
    public float GridRadius { get; set; } = 20f;

    /// <summary>
    /// Lower orders draw first, so this view lands on top of overlays with an order below 900.
    /// </summary>
    public int Order => 900;

    public void Toggle() => Visible = !Visible;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        // Polled before the Visible test; the other way round, a hidden overlay could not be
        // switched on by its key.
        if (scene.Runtime.Input.GetKeyDown(ToggleKey)) Toggle();
        if (!Visible) return;
        var camera = Camera.FindMain(scene);
        // Without a main camera there is nothing to project with, so the status line is left out
        // as well.
        if (camera == null) return;
        var world = scene.GetSystem<PhysicsWorld>();
        var nav = scene.GetSystem<Navigation>();
        if (nav?.Grid != null) DrawGrid(camera, nav.Grid);
        if (world != null)
            for (int i = 0; i < world.ColliderCount; i++) DrawCollider(camera, world.GetCollider(i));
        if (nav != null) DrawLastPath(camera, nav);
        // Missing systems are reported as zero counts, "not baked" or a dash, so the line can be
        // written in any scene.
        string status = $"physics: {world?.ColliderCount ?? 0} colliders, {world?.BodyCount ?? 0} bodies   " +
                        $"navigation: {(nav?.Grid is { } g ? $"{g.Width} x {g.Depth} cells, {g.WalkableCount} walkable" : "not baked")}   " +
                        $"last path: {(nav == null ? "-" : nav.LastStatus.ToString())}";
        Raylib.DrawText(status, 10, screenHeight - 24, 16, Raylib_cs.Color.White);
    }

    private static void Line(Camera camera, Vector3 a, Vector3 b, Raylib_cs.Color color)
    {
        var sa = camera.WorldToScreenPoint(a);
        var sb = camera.WorldToScreenPoint(b);
        // A point at or behind the near plane has no usable screen position, so the whole segment
        // is dropped, not clipped. Long lines that pass the camera therefore vanish as soon as one
        // end does.
        if (sa.Z <= camera.Near || sb.Z <= camera.Near) return;
        Raylib.DrawLineV(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), color);
    }

    private static void DrawCollider(Camera camera, Collider c)
    {
        // Trigger is tested first: a trigger attached to a body is yellow, not cyan.
        var color = c.IsTrigger ? Trigger : c.AttachedBody != null ? BodyColor : Solid;
        switch (c)
        {
            case BoxCollider box:
                // The centre offset is applied before the object's transform, so it turns and
                // scales with the object, as do the half sizes.
                DrawBox(camera, Matrix4x4.CreateTranslation(box.Center) * box.Transform.LocalToWorld, box.Size * 0.5f, color);
                break;
            case SphereCollider sphere:
                DrawRings(camera, sphere.WorldCenter, sphere.WorldRadius, Quaternion.Identity, 0f, color);
                break;
            case CapsuleCollider capsule:
                float r = capsule.WorldRadius;
                // The half length covers the straight part only: height 2 and radius 0.5 give 1 -
                // 0.5 = 0.5, and the round caps add the rest.
                DrawRings(camera, capsule.WorldCenter, r, capsule.Transform.Rotation, capsule.WorldHeight * 0.5f - r, color);
                break;
            default:
                // Other collider types are shown by their bounds, already in world space and
                // aligned to the axes, so the matrix only moves the box.
                var b = c.Bounds;
                DrawBox(camera, Matrix4x4.CreateTranslation(b.Center), b.Extents, color);
                break;
        }
    }

    private static void DrawBox(Camera camera, Matrix4x4 m, Vector3 h, Raylib_cs.Color color)
    {
        // The three bits of a corner's number choose its side on x, y and z: corner 5 (binary 101)
        // is +x, -y, +z.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        // An edge joins two corners that differ in one bit. Starting only from the corner where
        // that bit is clear draws each of the 12 edges once.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(camera, p[i], p[i | bit], color);
    }

    /// <summary>A ball (half length 0) or a capsule along the rotation's up axis: three rings and the side lines.</summary>
    private static void DrawRings(Camera camera, Vector3 center, float radius, Quaternion rotation, float halfLength, Raylib_cs.Color color)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        const int segments = 16;
        for (int s = 0; s < segments; s++)
        {
            // 16 segments make steps of 22.5 degrees; the end of the last one meets the start of
            // the first.
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Vector3 Ring(Vector3 u, Vector3 v, float a) => (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(camera, center + up * halfLength + Ring(right, forward, a0), center + up * halfLength + Ring(right, forward, a1), color);
            // For a ball both level rings would coincide, so the second is drawn only when there
            // is a straight part.
            if (halfLength > 0f)
                Line(camera, center - up * halfLength + Ring(right, forward, a0), center - up * halfLength + Ring(right, forward, a1), color);
            // Points with a sine of zero or more move up by the half length, the others down,
            // which splits the ring into two caps. The segments where the sign changes join the
            // caps and so draw the capsule's sides.
            Line(camera, center + Ring(right, up, a0) + up * (MathF.Sin(a0) >= 0 ? halfLength : -halfLength),
                center + Ring(right, up, a1) + up * (MathF.Sin(a1) >= 0 ? halfLength : -halfLength), color);
            Line(camera, center + Ring(forward, up, a0) + up * (MathF.Sin(a0) >= 0 ? halfLength : -halfLength),
                center + Ring(forward, up, a1) + up * (MathF.Sin(a1) >= 0 ? halfLength : -halfLength), color);
        }
    }

    private void DrawGrid(Camera camera, NavGrid grid)
    {
        var eye = camera.Transform.Position;
        // From height 10 with look.Y = -0.5 the ground plane y = 0 is 20 units along the view.
        // Shallow views are capped at 60, and a level or upward view uses the eye itself, which
        // also keeps the division away from zero.
        var look = camera.Transform.Forward;
        // Centre the drawn patch where the camera looks at the ground, or below it.
        var focus = look.Y < -0.05f ? eye + look * MathF.Min(-eye.Y / look.Y, 60f) : eye;
        grid.CellOf(focus, out int cx, out int cz);
        // The patch is a square counted in cells: a radius of 20 with cells of 0.5 reaches 40
        // cells each way from the focus.
        int reach = (int)MathF.Ceiling(GridRadius / grid.CellSize);
        // At 0.45 instead of 0.5, a tenth of the cell is left as a gap, so neighbouring cells stay
        // distinct.
        float half = grid.CellSize * 0.45f;
        for (int z = cz - reach; z <= cz + reach; z++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                // The patch may hang over the grid's edge, and an index is only taken for cells
                // inside it.
                if (!grid.InGrid(x, z)) continue;
                int i = grid.Index(x, z);
                var c = grid.CellCenter(i) + Vector3.UnitY * 0.05f;
                // A blocked cell gets a single stroke through its middle; any other area value
                // counts as walkable and gets two sides of its square.
                if (grid.Areas[i] == NavGrid.Blocked)
                {
                    Line(camera, c - Vector3.UnitX * half, c + Vector3.UnitX * half, Blocked);
                    continue;
                }
                Line(camera, c + new Vector3(-half, 0, -half), c + new Vector3(half, 0, -half), Walkable);
                Line(camera, c + new Vector3(-half, 0, -half), c + new Vector3(-half, 0, half), Walkable);
            }
    }

    private static void DrawLastPath(Camera camera, Navigation nav)
    {
        var corners = nav.LastCorners;
        var lift = Vector3.UnitY * 0.15f;
        // Starts at the second corner, so a path with no corners or just one draws no line.
        for (int i = 1; i < corners.Count; i++) Line(camera, corners[i - 1] + lift, corners[i] + lift, PathColor);
        if (nav.LastStatus != NavPathStatus.Complete)
        {
            // Mark the goal that was asked for, so a partial or failed path shows what it missed.
            var t = nav.LastTo + lift;
            // The two diagonals form a cross that spans 0.6 units on x and z.
            Line(camera, t - new Vector3(0.3f, 0, 0.3f), t + new Vector3(0.3f, 0, 0.3f), PathColor);
            Line(camera, t - new Vector3(0.3f, 0, -0.3f), t + new Vector3(0.3f, 0, -0.3f), PathColor);
        }
    }
}
