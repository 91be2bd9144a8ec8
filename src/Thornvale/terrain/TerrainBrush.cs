using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The round brushes that raise, roughen, smooth and paint a built terrain.</summary>
public static class TerrainBrush
{
    /// <summary>Changes the heights under the brush, weighted towards its centre, and re-uploads the chunks touched.</summary>
    public static void Sculpt(TerrainSystem terrain, float worldX, float worldY, float size, float strength, ToolType tool)
    {
        var changed = new HashSet<int>();
        foreach (var (vertex, w, sx, sy) in Samples(terrain, worldX, worldY, size))
        {
            float h = vertex.GetHeight();
            switch (tool)
            {
                case ToolType.Normal: h += w * strength; break;
                case ToolType.Noise: h += w * GameRandom.Range(0f, strength); break;
                case ToolType.Bumps: h += w * GameRandom.Range(-strength, strength); break;
                case ToolType.Smooth:
                    float sum = 0f;
                    int found = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                            if (terrain.GetVertex(sx + dx, sy + dy) is { } near) { sum += near.GetHeight(); found++; }
                    if (found > 0) h = (1f - w) * h + w * (sum / found);
                    break;
            }
            vertex.SetHeight(h);
            foreach (var m in vertex.MeshIndices) changed.Add(m);
        }
        foreach (var m in changed) terrain.UploadChunk(m);
    }

    /// <summary>Blends the colours under the brush towards a colour, fully at its centre, and refreshes the texture.</summary>
    public static void Paint(TerrainSystem terrain, float worldX, float worldY, float size, Color color)
    {
        foreach (var (vertex, w, _, _) in Samples(terrain, worldX, worldY, size))
            vertex.SetColor(Color.Lerp(vertex.GetColor(), color, w));
        terrain.RefreshTexture();
    }

    /// <summary>The grid points under a round brush, each once, with their weight and the sample point that found them.</summary>
    private static IEnumerable<(Vertex vertex, float weight, float x, float y)> Samples(TerrainSystem terrain, float worldX, float worldY, float size)
    {
        var step = terrain.VertexDistance;
        if (size <= 0f || step.X <= 0f || step.Y <= 0f) yield break;
        var seen = new HashSet<int>();
        int nx = (int)MathF.Floor(2f * size / step.X), ny = (int)MathF.Floor(2f * size / step.Y);
        for (int j = 0; j <= ny; j++)
            for (int i = 0; i <= nx; i++)
            {
                float sx = worldX - size + i * step.X, sy = worldY - size + j * step.Y;
                float distance = Vector2.Distance(new Vector2(sx, sy), new Vector2(worldX, worldY));
                if (distance >= size) continue; // weight 0 changes nothing
                var vertex = terrain.GetVertex(sx, sy);
                if (vertex == null || !seen.Add(vertex.Index)) continue;
                yield return (vertex, (size - distance) / size, sx, sy);
            }
    }
}
