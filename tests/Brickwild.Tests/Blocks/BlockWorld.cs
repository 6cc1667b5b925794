/*
 * Sets up a small, repeatable world in which the effects of a block edit can be counted. The
 * game's event classes are subclassed to record calls, and those recorders are attached to block
 * types in content that is parsed once and shared by the process. Each BlockWorld resets the
 * shared state, builds the player, bird and treasure objects, creates the engine, steps the host
 * once and then makes the chunk at the origin. A test normally writes voxels, builds an address
 * with Hit, sends it through Click and reads the counters. Dispose has to run so that the next
 * world starts from a reset game state.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Economy;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Blocks;

// The behaviours the tests give their own blocks; each derives from the game's class the rules recognise.
public class CountingWaterEvents : VoxelWaterEvents
{
    /// <summary>
    /// Static, so tests can read it without finding the component on the shared block object; the
    /// BlockWorld constructor sets it back to 0.
    /// </summary>
    public static int Changes;
    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed) { Changes++; base.OnBlockChange(voxelInfo, changed); }
}

/// <summary>
/// Notes the position and does not call the base method, so no character is made. The component
/// sits on shared content, which is why the constructor clears the list.
/// </summary>
public class RecordingCharacterEvents : VoxelCharacterEvents
{
    public readonly List<Vector3> Spawned = new();
    public override void SpawnCharacter(Vector3 pos, ushort id, VoxelInfo voxelInfo) => Spawned.Add(pos);
}

public class CountingSetSimpleEvents : DefaultVoxelEvents
{
    public static int Calls;
    public override void OnBlockSetSimple(Chunk chunk, Index voxelIndex, ushort dir) => Calls++;
    public override bool HandlesBlockSetSimple => true;
}

/// <summary>
/// Turns down every cell, which lets a test tell a refusal by the behaviour from the other placing
/// rules.
/// </summary>
public class RefusingEvents : DefaultVoxelEvents
{
    public override bool CanPlace(VoxelInfo voxelInfo) => false;
}

public class CountingTreasures : TreasureController
{
    /// <summary>
    /// Counts requests only; the base method is not called, so no treasure appears in the scene.
    /// </summary>
    public int Rolls;
    public override void SpawnTreasure(Vector3 position) => Rolls++;
}

/// <summary>
/// Keeps the force and leaves the bird where it is, since the base jump is not called.
/// </summary>
public class RecordingBird : Bird_AI
{
    public readonly List<float> Forces = new();
    public override void JumpOver(float force) => Forces.Add(force);
}

/// <summary>
/// An empty world on the headless host with a bare player (its camera, heading and block count are fields here),
/// a bird, a treasure controller and the game services, so the owners that block edits reach can be watched.
/// </summary>
public sealed class BlockWorld : IDisposable
{
    /// <summary>
    /// NoBehaviour, Refusing, Character, CountingSetSimple and Water lose their behaviour from the
    /// table when s_content is built; Held, Floor, Plant, OtherPlant and Door keep theirs.
    /// </summary>
    public const ushort Held = 30, Floor = 16, Plant = 79, OtherPlant = 80, Door = 726, NoBehaviour = 727,
        Refusing = 728, Character = 729, CountingSetSimple = 742, Water = 818;

    /// <summary>
    /// Built on first use and then shared by each BlockWorld in the process, so whatever a test
    /// changes on a block object lasts until something sets it back.
    /// </summary>
    static readonly Lazy<WorldContent> s_content = new(() =>
    {
        // The rows the tests give their own behaviour (or none) take none from the table.
        var content = new WorldContent(BlockRegistryData.Parse(
            WithoutBehaviour(ShippedRegistryText(), NoBehaviour, Refusing, Character, CountingSetSimple, Water)));
        content.BlockObjects[Water]!.AddComponent<CountingWaterEvents>();
        content.BlockObjects[Refusing]!.AddComponent<RefusingEvents>();
        content.BlockObjects[Character]!.AddComponent<RecordingCharacterEvents>();
        content.BlockObjects[CountingSetSimple]!.AddComponent<CountingSetSimpleEvents>();
        return content;
    });

    static string ShippedRegistryText()
    {
        using Stream stream = typeof(BlockRegistryData).Assembly.GetManifestResourceStream(BlockRegistryData.ResourceName)!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Rewrites rows as text before parsing. Fields are split by '|': field 0 is the row kind, 1
    /// the id and 11 the behaviour. Rows that don't match keep their text, and the line order is
    /// unchanged.
    /// </summary>
    static string WithoutBehaviour(string registry, params ushort[] ids)
    {
        string[] lines = registry.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] f = lines[i].Split('|');
            // The order of the checks matters: length and row kind are tested first, so the id is
            // parsed only on rows that are blocks.
            if (f.Length > 11 && f[0] == "block" && ids.Contains(ushort.Parse(f[1])))
            {
                f[11] = BlockBehaviours.None;
                lines[i] = string.Join('|', f);
            }
        }
        return string.Join('\n', lines);
    }

    public HeadlessHost Host { get; } = new();
    public Engine Engine { get; }
    public Chunk C { get; }
    public LogCapture Log { get; } = new();

    public readonly RecordingPlayer PlayerBody;
    public readonly SceneObject Player, Bird, PlayerCamera;
    public readonly RecordingBird BirdAI;
    readonly CountingTreasures _treasures;
    readonly TextLabel3D _count;
    public readonly Template Burst = new("Burst"), Sound = new("PlaceSound");

    public ushort HeldBlock { get => Inventory.HeldBlock; set => Inventory.HeldBlock = value; }
    public Vector3 Camera { get => PlayerCamera.Transform.Position; set => PlayerCamera.Transform.Position = value; }

    /// <summary>The heading of the player's body.</summary>
    public Vector3 Forward
    {
        get => Player.Transform.Forward;
        // Yaw comes from x and z, pitch from y over the length, so the vector need not be
        // normalised but must not be zero. (1, 0, 0) gives a yaw of 90 degrees and no pitch; (0,
        // -1, 0) gives a yaw of 0 and a pitch of 90 degrees, straight down.
        set => Player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(value.X, value.Z), MathF.Asin(-value.Y / value.Length()), 0);
    }

    /// <summary>Blocks left of the held block; -1 is unlimited.</summary>
    public int Count { get => PlayerBody.GetCurrentBlockCount(); set => PlayerBody.SetCurrentBlockCount(value); }

    public int Placed => AchievementData.Instance.m_Achievements[(int)AchievementType.PlaycedBlocks];
    public int Destroyed => AchievementData.Instance.m_Achievements[(int)AchievementType.DestroyedBlocks];
    public int Xp => (int)Global.XP;
    public int Treasures => _treasures.Rolls;
    public List<Vector3> Characters => s_content.Value.BlockObjects[Character]!.GetComponent<RecordingCharacterEvents>()!.Spawned;

    /// <summary>The removal bursts made so far.</summary>
    public List<OneShotEffect> Bursts => SceneObject.FindAllWithTag("Burst").Select(o => o.GetComponent<OneShotEffect>()!).ToList();

    public BlockWorld()
    {
        Host.App.RethrowExceptions = true;
        GameState.Reset();
        global::Brickwild.Shell.Global.loadType = global::Brickwild.Shell.Global.LoadType.New;
        global::Brickwild.Shell.Global.WorldSizeIndex = 2;
        Engine.ChunkStorage = null;
        Engine.GivenSeed = 1234;
        Engine.TerrainType = 99;
        Engine.ChunkScale = Vector3.One;
        // Runs the mesh work inline on the calling thread, so a test has no background work to
        // wait for.
        ChunkMeshCreator.RunWorker = a => a();
        // The held block's events object belongs to the shared content, and tests change these
        // fields, so they are set again for each world.
        DefaultVoxelEvents held = HeldEvents;
        held.SpawnableItem = null;
        held.m_SpawnType = SpawnType.GroundAndWater;
        held.spawnDistansNearLimit = 1.2f;
        held.particleBlockId = 0;
        CountingWaterEvents.Changes = 0;
        CountingSetSimpleEvents.Calls = 0;
        Characters.Clear();
        HeldBlock = Held;
        // A season that never levels up in a test, so every edit shows as one point of experience.
        Global.m_SeasonParams = new SeasonParams { XPDelta = 1, XPPerLevel = int.MaxValue, MaxLevelPerSeason = 100, ExpireDate = "2999-01-01T00:00:00Z" };

        Burst.Root.Tag = "Burst";
        Burst.AddComponent<OneShotEffect>();
        Player = new SceneObject("Player");
        // The player stays inactive until its camera, templates and count label are assigned, so
        // the body is not switched on with those fields empty.
        Player.SetActive(false);
        Player.Transform.Position = new Vector3(5, 9, 0);
        PlayerCamera = new SceneObject("FPSCamera", Player.Transform);
        PlayerBody = Player.AddComponent<RecordingPlayer>();
        PlayerBody.firstPerson.camera = PlayerCamera;
        PlayerBody.ps_DeleteBlock = Burst;
        PlayerBody.audioSrc_AddBlock = Sound;
        _count = new SceneObject("Count", Player.Transform).AddComponent<TextLabel3D>();
        PlayerBody.m_TextInvCount = _count;
        Player.SetActive(true);
        Count = -1;
        Forward = Vector3.UnitZ;
        Bird = new SceneObject("Bird");
        BirdAI = Bird.AddComponent<RecordingBird>();
        _treasures = new SceneObject("Treasures").AddComponent<CountingTreasures>();
        new SceneObject("GameServices").AddComponent<GameServicesController>();

        Engine = s_content.Value.CreateEngineObject(e => e.lSaveVoxelData = false);
        // The engine object gets one step before Make, which relies on its ChunkManager having a
        // ChunkObject.
        Host.Step();
        C = Make(0, 0, 0);
    }

    /// <summary>
    /// Returns the shared instance and not a copy: a change made through it affects Held blocks
    /// until the next BlockWorld is constructed.
    /// </summary>
    public static DefaultVoxelEvents HeldEvents => s_content.Value.BlockObjects[Held]!.GetComponent<DefaultVoxelEvents>()!;

    /// <summary>Makes a chunk and links it with every registered neighbour.</summary>
    public Chunk Make(int x, int y, int z)
    {
        var manager = Engine.GetComponent<ChunkManager>()!;
        // The position is in chunks, not voxels. Chunks are 16 wide, so voxel (2, 3, 4) of the
        // chunk at (1, 0, 0) lies at (18, 3, 4).
        Chunk c = SceneObject.Instantiate(manager.ChunkObject!, new Vector3(x, y, z), Quaternion.Identity).GetComponent<Chunk>()!;
        Tests.World.WorldFixture.Link(c);
        return c;
    }

    /// <summary>The address a ray would report for a hit on <paramref name="face"/> of voxel (x, y, z) of <paramref name="chunk"/>.</summary>
    public static VoxelInfo Hit(Chunk chunk, int x, int y, int z, Direction face)
    {
        var index = new Index(x, y, z);
        // The adjacent index may fall outside the chunk, as for the right face at x = 15; the cell
        // meant is then in the linked neighbour.
        return new VoxelInfo(index, index.GetAdjacentIndex(face), chunk);
    }

    /// <summary>What the look-event sender does: the hit block's behaviour hears the button.</summary>
    public static void Click(VoxelInfo hit, ButtonTypes button) =>
        Engine.GetVoxelObject(hit.GetVoxel().data).GetComponent<VoxelEvents>()?.OnButtonClick(button, hit);

    /// <summary>
    /// The game state is reset last, so changes made to it while the host shuts down are cleared
    /// too.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameState.Reset();
    }
}
