using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Physics;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Player;
using Brickwild.World;

namespace Brickwild.Tests.Ambience;

/// <summary>
/// The shipped creatures on a headless host without a voxel world: a box floor whose top is y = 0, boxes as
/// walls, a bare player to measure distances from, and the scene's character list.
/// </summary>
public sealed class CreatureScene : IDisposable
{
    public const ushort Sheep = 842, Pig = 843, Sparrow = 845, Goldfish = 847;

    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public CharacterData? Data { get; }
    public RecordingPlayer? Player { get; }

    public CreatureScene(bool player = true, bool characterData = true, Vector3? playerAt = null)
    {
        GameState.Reset();
        UniformRandom.Seed(7);
        Host = new HeadlessHost(1f / 60f);
        Host.App.RethrowExceptions = true;
        Physics.Gravity = PlayerRig.WorldGravity;
        Engine.lowLimit = 0;
        Engine.highLimit = 96;
        Engine.SeaLevel = 14;
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        if (characterData) Data = new SceneObject("CharacterData").AddComponent<CharacterData>();
        if (player)
        {
            var body = new SceneObject("Player");
            body.Transform.Position = playerAt ?? Vector3.Zero;
            Player = body.AddComponent<RecordingPlayer>();
        }
        Host.Step();
    }

    public static void Box(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    public Vector3 PlayerAt { set => Player!.Transform.Position = value; }

    /// <summary>A creature as the record brings one back (no start direction), stepped through its first frame.</summary>
    public T Spawn<T>(ushort id, Vector3 at, int startCode = -1) where T : Character_AI
    {
        var events = WorldContent.Shipped.BlockObjects[id]!.GetComponent<VoxelCharacterEvents>()!;
        var copy = SceneObject.Instantiate(events.SpawnableItem!, at, Quaternion.Identity);
        var creature = copy.GetComponent<T>()!;
        creature.voxelID = id;
        Data?.Add(creature);
        creature.InitStartRotation(startCode);
        Host.Step();
        return creature;
    }

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>The heading of a creature about +y, 0 to 360.</summary>
    public static float Yaw(Component c) => ((c.Transform.EulerAngles.Y % 360) + 360) % 360;

    public static bool ModelShown(Component c) => c.Transform.GetChild(0).SceneObject.ActiveSelf;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameState.Reset();
    }
}
