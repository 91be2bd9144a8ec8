/*
 * Checks the meshes that GrassMesh and GrassCircle build: vertex and index counts, the order of
 * vertices and triangles, UVs, normals, tangents, and the empty mesh returned for unusable sizes.
 * The tests set the size fields and call CreateMesh directly, without a scene, except the last,
 * which lets a host bring the component up beside a MeshRenderer. Disk positions go through
 * AssertNear because they carry rounding error, while the rectangle's are compared exactly.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class GrassMeshTests
{
    [Fact]
    public void A_two_by_one_rectangle_at_half_spacing_has_fifteen_vertices_and_sixteen_triangles()
    {
        // 2 / 0.5 gives 4 columns of cells and 1 / 0.5 gives 2 rows, so 5 * 3 = 15 vertices and 4
        // * 2 * 2 = 16 triangles, or 48 indices. Vertices run along x first, so row r, column c
        // has index r * 5 + c.
        var mesh = new GrassMesh { width = 2f, height = 1f, spacing = 0.5f }.CreateMesh();

        Assert.Equal("GrassMesh", mesh.Name);
        Assert.Equal(15, mesh.VertexCount);
        Assert.Equal(48, mesh.Triangles.Length);
        Assert.Equal(new Vector3(-1f, 0f, -0.5f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(1f, 0f, -0.5f), mesh.Vertices[4]);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), mesh.Vertices[6]); // row 1, column 1
        Assert.Equal(new Vector3(1f, 0f, 0.5f), mesh.Vertices[14]);
        Assert.Equal(new Vector2(0.25f, 0.5f), mesh.UV[6]);
        Assert.Equal(new Vector2(1f, 1f), mesh.UV[14]);
        // The first cell has corners 0, 1, 5 and 6 and is split along the diagonal 0-6; the
        // seventh index already starts the next cell at vertex 1.
        Assert.Equal([0, 6, 1, 0, 5, 6, 1, 7, 2], mesh.Triangles[..9]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector4(-1f, 0f, 0f, -1f), t));
        Assert.Equal(15, mesh.Tangents.Length);
    }

    [Theory]
    [InlineData(2.5f, 1f, 1f, 3, 2)]   // 2.5 goes to the even 2 columns
    [InlineData(3.5f, 1f, 1f, 5, 2)]   // 3.5 goes to 4
    [InlineData(1f, 0.6f, 1f, 2, 2)]   // 0.6 rounds to 1 row
    [InlineData(1f, 0.4f, 1f, 2, 1)]   // 0.4 rounds to no rows: a line of vertices, no triangles
    public void Rows_and_columns_round_half_to_even(float width, float height, float spacing, int columns, int rowsOfVertices)
    {
        // The expected counts are of vertices, one more than the cells on that side. With 0.4
        // rounded to no rows, 2 * 1 vertices remain and (2 - 1) * (1 - 1) * 6 = 0 indices.
        var mesh = new GrassMesh { width = width, height = height, spacing = spacing }.CreateMesh();
        Assert.Equal(columns * rowsOfVertices, mesh.VertexCount);
        Assert.Equal((columns - 1) * (rowsOfVertices - 1) * 6, mesh.Triangles.Length);
    }

    [Fact]
    public void A_disk_has_a_centre_spokes_of_rings_and_a_repeated_last_spoke()
    {
        // Radius 2 at spacing 1 gives 2 rings, and precision 4 gives 4 slices between 5 spokes. A
        // slice has one triangle at the centre (3 indices) and two for each further ring (6), so 9
        // * 4 = 36 indices.
        var mesh = new GrassCircle { radius = 2f, spacing = 1f, precision = 4 }.CreateMesh();

        Assert.Equal(1 + 5 * 2, mesh.VertexCount);
        Assert.Equal(((2 - 1) * 6 + 3) * 4, mesh.Triangles.Length);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.UV[0]);
        // After the centre at 0 the vertices run spoke by spoke: spoke s, ring r (from 1) has
        // index s * 2 + r.
        AssertNear(new Vector3(1f, 0f, 0f), mesh.Vertices[1]);
        AssertNear(new Vector3(2f, 0f, 0f), mesh.Vertices[2]);
        AssertNear(new Vector3(0f, 0f, 2f), mesh.Vertices[4]); // spoke 1, ring 2
        AssertNear(mesh.Vertices[2], mesh.Vertices[10]);        // spoke 4 repeats spoke 0
        Assert.Equal(1f, mesh.UV[2].X, 5);
        Assert.Equal(0.5f, mesh.UV[2].Y, 5);
        Assert.Equal([0, 3, 1, 1, 3, 2, 3, 4, 2], mesh.Triangles[..9]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Tangents, t => Assert.Equal(GrassMesh.Tangent, t));
    }

    [Fact]
    public void A_disk_smaller_than_half_the_spacing_still_gets_one_ring()
    {
        // 0.3 / 1 rounds to no rings, so the count is held at one, and that ring lies at the
        // radius 0.3 rather than at the spacing.
        var mesh = new GrassCircle { radius = 0.3f, spacing = 1f, precision = 6 }.CreateMesh();
        Assert.Equal(1 + 7, mesh.VertexCount);
        Assert.Equal(3 * 6, mesh.Triangles.Length);
        AssertNear(new Vector3(0.3f, 0f, 0f), mesh.Vertices[1]);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -2f, 1f)]
    [InlineData(1f, 1f, 0.005f)]
    public void Zero_or_negative_sizes_give_an_empty_rectangle(float width, float height, float spacing)
    {
        // The third case has no zero or negative size: a spacing of 0.005 is refused as too small,
        // where it would otherwise ask for 200 by 200 cells.
        var mesh = new GrassMesh { width = width, height = height, spacing = spacing }.CreateMesh();
        Assert.Equal(("GrassMesh", 0, 0), (mesh.Name, mesh.VertexCount, mesh.Triangles.Length));
    }

    [Theory]
    [InlineData(1f, 1f, 0)]
    [InlineData(1f, 1f, -3)]
    [InlineData(0f, 1f, 8)]
    [InlineData(1f, 0f, 8)]
    public void Zero_or_negative_sizes_give_an_empty_disk(float radius, float spacing, int precision)
    {
        var mesh = new GrassCircle { radius = radius, spacing = spacing, precision = precision }.CreateMesh();
        Assert.Equal(("GrassMesh", 0, 0), (mesh.Name, mesh.VertexCount, mesh.Triangles.Length));
    }

    [Fact]
    public void On_creation_the_patch_hands_its_mesh_to_the_renderer()
    {
        var host = TestHosts.WithScene(scene =>
        {
            var patch = scene.CreateObject("Patch");
            patch.AddComponent(new MeshRenderer());
            patch.AddComponent(new GrassCircle { radius = 3f });
        });
        // CreateMesh is not called here, so the component must have built its mesh itself while
        // the host brought the scene up. Assert.Same demands the same instance in the renderer; an
        // equal copy would fail.
        var circle = host.Scene.FindComponent<GrassCircle>()!;
        Assert.NotNull(circle.mesh);
        Assert.Same(circle.mesh, circle.render!.Mesh);
        Assert.Same(circle.render, circle.GetComponent<MeshRenderer>());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
