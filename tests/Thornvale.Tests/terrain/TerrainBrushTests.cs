using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TerrainBrushTests
{
    [Fact]
    public void A_normal_brush_raises_by_weight_and_updates_only_the_touched_chunks()
    {
        // 11 x 11 points 10 units apart; chunks of 60 mesh vertices.
        var t = new TerrainSystem { Resolution = new Vector2i(11, 11), Size = new Vector2(100f, 100f), ChunkSize = 60 };
        var generator = new SceneObject("G").AddComponent(new TerrainGenerator { TerrainSystem = t });
        t.Initialise(generator);
        var versions = t.Meshes.Select(m => m.Version).ToArray();

        // Two sampling steps wide, so samples land on the centre and one step to each side.
        float size = 2f * t.VertexDistance.X;
        t.ModifyTerrain(-50f, -50f, size, 3f, ToolType.Normal);

        Assert.Equal(3f, t.GetVertex(0, 0)!.GetHeight(), 4);
        Assert.Equal(1.5f, t.GetVertex(1, 0)!.GetHeight(), 4);
        Assert.Equal(3f * (1f - MathF.Sqrt(2f) / 2f), t.GetVertex(1, 1)!.GetHeight(), 4);
        Assert.Equal(0f, t.GetVertex(2, 0)!.GetHeight());
        // Every copy of a raised point carries the new height.
        var corner = t.GetVertex(0, 0)!;
        Assert.All(corner.VertexIndices, i => Assert.Equal(3f, t.Meshes[i / 60].Vertices[i % 60].Y, 4));
        var touched = t.Vertices.Where(v => v.GetHeight() != 0f).SelectMany(v => v.MeshIndices).ToHashSet();
        for (int m = 0; m < t.Meshes.Length; m++)
            Assert.Equal(touched.Contains(m), t.Meshes[m].Version != versions[m]);
        Assert.Contains(t.Meshes[0].Normals, n => n != Vector3.UnitY);
    }

    [Fact]
    public void Smoothing_pulls_a_spike_towards_its_neighbours_and_noise_brushes_stay_in_their_range()
    {
        var t = TerrainSystemTests.Built(21, 21, size: 20f);
        t.GetVertex(10, 10)!.SetHeight(9f);
        // One sampling step wide: only the centre is reached; it averages the 3 x 3 points one unit around it.
        t.ModifyTerrain(0f, 0f, t.VertexDistance.X, 0f, ToolType.Smooth);
        Assert.Equal(1f, t.GetVertex(10, 10)!.GetHeight(), 3);
        Assert.Equal(0f, t.GetVertex(11, 10)!.GetHeight());

        GameRandom.Seed(3);
        t.CreateTerrain();
        t.ModifyTerrain(0f, 0f, 5f, 2f, ToolType.Noise);
        Assert.All(t.HeightMap, h => Assert.InRange(h, 0f, 2f));
        Assert.Contains(t.HeightMap, h => h > 0f);
        t.CreateTerrain();
        t.ModifyTerrain(0f, 0f, 5f, 2f, ToolType.Bumps);
        Assert.All(t.HeightMap, h => Assert.InRange(h, -2f, 2f));
        Assert.Contains(t.HeightMap, h => h < 0f);
    }

    [Fact]
    public void The_colour_brush_paints_by_weight_into_the_texture()
    {
        var t = TerrainSystemTests.Built(11, 11, size: 100f);
        int version = t.Texture!.Version;
        t.ModifyTexture(0f, 0f, 2f * t.VertexDistance.X, 99f, Color.Red);

        Assert.Equal(Color.Red, t.GetVertex(5, 5)!.GetColor());
        var half = t.GetVertex(6, 5)!.GetColor();
        Assert.Equal(0.75f, half.R, 4); // weight 0.5 from grey towards red
        Assert.Equal(TerrainSystem.DefaultColor, t.GetVertex(7, 5)!.GetColor());
        Assert.Equal(t.ColorMap, t.Texture.Pixels);
        Assert.NotEqual(version, t.Texture.Version);
    }

    [Fact]
    public void The_surface_height_follows_the_triangles_as_drawn()
    {
        var t = TerrainSystemTests.Built(2, 2, size: 2f);
        // a=(0,0) 0, b=(1,0) 4, c=(1,1) 2, d=(0,1) 8; the cell is split along a-c.
        t.SetHeightMap([0f, 4f, 8f, 2f]);
        Assert.Equal(0f, t.SampleHeight(-1f, -1f));
        Assert.Equal(2f, t.SampleHeight(1f, 1f));
        Assert.Equal(2.5f, t.SampleHeight(0.5f, -0.5f), 4); // in (a, c, b): a + (b-a)·0.75 + (c-b)·0.25
        Assert.Equal(4.5f, t.SampleHeight(-0.5f, 0.5f), 4); // in (c, a, d)
        Assert.Equal(2f, t.SampleHeight(50f, 50f)); // off the grid: its nearest edge
    }
}
