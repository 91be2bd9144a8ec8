using Thornvale.Platform;

namespace Thornvale;

/// <summary>One grid point of a terrain: its entries in the maps and every mesh vertex that copies it.</summary>
public sealed class Vertex
{
    private readonly TerrainSystem terrain;

    public Vertex(TerrainSystem terrain, int index)
    {
        this.terrain = terrain;
        Index = index;
    }

    /// <summary>Grid index, also the index into the height and colour maps.</summary>
    public int Index;

    /// <summary>Positions in the mesh vertex list of every triangle corner on this point.</summary>
    public List<int> VertexIndices = new(6);

    /// <summary>The chunks those corners fall into, each once.</summary>
    public List<int> MeshIndices = new(2);

    public void SetPosition(float x, float y)
    {
        var data = terrain.VertexData;
        foreach (var i in VertexIndices)
        {
            data[i].X = x;
            data[i].Z = y;
        }
    }

    public float GetHeight() => terrain.HeightMap[Index];

    public void SetHeight(float value)
    {
        terrain.HeightMap[Index] = value;
        var data = terrain.VertexData;
        foreach (var i in VertexIndices) data[i].Y = value;
    }

    public void UpdateHeight(float value) => SetHeight(GetHeight() + value);

    public Color GetColor() => terrain.ColorMap[Index];

    public void SetColor(Color color) => terrain.ColorMap[Index] = color;

    public void AddVertexIndex(int index) => VertexIndices.Add(index);

    public void AddMeshIndex(int index)
    {
        if (!MeshIndices.Contains(index)) MeshIndices.Add(index);
    }
}
