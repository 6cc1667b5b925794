using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Player;

namespace Brickwild.Tests.Player;

public class PostureAndSwimTests
{
    [Theory]
    [InlineData(PlayerController.Condition.Lie, 0.5f)]
    [InlineData(PlayerController.Condition.Sit, 0.2f)]
    public void PosturesRaiseThePlayerAndStandingRestoresTheExactPose(PlayerController.Condition cond, float raise)
    {
        using var f = new PlayerFixture();
        f.Player.Transform.Position = new Vector3(1.25f, f.Player.Transform.Position.Y, -2.5f);
        f.Player.Transform.LocalEulerAngles = new Vector3(0, 37.3f, 0);
        f.Camera.Transform.LocalEulerAngles = new Vector3(-21.7f, 0, 0);
        f.Host.Step(1);
        var pos = f.Player.Transform.Position;
        var rot = f.Player.Transform.LocalRotation;
        var cameraRot = f.Camera.Transform.LocalRotation;

        f.Player.ChangeCondition(cond, new Vector3(5, 2, 7), new Vector3(0, 180, 0));
        Assert.Equal(new Vector3(5, 2 + raise, 7), f.Player.Transform.Position);
        Assert.Equal(180, f.Player.Transform.LocalEulerAngles.Y, 3);
        Assert.False(f.Motor.Enabled);
        Assert.False(f.Player.ColliderEvents!.Enabled);

        // No movement, no jump while lying or seated.
        f.Host.Input.PressKey(Key.W);
        f.Host.Input.PressKey(Key.Space);
        f.Host.Step(30);
        Assert.Equal(new Vector3(5, 2 + raise, 7), f.Player.Transform.Position);
        Assert.False(f.Player.canJump);
        f.Host.Input.ReleaseKey(Key.W);
        f.Host.Input.ReleaseKey(Key.Space);

        f.Player.ChangeCondition(PlayerController.Condition.Stand, Vector3.Zero, Vector3.Zero);
        Assert.Equal(pos, f.Player.Transform.Position);
        Assert.Equal(rot, f.Player.Transform.LocalRotation);
        Assert.Equal(cameraRot, f.Camera.Transform.LocalRotation);
        Assert.True(f.Motor.Enabled);
        Assert.True(f.Player.ColliderEvents!.Enabled);
    }

    [Fact]
    public void SetCameraModeKeepsThePostureAndHangsTheHeldBlockOnTheInventoryPoint()
    {
        SceneObject point = null!, inventory = null!;
        using var f = new PlayerFixture(setup: p =>
        {
            point = new SceneObject("InventoryPoint", p.firstPerson.camera!.Transform);
            inventory = new SceneObject("BlockInventory");
            inventory.Transform.LocalPosition = new Vector3(3, 3, 3);
            p.firstPerson.inventoryPoint = point.Transform;
            p.m_BlockInventory = inventory;
        });
        Assert.Equal(point.Transform, inventory.Transform.Parent);
        Assert.Equal(Vector3.Zero, inventory.Transform.LocalPosition);
        Assert.Equal("FPS_Idle", f.Hands.GetCurrentStateInfo(1).Name);

        f.Player.ChangeCondition(PlayerController.Condition.Sit, new Vector3(4, 1, 4), Vector3.Zero);
        f.Player.SetCameraMode();
        Assert.Equal(PlayerController.Condition.Sit, f.Player.currentCondition);
        Assert.Equal(new Vector3(4, 1.2f, 4), f.Player.Transform.Position);
    }

    /// <summary>Reports water contact to the player every frame while enabled, like a water block does.</summary>
    sealed class WaterContact : Component
    {
        protected override void OnUpdate() => PlayerController.Current?.Swim(true);
    }

    [Fact]
    public void SwimmingStatesFollowTheirTimings()
    {
        var splash = new Template("Splash");
        splash.AddComponent<SplashMarker>();
        using var f = new PlayerFixture(floor: false, setup: p => p.ps_WaterSplash = splash);
        f.Player.Transform.Position = new Vector3(0, 20, 0);
        f.Player.velocity = new Vector3(0, -12, 0);
        var water = new SceneObject("Water").AddComponent<WaterContact>();
        f.Host.Step(1);
        Assert.True(f.Player.bSwim);
        Assert.True(f.Player.bStartSwim);
        Assert.Equal(0, f.Player.velocity.Y); // entering water stops the fall

        f.Host.RunFor(0.35f);
        Assert.True(f.Player.bStartSwim);
        f.Host.RunFor(0.05f);
        Assert.False(f.Player.bStartSwim);

        // Sinking slowly; holding jump rises at a third of the jump speed.
        var sink = f.TrackMoves(30).Sum(m => m.Y) * 2;
        Assert.Equal(-0.981f, sink, 2);
        f.Host.Input.PressKey(Key.Space);
        f.Host.Step(1);
        var rise = f.TrackMoves(60).Sum(m => m.Y);
        Assert.Equal(8f / 3, rise, 2);

        // Out of the water: swimming lasts 0.3 s more, then a push out while jump is held.
        water.Enabled = false;
        f.Host.RunFor(0.25f);
        Assert.True(f.Player.bSwim);
        f.Host.RunFor(0.1f);
        Assert.False(f.Player.bSwim);
        Assert.Single(SceneObject.FindComponents<SplashMarker>());
        Assert.True(f.Player.velocity.Y > 0.7f * 9.81f * 0.9f, $"push {f.Player.velocity.Y}");
    }

    /// <summary>
    /// Swimming against the shore lifts the player out of the block the step-up pushed them into, with the collider
    /// off meanwhile: letting go of jump then must still stop the rise, or the player goes on up out of the sea.
    /// </summary>
    [Fact]
    public void LettingGoOfJumpWhileLiftedOutOfABlockStopsTheRise()
    {
        using var f = new PlayerFixture(floor: false);
        f.Player.Transform.Position = new Vector3(0, 20, 0);
        var water = new SceneObject("Water").AddComponent<WaterContact>();
        f.Host.RunFor(0.5f);
        f.Host.Input.PressKey(Key.Space);
        f.Host.Step(1);
        Assert.True(f.Player.canJump);

        f.Player.JumpOver(10);
        f.Host.Step(2);
        Assert.False(f.Motor.Enabled);
        f.Host.Input.ReleaseKey(Key.Space);
        f.Host.Step(1);
        f.Host.RunFor(0.5f);
        Assert.True(f.Motor.Enabled);
        Assert.False(f.Player.canJump);
        // Still in the water with jump let go: sinking, not rising.
        Assert.True(f.TrackMoves(60).Sum(m => m.Y) < 0, "the player rises with jump let go");
        water.Enabled = false;
    }

    sealed class SplashMarker : Component { }
}
