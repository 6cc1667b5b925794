using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Physics;
using Brickwild.Shell;
using Brickwild.World;
using Brickwild.Player;

namespace Brickwild.Tests.Player;

/// <summary>
/// A headless scene with a quiet HUD (<see cref="QuietHud"/>) and a player on a flat box floor whose top is at y = 0 (none when
/// <c>floor</c> is false; the world's low limit then lies far below).
/// </summary>
sealed class PlayerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Tests.World.WorldFixture? World;
    public readonly CameraEventsSender Look;
    public readonly PlayerController Player;
    public readonly CharacterController Motor;
    public const float HalfHeight = 0.9f;
    public readonly SceneObject Camera;
    public readonly UI_Controller Hud;
    public readonly Animator Hands;

    public PlayerFixture(Vector3? start = null, bool loaded = true, bool withHud = true, Action<PlayerController>? setup = null, bool floor = true,
        Tests.World.WorldFixture? world = null)
    {
        World = world;
        // A world given is already set up; only the rest starts afresh.
        if (world == null) GameState.Reset();
        else Global.ResetToStartValues();
        Global.loadType = Global.LoadType.Existed;
        Host = world?.Host ?? new HeadlessHost(1f / 60f);
        Engine.lowLimit = floor || world != null ? 0 : -1000;
        Engine.highLimit = 128;
        if (floor && world == null)
        {
            var ground = new SceneObject("Floor");
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
            box.Center = new Vector3(0, -0.5f, 0);
        }
        Hud = null!;
        if (withHud) Hud = QuietHud.Make();

        var body = new SceneObject("Player");
        body.SetActive(false);
        // Look rays start inside the body; they pass it like the game scene's player.
        body.Layer = Layers.IgnoreRaycast;
        body.Transform.Position = start ?? new Vector3(0, HalfHeight + 0.1f, 0);
        Motor = body.AddComponent<CharacterController>();
        Motor.Height = 2 * HalfHeight;
        Motor.Radius = 0.4f;
        body.AddComponent<SimpleMouseRotator>();
        body.AddComponent<ColliderEventsSender>();
        Camera = new SceneObject("FPSCamera", body.Transform);
        Camera.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        Look = Camera.AddComponent<CameraEventsSender>();
        var rotator = Camera.AddComponent<SimpleMouseRotator>();
        rotator.rotationType = SimpleMouseRotator.RotationType.Vertical;
        var hands = new SceneObject("Hands", Camera.Transform);
        Hands = hands.AddComponent<Animator>();
        Hands.Controller = PlayerRig.HandsController();
        hands.AddComponent<PlayerAnimationController>();
        Player = body.AddComponent<PlayerController>();
        Player.firstPerson.camera = Camera;
        Player.cameraEventsSender = Look;
        Player.firstPerson.cameraRotator = rotator;
        Player.firstPerson.animator = Hands;
        setup?.Invoke(Player);
        body.SetActive(true);
        if (loaded) BringIn();
    }

    /// <summary>Runs the loading routine to its end (it waits up to 7.5 seconds).</summary>
    public void BringIn()
    {
        Assert.True(Host.RunUntil(() => Player.bLoaded, 60 * 10));
        Assert.True(Motor.Enabled);
    }

    /// <summary>Moves recorded frame by frame: the change of position over each frame.</summary>
    public List<Vector3> TrackMoves(int frames)
    {
        var moves = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            var p = Player.Transform.Position;
            Host.Step(1);
            moves.Add(Player.Transform.Position - p);
        }
        return moves;
    }

    public void Dispose()
    {
        if (World != null) World.Dispose();
        else Host.Dispose();
        GameState.Reset();
    }
}
