using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Blocks;

// Stand-ins named like the behaviours the placing rules recognise.
public class VoxelDoorEvents : DefaultVoxelEvents { }

public class VoxelWaterEvents : DefaultVoxelEvents
{
    public static int Changes;
    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed) { Changes++; base.OnBlockChange(voxelInfo, changed); }
}

public class VoxelCharacterEvents : DefaultVoxelEvents { }

public class CountingSetSimpleEvents : DefaultVoxelEvents
{
    public static int Calls;
    public override void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir) => Calls++;
}

public class RefusingEvents : DefaultVoxelEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => false;
}

/// <summary>An empty world on the headless host with the block hooks answered by plain fields.</summary>
public sealed class BlockWorld : IDisposable
{
    public const ushort Held = 30, Floor = 16, Plant = 79, OtherPlant = 80, Door = 726, NoBehaviour = 727,
        Refusing = 728, Character = 729, CountingSetSimple = 742, Water = 818;

    static readonly Lazy<WorldContent> s_content = new(() =>
    {
        var content = new WorldContent(StandInRegistry());
        content.BlockObjects[Door]!.AddComponent<VoxelDoorEvents>();
        content.BlockObjects[Water]!.AddComponent<VoxelWaterEvents>();
        content.BlockObjects[Refusing]!.AddComponent<RefusingEvents>();
        content.BlockObjects[Character]!.AddComponent<VoxelCharacterEvents>();
        content.BlockObjects[CountingSetSimple]!.AddComponent<CountingSetSimpleEvents>();
        return content;
    });

    // The shipped registry with the behaviours of the stand-in blocks taken off, so the stand-ins are the only ones.
    static BlockRegistryData StandInRegistry()
    {
        BlockRegistryData shipped = BlockRegistryData.Shipped, copy = new();
        var standIns = new HashSet<int> { Door, NoBehaviour, Refusing, Character, CountingSetSimple, Water };
        foreach (BlockDescription b in shipped.Blocks) copy.Blocks.Add(standIns.Contains(b.Id) ? b with { Behaviour = "-" } : b);
        copy.Tiles.AddRange(shipped.Tiles);
        foreach (var (name, ids) in shipped.WaterTables) copy.WaterTables[name] = ids;
        return copy;
    }

    public HeadlessHost Host { get; } = new();
    public Engine Engine { get; }
    public Chunk C { get; }
    public LogCapture Log { get; } = new();

    public ushort HeldBlock = Held;
    public Vector3 Camera = new(5, 9, 0);
    public Vector3 Forward = Vector3.UnitZ;
    public int Count = -1;
    public int Placed, Destroyed, Xp, Treasures, Waters;
    public readonly List<(string who, float force)> Jumps = new();
    public readonly List<(Voxel? look, Material? material)> Bursts = new();
    public readonly List<Vector3> Characters = new();
    public readonly Template Burst = new("Burst"), Sound = new("PlaceSound");
    public readonly SceneObject Player = new("Player"), Bird = new("Bird");

    public BlockWorld()
    {
        Host.App.RethrowExceptions = true;
        Engine.NewWorld = true;
        Engine.WorldSizeIndex = 2;
        Engine.ChunkStorage = null;
        Engine.SeedSource = () => 1234;
        Engine.TerrainType = 99;
        Engine.ChunkScale = Vector3.One;
        ChunkMeshCreator.RunWorker = a => a();
        DefaultVoxelEvents held = HeldEvents;
        held.SpawnableItem = null;
        held.m_SpawnType = SpawnType.GroundAndWater;
        held.spawnDistansNearLimit = 1.2f;
        held.particleBlockId = 0;
        VoxelWaterEvents.Changes = 0;
        CountingSetSimpleEvents.Calls = 0;

        BlockHooks.HeldBlock = () => HeldBlock;
        BlockHooks.CameraPosition = () => Camera;
        BlockHooks.PlayerForward = () => Forward;
        BlockHooks.GetCurrentBlockCount = () => Count;
        BlockHooks.DeleteBlockEffect = () => Burst;
        BlockHooks.AddBlockSound = () => Sound;
        BlockHooks.ConfigureRemovalBurst = (_, look, material) => Bursts.Add((look, material));
        BlockHooks.AddXP = () => Xp++;
        BlockHooks.SpawnTreasure = _ => Treasures++;
        BlockHooks.AddAdjacentWatersToUpdate = (_, _) => Waters++;
        BlockHooks.PlayerJumpOver = (o, f) => { if (o != Player) return false; Jumps.Add(("player", f)); return true; };
        BlockHooks.BirdJumpOver = (o, f) => { if (o != Bird) return false; Jumps.Add(("bird", f)); return true; };
        BlockEvents.SpawnCharacter = (_, position, _, _) => Characters.Add(position);
        BlockEvents.BlockPlaced += OnPlaced;
        BlockEvents.BlockDestroyed += OnDestroyed;

        Engine = s_content.Value.CreateEngineObject(e => e.lSaveVoxelData = false);
        Host.Step();
        C = Make(0, 0, 0);
    }

    void OnPlaced() => Placed++;
    void OnDestroyed() => Destroyed++;

    public static DefaultVoxelEvents HeldEvents => s_content.Value.BlockObjects[Held]!.GetComponent<DefaultVoxelEvents>()!;

    /// <summary>Makes a chunk and links it with every registered neighbour.</summary>
    public Chunk Make(int x, int y, int z)
    {
        var manager = Engine.GetComponent<ChunkManager>()!;
        Chunk c = SceneObject.Instantiate(manager.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity).GetComponent<Chunk>()!;
        Tests.World.WorldFixture.Link(c);
        return c;
    }

    /// <summary>The address a ray would report for a hit on <paramref name="face"/> of voxel (x, y, z) of <paramref name="chunk"/>.</summary>
    public static VoxelInfo Hit(Chunk chunk, int x, int y, int z, Direction face)
    {
        var index = new Index(x, y, z);
        return new VoxelInfo(index, index.GetAdjacentIndex(face), chunk);
    }

    /// <summary>What the look-event sender does: the hit block's behaviour hears the button.</summary>
    public static void Click(VoxelInfo hit, ButtonTypes button) =>
        Engine.GetVoxelObject(hit.GetVoxel().data).GetComponent<VoxelEvents>()?.OnButtonClick(button, hit);

    public void Dispose()
    {
        BlockEvents.BlockPlaced -= OnPlaced;
        BlockEvents.BlockDestroyed -= OnDestroyed;
        BlockEvents.SpawnCharacter = null;
        BlockHooks.HeldBlock = null;
        BlockHooks.CameraPosition = null;
        BlockHooks.PlayerForward = null;
        BlockHooks.GetCurrentBlockCount = null;
        BlockHooks.DeleteBlockEffect = null;
        BlockHooks.AddBlockSound = null;
        BlockHooks.ConfigureRemovalBurst = null;
        BlockHooks.AddXP = null;
        BlockHooks.SpawnTreasure = null;
        BlockHooks.AddAdjacentWatersToUpdate = Engine.AddAdjacentWatersToUpdate;
        BlockHooks.PlayerJumpOver = null;
        BlockHooks.BirdJumpOver = null;
        ChunkMeshCreator.RunWorker = a => Work.Run(a);
        Log.Dispose();
        Host.Dispose();
    }
}
