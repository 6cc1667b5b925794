using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Player;

namespace Brickwild.Tests.Player;

/// <summary>A flat floor at a fixed height: the player stands on it and cannot pass below it.</summary>
sealed class FlatFloorMotor : Component, ICharacterMotor
{
    public float FloorY;
    public bool ColliderEnabled { get; set; } = true;
    public bool IsGrounded { get; private set; }
    public Vector3 Velocity { get; private set; }
    public readonly List<Vector3> Moves = new();

    public void Move(Vector3 motion)
    {
        Moves.Add(motion);
        var p = Transform.Position + motion;
        IsGrounded = false;
        if (p.Y <= FloorY)
        {
            p.Y = FloorY;
            IsGrounded = motion.Y <= 0;
        }
        Velocity = Time.DeltaTime > 0 ? (p - Transform.Position) / Time.DeltaTime : Vector3.Zero;
        Transform.Position = p;
    }
}

sealed class FakeSound : ISoundSource
{
    public readonly List<SoundClip> Played = new();
    public bool IsPlaying { get; set; }
    public void Play(SoundClip clip) => Played.Add(clip);
}

sealed class FakeAnimator : IHandAnimator
{
    public readonly List<(string State, int Layer)> Played = new();
    public void Play(string state, int layer) => Played.Add((state, layer));
}

/// <summary>A headless scene with a HUD stand-in and a player standing on a flat floor at y = 0.</summary>
sealed class PlayerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly PlayerController Player;
    public readonly FlatFloorMotor Motor;
    public readonly SceneObject Camera;
    public readonly HudStandIn Hud;
    public readonly FakeAnimator Hands = new();

    public PlayerFixture(Vector3? start = null, bool loaded = true, bool withHud = true, Action<PlayerController>? setup = null, float floorY = 0)
    {
        GameLinks.Reset();
        if (floorY < 0) GameLinks.LowLimit = () => -1000;
        Host = new HeadlessHost(1f / 60f);
        Hud = null!;
        if (withHud)
        {
            var hudObject = new SceneObject("HUD");
            Hud = hudObject.AddComponent<HudStandIn>();
            Hud.desktop = false;
            Hud.m_WaterEffect = new SceneObject("WaterEffect", hudObject.Transform);
            Hud.m_WaterEffect.SetActive(false);
        }

        var body = new SceneObject("Player");
        body.SetActive(false);
        body.Transform.Position = start ?? Vector3.Zero;
        Motor = body.AddComponent<FlatFloorMotor>();
        Motor.FloorY = floorY;
        body.AddComponent<SimpleMouseRotator>();
        body.AddComponent<ColliderEventsSender>();
        Camera = new SceneObject("FPSCamera", body.Transform);
        Camera.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var rotator = Camera.AddComponent<SimpleMouseRotator>();
        rotator.rotationType = SimpleMouseRotator.RotationType.Vertical;
        Player = body.AddComponent<PlayerController>();
        Player.firstPerson.camera = Camera;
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
        Assert.True(Motor.ColliderEnabled);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameLinks.Reset();
    }
}
