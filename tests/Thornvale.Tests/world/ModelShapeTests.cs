/*
 * Checks the geometry of generated meshes: FacetShape solids and WaterSurface planes. Both tests
 * walk the triangle list three indices at a time and use FaceNormal to see which way a face is
 * wound. The facet test works on a mesh built directly, while the water test needs a running host
 * because the waves move the vertices.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ModelShapeTests
{
    /// <summary>
    /// Takes t as an index into Triangles, not a face number. The cross product is not normalised,
    /// so its sign and direction count but not its length.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t)
    {
        Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    [Theory]
    [InlineData(1, 0.28f, 0.3f, 0.6f)]
    [InlineData(77, 0.15f, 0.5f, 1f)]
    public void Facet_shapes_face_outwards_and_sit_on_their_sink_line(int seed, float roughness, float sink, float flat)
    {
        var shape = new FacetShape { seed = seed, roughness = roughness, sink = sink, flat_bottom = flat };
        var mesh = shape.CreateMesh();
        // 60 indices make 20 triangles.
        Assert.Equal(60, mesh.Triangles.Length);
        var centre = mesh.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / mesh.VertexCount;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var middle = (mesh.Vertices[mesh.Triangles[t]] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f;
            // The normal must point the same way as the line from the average vertex to the middle
            // of the face.
            Assert.True(Vector3.Dot(FaceNormal(mesh, t), middle - centre) > 0f, $"face {t / 3} faces inwards");
        }
        float low = mesh.Vertices.Min(v => v.Y), high = mesh.Vertices.Max(v => v.Y);
        // With a sink of 0.3, a shape 2 high has its lowest point at -0.6.
        Assert.Equal(-sink * (high - low), low, 4);
        Assert.Equal(mesh.Vertices, new FacetShape { seed = seed, roughness = roughness, sink = sink, flat_bottom = flat }.CreateMesh().Vertices);
        Assert.NotEqual(mesh.Vertices, new FacetShape { seed = seed + 1, roughness = roughness, sink = sink, flat_bottom = flat }.CreateMesh().Vertices);
    }

    [Theory]
    [InlineData(0f, 20f, 10f, 4f)]
    [InlineData(6f, 0f, 0f, 1.5f)]
    public void Water_surfaces_face_up_and_keep_their_outline_while_the_waves_run(float radius, float width, float length, float spacing)
    {
        var host = TestHosts.WithScene(scene =>
        {
            var water = scene.CreateObject("Water");
            water.AddComponent(new MeshRenderer());
            water.AddComponent(new WaterSurface { radius = radius, width = width, length = length, spacing = spacing, wave_height = 0.2f });
        });
        var surface = host.Scene.FindComponent<WaterSurface>()!;
        var mesh = surface.Surface!;
        Assert.Same(mesh, surface.GetComponent<MeshRenderer>()!.Mesh);
        // ToArray copies the outline now; a lazy query would read the moved vertices later and
        // compare them with themselves.
        var outline = mesh.Vertices.Select(v => new Vector2(v.X, v.Z)).ToArray();
        host.Step(30);
        Assert.Equal(outline, mesh.Vertices.Select(v => new Vector2(v.X, v.Z)));
        for (int t = 0; t < mesh.Triangles.Length; t += 3) Assert.True(FaceNormal(mesh, t).Y > 0f);
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Y, -0.2f, 0.2f));
        // 1.42 is just above the square root of 2, so this is the half diagonal of a square on the
        // longer side. For 20 by 10 it gives 14.2, while the corners lie at about 11.2, which is
        // inside the reach and beyond 0.7 of it (9.94).
        float reach = radius > 0f ? radius : MathF.Max(width, length) / 2f * 1.42f;
        Assert.All(outline, p => Assert.True(p.Length() <= reach + 1e-3f));
        Assert.Contains(outline, p => p.Length() > reach * 0.7f);
    }
}
