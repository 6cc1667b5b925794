/*
 * Turns the world seed and a chunk's position into block ids written straight into its voxel
 * array. Describe gathers engine and component state into a Request, and Fill picks hills or flat
 * land by terrain type. The hills take two noise heights for each column, then walk the cells to
 * place ground, water, trees and plants. Random choices come from a stream seeded by the world
 * seed and chunk index, so adding, removing or reordering a draw changes what follows it in the
 * chunk.
 */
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

    /// <summary>
    /// Everything one fill reads, taken on the main thread when the chunk is placed, so the fill itself can run
    /// on any thread and touches nothing but the voxel array it is given.
    /// </summary>
    public readonly record struct Request(
        Index ChunkIndex, int SideLength, Vector3 Origin, Vector3 Scale, int Seed, int TerrainType,
        float LengthLimit, float LowLimit, float SeaLevel, ushort TopWater, ushort BottomWater, float MajorHeight, float MinorHeight);

    public void InitializeGenerator()
    {
        chunk = GetComponent<Chunk>();
        if (chunk == null) return;
        chunk.Empty = Fill(Describe(), chunk.m_CustomVoxelData);
        // Raised last, once the voxels and Empty are both in place.
        chunk.VoxelsDone = true;
    }

    /// <summary>What the fill of this generator's chunk needs; obtains the world seed first (main thread).</summary>
    public Request Describe()
    {
        while (Engine.WorldSeed == 0) Engine.WorldSeed = Engine.GetSeed();
        seed = Engine.WorldSeed;
        chunk ??= GetComponent<Chunk>();
        Chunk c = chunk!;
        Engine? engine = Engine.EngineInstance;
        return new Request(c.ChunkIndex, c.SideLength, c.Transform.Position, c.Transform.LocalScale, seed, Engine.TerrainType,
            Engine.lengthLimit, Engine.lowLimit, Engine.SeaLevel, WaterSource(engine?.m_SourceTopWaters), WaterSource(engine?.m_SourceBottomWaters),
            m_MajorHeight, m_MinorHeight);
    }

    /// <summary>
    /// Refills the voxels only; unlike InitializeGenerator it leaves Empty and VoxelsDone as they
    /// were.
    /// </summary>
    public void GenerateVoxelData()
    {
        chunk ??= GetComponent<Chunk>();
        if (chunk == null) return;
        Fill(Describe(), chunk.m_CustomVoxelData);
    }

    /// <summary>Fills an array of empty voxels (raw order) as the request describes; true when no block was written.</summary>
    public static bool Fill(in Request r, CustomVoxelData[] voxels)
    {
        var random = new ChunkRandom(r.Seed, r.ChunkIndex.x, r.ChunkIndex.y, r.ChunkIndex.z);
        // A terrain type other than 0 or 1 writes nothing, so an array that came in empty is
        // reported as empty.
        if (r.TerrainType == 0) FillHills(r, voxels, ref random);
        else if (r.TerrainType == 1) FillFlat(r, voxels, ref random);
        // The answer comes from scanning the array, not from counting writes, so a block already
        // present before the fill also makes it false.
        foreach (ref readonly CustomVoxelData v in voxels.AsSpan())
            if (v.data != 0) return false;
        return true;
    }

    /// <summary>
    /// Raw order runs x first, then y, then z: with s = 16, cell (1, 2, 3) is 1 + 32 + 768 = 801.
    /// Callers must keep each coordinate within 0 to s - 1, because x = s would land silently in
    /// the next row.
    /// </summary>
    static void Set(CustomVoxelData[] voxels, int s, int x, int y, int z, ushort id)
    {
        ref CustomVoxelData v = ref voxels[x + y * s + z * s * s];
        v.data = id;
        v.dir = 0;
    }

    static void FillHills(in Request r, CustomVoxelData[] voxels, ref ChunkRandom random)
    {
        int s = r.SideLength;
        float limit = r.LengthLimit;
        float sf = r.Seed;
        Vector3 origin = r.Origin, scale = r.Scale;
        // The noise depends on x and z only, so one evaluation serves the whole column.
        Span<(float H, float n)> columns = s * s <= 1024 ? stackalloc (float, float)[s * s] : new (float, float)[s * s];
        for (int x = 0; x < s; x++)
        {
            for (int z = 0; z < s; z++)
            {
                Vector3 column = origin + scale * new Vector3(x, 0, z);
                // Columns outside the limits get no heights; the cell loop skips them by the same
                // test and so never reads their entries.
                if (column.X > limit || column.X < -limit || column.Z > limit || column.Z < -limit) continue;
                // The seed shifts the sampling point on both axes. The factor 0.01 spreads one
                // noise unit over 100 world units for broad hills, while 0.085 below gives bumps
                // about 12 units wide.
                float H = Noise.Perlin((column.X + sf) * 0.01f, (column.Z + sf) * 0.01f) * r.MajorHeight;
                float n = Noise.Perlin((column.X + sf) * 0.085f, (column.Z + sf) * 0.085f) * r.MinorHeight;
                columns[x * s + z] = (H, n);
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
                    // Ground height is compared in block rows counted from the chunk index (chunk
                    // 2, side 16, y = 3 gives 35), whereas the floor and sea tests use the world
                    // position.
                    int h = r.ChunkIndex.y * s + y;
                    bool below = p.Y < r.LowLimit;
                    bool underSea = !below && p.Y < r.SeaLevel;
                    bool atOrUnderSea = !below && p.Y <= r.SeaLevel;
                    var (H, n) = columns[x * s + z];

                    // Both tests together mean the lower of H and H - n decides, so the bumps can
                    // only cut into the hills. With H = 20.5 and n = 2, row 18 is ground (20 <
                    // 20.5) and row 19 is not.
                    bool surface = H > h && H > h + n;
                    if (surface) Set(voxels, s, x, y, z, atOrUnderSea ? Sand : Grass);
                    // The same test one row higher asks whether the cell above is ground too; if
                    // so, this one is buried and its surface block is replaced. With H = 20.5 and
                    // n = 2, row 17 becomes dirt and row 18 stays as the top.
                    if (H > h + 1 && H > h + 1 + n)
                    {
                        Set(voxels, s, x, y, z, below ? Floor : Dirt);
                        continue;
                    }
                    // Open cells up to sea level take water; the top kind is used only where the
                    // position equals the sea level exactly.
                    if (atOrUnderSea && !surface) Set(voxels, s, x, y, z, underSea ? r.BottomWater : r.TopWater);
                    if (below || atOrUnderSea || !surface) continue;

                    // The fit test comes first, so cells where no tree fits consume no draw here.
                    if (TreeFits(s, x, y, z) && random.Value < 0.01f)
                    {
                        // Leaves may overwrite ground in the x - 1 column, which is already
                        // filled, while ground filled later at x + 1 may overwrite leaves.
                        AddTree(voxels, s, x, y + 1, z, ref random);
                        continue;
                    }
                    if (y + 1 < s)
                    {
                        // One draw settles the plant through separate bands, 0.04, 0.012 and 0.005
                        // wide; outside them the ground stays bare.
                        float v = random.Value;
                        if (v < 0.04f) Set(voxels, s, x, y + 1, z, 79);
                        else if (v < 0.052f) Set(voxels, s, x, y + 1, z, 102);
                        else if (v > 0.795f && v < 0.8f) Set(voxels, s, x, y + 1, z, (ushort)random.Range(80, 83));
                    }
                }
            }
        }
    }

    /// <summary>
    /// A missing table, or one with fewer than six entries, gives 0, which Fill counts as no block.
    /// </summary>
    static ushort WaterSource(ushort[]? table) => table != null && table.Length > 5 ? table[5] : (ushort)0;

    static void FillFlat(in Request r, CustomVoxelData[] voxels, ref ChunkRandom random)
    {
        int s = r.SideLength;
        // F is the first empty row: side 16 gives 8, so grass lies at row 7. Smaller chunks use s
        // - 1, leaving one row above the grass for plants.
        int F = s > 8 ? 8 : s - 1;
        float limit = r.LengthLimit;
        Vector3 origin = r.Origin, scale = r.Scale;
        for (int x = 0; x < s; x++)
            for (int y = 0; y < s; y++)
                for (int z = 0; z < s; z++)
                {
                    Vector3 p = origin + scale * new Vector3(x, y, z);
                    if (p.X > limit || p.X < -limit || p.Z > limit || p.Z < -limit) continue;
                    int h = r.ChunkIndex.y * s + y;
                    if (h >= F) continue;
                    Set(voxels, s, x, y, z, p.Y < r.LowLimit ? Floor : h < F - 1 ? Dirt : Grass);
                    // Buried cells draw as well, but the next y step overwrites their plant with
                    // ground, so plants survive only on the grass. Those draws still advance the
                    // stream.
                    if (y + 1 < s && random.Value < 0.02f) Set(voxels, s, x, y + 1, z, FlatPlant);
                }
    }

    public bool TreeCanFit(int x, int y, int z) => TreeFits(Engine.ChunkSideLength, x, y, z);

    /// <summary>
    /// Here y is the ground cell: the trunk takes y + 1 to y + 4 and the top leaf y + 5, so side 16
    /// allows y up to 10. The one-cell margin in x and z holds the crown.
    /// </summary>
    static bool TreeFits(int s, int x, int y, int z) => x > 0 && x < s - 1 && z > 0 && z < s - 1 && y + 5 < s;

    public bool PlantCanFit(int y) => y + 1 < Engine.ChunkSideLength;

    /// <summary>One tree into this generator's chunk, its trunk drawn from the chunk's own stream.</summary>
    public void AddTree(int x, int y, int z)
    {
        if (chunk == null) return;
        Index i = chunk.ChunkIndex;
        // The stream starts afresh on each call, so repeated calls for the same chunk and seed
        // pick the same trunk.
        var random = new ChunkRandom(Engine.WorldSeed, i.x, i.y, i.z);
        ushort trunk = random.Range(0, 10) < 3 ? TrunkA : TrunkB;
        // Here y is the lowest trunk cell, one above the ground cell that TreeCanFit takes.
        for (int k = 0; k < 4; k++) chunk.SetVoxelSimple(x, y + k, z, trunk, 0);
        for (int dy = 2; dy <= 3; dy++)
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (dx != 0 || dz != 0) chunk.SetVoxelSimple(x + dx, y + dy, z + dz, Leaves, 0);
        chunk.SetVoxel(x, y + 4, z, Leaves, 0, false);
    }

    /// <summary>The tree of the fill; its whole crown lies inside the chunk because the tree was checked to fit.</summary>
    static void AddTree(CustomVoxelData[] voxels, int s, int x, int y, int z, ref ChunkRandom random)
    {
        // Draws from the fill's own stream, so each tree shifts the draws of the cells after it.
        ushort trunk = random.Range(0, 10) < 3 ? TrunkA : TrunkB;
        for (int k = 0; k < 4; k++) Set(voxels, s, x, y + k, z, trunk);
        // Two rings of eight leaves surround the upper two trunk cells; the centre is skipped to
        // keep the trunk.
        for (int dy = 2; dy <= 3; dy++)
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (dx != 0 || dz != 0) Set(voxels, s, x + dx, y + dy, z + dz, Leaves);
        Set(voxels, s, x, y + 4, z, Leaves);
    }
}
