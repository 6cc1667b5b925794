using System.Numerics;
using Brickwild.Platform;

namespace Brickwild.World;

/// <summary>Fills a chunk from the world seed: rolling hills with sea, shore, trees and plants, or a flat land.</summary>
public sealed class TerrainGenerator : Component
{
    public float m_MajorHeight = 38;
    public float m_MinorHeight = 5.2f;
    public Chunk? chunk;
    public int seed;

    public const ushort Grass = 25, Sand = 167, Dirt = 16, Floor = 140, TrunkA = 7, TrunkB = 142, Leaves = 19;
    public const ushort FlatPlant = 103;

    public void InitializeGenerator()
    {
        while (Engine.WorldSeed == 0) Engine.WorldSeed = Engine.GetSeed();
        seed = Engine.WorldSeed;
        chunk = GetComponent<Chunk>();
        if (chunk == null) return;
        GenerateVoxelData();
        chunk.Empty = true;
        foreach (ref readonly CustomVoxelData v in chunk.m_CustomVoxelData.AsSpan())
            if (v.data != 0) { chunk.Empty = false; break; }
        chunk.VoxelsDone = true;
    }

    public void GenerateVoxelData()
    {
        if (chunk == null) return;
        if (Engine.TerrainType == 0) GenerateHills(chunk);
        else if (Engine.TerrainType == 1) GenerateFlat(chunk);
    }

    void GenerateHills(Chunk c)
    {
        int s = c.SideLength;
        float limit = Engine.lengthLimit;
        float sf = seed;
        Engine? engine = Engine.EngineInstance;
        ushort topWater = WaterSource(engine?.m_SourceTopWaters);
        ushort bottomWater = WaterSource(engine?.m_SourceBottomWaters);
        // The chunk's placement is read once; the positions are those VoxelIndexToPosition gives.
        Vector3 origin = c.Transform.Position, scale = c.Transform.LocalScale;
        for (int x = 0; x < s; x++)
        {
            for (int z = 0; z < s; z++)
            {
                // The noise depends on x and z only, so one evaluation serves the whole column.
                Vector3 column = c.VoxelIndexToPosition(x, 0, z);
                if (column.X > limit || column.X < -limit || column.Z > limit || column.Z < -limit) continue;
                float H = Noise.Perlin((column.X + sf) * 0.01f, (column.Z + sf) * 0.01f) * m_MajorHeight;
                float n = Noise.Perlin((column.X + sf) * 0.085f, (column.Z + sf) * 0.085f) * m_MinorHeight;
                ColumnHeights[x * s + z] = (H, n);
            }
        }
        for (int x = 0; x < s; x++)
        {
            for (int y = 0; y < s; y++)
            {
                for (int z = 0; z < s; z++)
                {
                    Vector3 p = origin + scale * new Vector3(x, y, z);
                    if (p.X > limit || p.X < -limit || p.Z > limit || p.Z < -limit) continue;
                    int h = c.ChunkIndex.y * s + y;
                    bool below = p.Y < Engine.lowLimit;
                    bool underSea = !below && p.Y < Engine.SeaLevel;
                    bool atOrUnderSea = !below && p.Y <= Engine.SeaLevel;
                    var (H, n) = ColumnHeights[x * s + z];

                    bool surface = H > h && H > h + n;
                    if (surface) c.SetVoxelSimple(x, y, z, atOrUnderSea ? Sand : Grass, 0);
                    if (H > h + 1 && H > h + 1 + n)
                    {
                        c.SetVoxelSimple(x, y, z, below ? Floor : Dirt, 0);
                        continue;
                    }
                    if (atOrUnderSea && !surface) c.SetVoxelSimple(x, y, z, underSea ? bottomWater : topWater, 0);
                    if (below || atOrUnderSea || !surface) continue;

                    if (TreeCanFit(x, y, z) && UniformRandom.Value < 0.01f)
                    {
                        AddTree(x, y + 1, z);
                        continue;
                    }
                    if (y + 1 < s)
                    {
                        float r = UniformRandom.Value;
                        if (r < 0.04f) c.SetVoxelSimple(x, y + 1, z, 79, 0);
                        else if (r < 0.052f) c.SetVoxelSimple(x, y + 1, z, 102, 0);
                        else if (r > 0.795f && r < 0.8f) c.SetVoxelSimple(x, y + 1, z, (ushort)UniformRandom.Range(80, 83), 0);
                    }
                }
            }
        }
    }

    (float H, float n)[] _columns = Array.Empty<(float, float)>();

    (float H, float n)[] ColumnHeights
    {
        get
        {
            int need = chunk!.SideLength * chunk.SideLength;
            if (_columns.Length != need) _columns = new (float, float)[need];
            return _columns;
        }
    }

    static ushort WaterSource(ushort[]? table) => table != null && table.Length > 5 ? table[5] : (ushort)0;

    void GenerateFlat(Chunk c)
    {
        int s = c.SideLength;
        int F = s > 8 ? 8 : s - 1;
        float limit = Engine.lengthLimit;
        Vector3 origin = c.Transform.Position, scale = c.Transform.LocalScale;
        for (int x = 0; x < s; x++)
            for (int y = 0; y < s; y++)
                for (int z = 0; z < s; z++)
                {
                    Vector3 p = origin + scale * new Vector3(x, y, z);
                    if (p.X > limit || p.X < -limit || p.Z > limit || p.Z < -limit) continue;
                    int h = c.ChunkIndex.y * s + y;
                    if (h >= F) continue;
                    c.SetVoxelSimple(x, y, z, p.Y < Engine.lowLimit ? Floor : h < F - 1 ? Dirt : Grass, 0);
                    if (y + 1 < s && UniformRandom.Value < 0.02f) c.SetVoxelSimple(x, y + 1, z, FlatPlant, 0);
                }
    }

    public bool TreeCanFit(int x, int y, int z)
    {
        int s = Engine.ChunkSideLength;
        return x > 0 && x < s - 1 && z > 0 && z < s - 1 && y + 5 < s;
    }

    public bool PlantCanFit(int y) => y + 1 < Engine.ChunkSideLength;

    public void AddTree(int x, int y, int z)
    {
        if (chunk == null) return;
        ushort trunk = UniformRandom.Range(0, 10) < 3 ? TrunkA : TrunkB;
        for (int i = 0; i < 4; i++) chunk.SetVoxelSimple(x, y + i, z, trunk, 0);
        for (int dy = 2; dy <= 3; dy++)
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (dx != 0 || dz != 0) chunk.SetVoxelSimple(x + dx, y + dy, z + dz, Leaves, 0);
        chunk.SetVoxel(x, y + 4, z, Leaves, 0, false);
    }
}
