/*
 * Builds the colliders, walkers and ground meshes that the physics tests place in their scenes.
 * Each method creates an object, sets its transform or layer, adds the components and returns the
 * one a test needs to steer or inspect; the object is reached through that component.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The size is the full extent, so a box of size 1 at x = 5 runs from 4.5 to 5.5.
    /// </summary>
    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>A walker: a capsule of height 2 and radius 0.5 whose bottom is at the given point.</summary>
    public static Rigidbody Walker(Scene scene, Vector3 feet, bool gravity = false)
    {
        var obj = scene.CreateObject("Walker");
        obj.Transform.Position = feet;
        var capsule = obj.AddComponent<CapsuleCollider>();
        // Raising the capsule by half its height puts its bottom at the object's origin, so the
        // body's position is that of its feet.
        capsule.Center = new Vector3(0, 1, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A height field mesh over [0, size) on x and z with the given height function.</summary>
    public static MeshCollider Terrain(Scene scene, int cells, float cellSize, Func<float, float, float> height)
    {
        var mesh = new Mesh("terrain");
        // A side of n cells needs n + 1 vertices: 20 cells of 0.5 have 21, the last at 10.
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(x * cellSize, height(x * cellSize, z * cellSize), z * cellSize);
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The cell's corners: b is one step along x from a, c one row along z, and d
                // opposite a. With 4 cells a side, the first cell has 0, 1, 5 and 6.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Both triangles are wound the same way, which makes (c - a) x (b - a) point up;
                // keep this order if the split is changed.
                tris.AddRange([a, c, b, b, c, d]);
            }
        mesh.Vertices = verts;
        mesh.Triangles = tris.ToArray();
        // Called once both arrays are in place and before the collider receives the mesh.
        mesh.MarkChanged();
        var obj = scene.CreateObject("Terrain");
        obj.Layer = Layers.Floor;
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }
}
