/*
 * Runs the full game scene without a window: it prepares a new world with flat land and a fixed
 * seed, builds the scene, waits until the player is loaded and grounded, walks it forward and
 * checks that it is still on the ground and that its record was written.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Player;

public class PlayerSceneTests
{
    [Fact]
    public void ThePlayerComesIntoAGeneratedWorldAndWalksOnIt()
    {
        GameState.Reset();
        using var host = new HeadlessHost();
        // An exception thrown inside a component then fails the test.
        host.App.RethrowExceptions = true;
        Assert.True(WorldLauncher.Prepare("Walk"));
        Engine.TerrainType = 1; // flat land
        Engine.GivenSeed = 4321;
        Global.TouchMode = true; // no cursor capture in a test
        GameScene.Build();
        var player = PlayerController.Current!;
        Assert.True(host.RunUntil(() => player.bLoaded && player.Controller!.IsGrounded, 60 * 30));
        Assert.Equal(25, Inventory.HeldBlock);
        var start = player.Transform.Position;
        host.Input.PressKey(Key.W);
        host.RunFor(2);
        host.Input.ReleaseKey(Key.W);
        host.RunFor(1);
        var end = player.Transform.Position;
        // Two seconds at the forward speed of 4 give about 8 units; 6 leaves room for starting and
        // uneven ground.
        Assert.True(end.Z - start.Z > 6, $"walked from {start} to {end}");
        Assert.True(player.Controller!.IsGrounded);
        Assert.True(File.Exists(WorldFiles.WorldPath + PlayerController.PlayerDataFile)); // a new world is saved at once
        // Disposed here, ahead of the end of its using scope, so that the static state is reset
        // after the host has gone.
        host.Dispose();
        Engine.GivenSeed = 0;
        GameState.Reset();
    }
}
