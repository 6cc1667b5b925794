using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Tests.World;
using Brickwild.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Blocks;

/// <summary>The shipped blocks with their behaviours on a headless host, one chunk at the origin, meshes off; steps water burst by burst.</summary>
public sealed class LiveWorld : IDisposable
{
    public const ushort Stone = 16, Flower = 79;

    public WorldFixture W { get; }
    public Engine E => W.Engine;
    public Chunk C { get; }
    public ushort[] ST => E.m_SourceTopWaters;
    public ushort[] SB => E.m_SourceBottomWaters;
    public ushort[] MW => E.m_MiddleWaters;
    public ushort[] EW => E.m_EndWaters;

    readonly DebugBlockEditor _editor;
    // The held block is process-wide; the scenes that run after this one start from what they found.
    readonly ushort _heldBefore = Inventory.HeldBlock;

    public LiveWorld(bool meshes = false)
    {
        W = new WorldFixture(configure: e => e.lGenerateMeshes = meshes);
        C = Make(0, 0, 0);
        // The world viewer's editor places blocks where there is no player: high above, facing -z (rotation 0).
        var editor = new SceneObject("Editor");
        editor.Transform.Position = new Vector3(8, 80, 8);
        editor.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        _editor = editor.AddComponent<DebugBlockEditor>();
    }

    /// <summary>The block placing uses.</summary>
    public ushort Held { set { _editor.m_BlockId = value; Inventory.HeldBlock = value; } }

    /// <summary>The address a placement ray reports for a hit on a face of voxel (x, y, z).</summary>
    public VoxelInfo Hit(int x, int y, int z, Direction face, Chunk? chunk = null)
    {
        var index = new Index(x, y, z);
        return new VoxelInfo(index, index.GetAdjacentIndex(face), chunk ?? C);
    }

    /// <summary>What the look-event sender does with a button: the hit block's behaviour hears it.</summary>
    public static void Click(VoxelInfo hit, ButtonTypes button) =>
        Engine.GetVoxelObject(hit.GetVoxel().data).GetComponent<VoxelEvents>()?.OnButtonClick(button, hit);

    public Chunk Make(int x, int y, int z)
    {
        Chunk c = W.Make(x, y, z);
        WorldFixture.Link(c);
        return c;
    }

    /// <summary>A floor of stone at height y over the whole chunk.</summary>
    public void Floor(int y, Chunk? chunk = null)
    {
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++) (chunk ?? C).SetVoxelSimple(x, y, z, Stone, 0);
    }

    public void Set(int x, int y, int z, ushort id, ushort dir = 0) => C.SetVoxelSimple(x, y, z, id, dir);

    public (ushort id, ushort dir) At(int x, int y, int z)
    {
        CustomVoxelData v = C.GetVoxel(x, y, z);
        return (v.data, v.dir);
    }

    public Brickwild.Blocks.VoxelWaterEvents.Type? Kind(int x, int y, int z) => Engine.GetWaterEvents(C.GetVoxel(x, y, z).data)?.m_type;

    /// <summary>Places a block as the player's placing does (events included).</summary>
    public void Place(int x, int y, int z, ushort id) => Voxel.PlaceBlock(new VoxelInfo(new Index(x, y, z), C), id, 0);

    public void Remove(int x, int y, int z) => Voxel.DestroyBlock(new VoxelInfo(new Index(x, y, z), C), false);

    /// <summary>Steps frames until the next burst that finds work has run.</summary>
    public void Burst()
    {
        int before = E.WaterBursts;
        for (int i = 0; i < 10 && E.WaterBursts == before; i++) W.Host.Step();
        Assert.True(E.WaterBursts > before, "no water burst came");
    }

    /// <summary>Steps until no burst finds work any more; the number of bursts it took.</summary>
    public int Settle(int maxBursts)
    {
        int start = E.WaterBursts, quiet = 0;
        while (quiet < 8)
        {
            int before = E.WaterBursts;
            W.Host.Step();
            quiet = E.WaterBursts == before ? quiet + 1 : 0;
            Assert.True(E.WaterBursts - start <= maxBursts, $"water still moving after {maxBursts} bursts");
        }
        Assert.Empty(E.updateWaterVoxels);
        return E.WaterBursts - start;
    }

    public void Dispose()
    {
        Inventory.HeldBlock = _heldBefore;
        W.Dispose();
    }
}
