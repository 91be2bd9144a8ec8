using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The walkable grid over the xz plane: per cell a ground height and an area (0 walkable, <see cref="Blocked"/>
/// not), and the connected region it belongs to, so unreachable goals are known before any search.
/// </summary>
public sealed class NavGrid
{
    public const byte Blocked = 255;

    public NavGrid(Vector2 origin, int width, int depth, float cellSize, float maxClimb)
    {
        Origin = origin;
        Width = Math.Max(0, width);
        Depth = Math.Max(0, depth);
        CellSize = cellSize;
        MaxClimb = maxClimb;
        Heights = new float[Width * Depth];
        Areas = new byte[Width * Depth];
        Array.Fill(Areas, Blocked);
        Regions = new int[Width * Depth];
    }

    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    /// <summary>Largest height step between neighbouring cells that an agent walks.</summary>
    public float MaxClimb { get; }

    public float[] Heights { get; }

    public byte[] Areas { get; }

    /// <summary>Connected region of each cell (0 for blocked cells), filled by <see cref="BuildRegions"/>.</summary>
    public int[] Regions { get; }

    public int CellCount => Width * Depth;

    /// <summary>Per cell, one bit per direction an agent can walk (any area), filled with the regions.</summary>
    public byte[] Links { get; private set; } = Array.Empty<byte>();

    /// <summary>Every walkable cell is area 0, so the links hold for every mask that has area 0.</summary>
    public bool OnlyAreaZero { get; private set; }

    public int WalkableCount { get; private set; }

    public int Index(int x, int z) => z * Width + x;

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
    }

    public Vector3 CellCenter(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Heights[index], Origin.Y + (z + 0.5f) * CellSize);
    }

    public bool IsWalkable(int index, int areaMask)
    {
        byte area = Areas[index];
        return area != Blocked && area < 32 && (areaMask & (1 << area)) != 0;
    }

    /// <summary>Whether an agent walks straight from one cell to a neighbour.</summary>
    public bool CanStep(int from, int to) => MathF.Abs(Heights[from] - Heights[to]) <= MaxClimb;

    /// <summary>Labels the connected walkable regions (any area); call after the areas are set.</summary>
    public void BuildRegions()
    {
        Links = new byte[CellCount];
        bool onlyAreaZero = true;
        for (int i = 0; i < CellCount; i++)
        {
            if (Areas[i] == Blocked) continue;
            if (Areas[i] != 0) onlyAreaZero = false;
            int x = i % Width, z = i / Width;
            byte links = 0;
            for (int d = 0; d < 8; d++)
                if (Neighbour(x, z, d, -1) >= 0) links |= (byte)(1 << d);
            Links[i] = links;
        }
        OnlyAreaZero = onlyAreaZero;
        Array.Clear(Regions);
        var stack = new Stack<int>();
        int region = 0, walkable = 0;
        for (int start = 0; start < CellCount; start++)
        {
            if (Areas[start] == Blocked || Regions[start] != 0) continue;
            region++;
            Regions[start] = region;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                walkable++;
                int x = i % Width, z = i / Width;
                for (int d = 0; d < 8; d++)
                {
                    int n = Neighbour(x, z, d, -1);
                    if (n < 0 || Regions[n] != 0) continue;
                    Regions[n] = region;
                    stack.Push(n);
                }
            }
        }
        WalkableCount = walkable;
    }

    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>
    /// The neighbour in direction d (four straight, then four diagonal) when an agent can walk there, else -1.
    /// A diagonal needs both straight cells beside it, so paths never cut a blocked corner.
    /// </summary>
    public int Neighbour(int x, int z, int d, int areaMask)
    {
        int nx = x + Dx[d], nz = z + Dz[d];
        if (!InGrid(nx, nz)) return -1;
        int from = Index(x, z), to = Index(nx, nz);
        if (!IsWalkable(to, areaMask) || !CanStep(from, to)) return -1;
        if (d >= 4)
        {
            int a = Index(nx, z), b = Index(x, nz);
            if (!IsWalkable(a, areaMask) || !IsWalkable(b, areaMask) || !CanStep(from, a) || !CanStep(from, b)) return -1;
        }
        return to;
    }
}
