using System.Numerics;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Tests.Hud;

public class HudWorldTests
{
    /// <summary>Waits for the world under the player and the player standing on it, then looks down by <paramref name="pitch"/> degrees.</summary>
    static void StandAndLookDown(GameFixture game, float pitch = 89)
    {
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 30), "the player never landed");
        var camera = game.Player.firstPerson.camera!;
        camera.GetComponent<SimpleMouseRotator>()!.rotationX = -pitch;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        game.Host.Step(2);
    }

    /// <summary>No rebuild of the chunk or of a neighbour is flagged or on its way, so their shapes match their voxels.</summary>
    static bool ShowsItsVoxels(Chunk chunk)
    {
        static bool Settled(Chunk? c) => c == null || (!c.FlaggedToUpdate && c.MeshCreator is not { Enabled: true });
        return Settled(chunk) && chunk.NeighborChunks.All(Settled);
    }

    [Fact]
    public void TheMouseButtonsPlaceAndRemoveTheBlockUnderTheCrosshair()
    {
        using var game = new GameFixture();
        // At the ground ahead, not under the feet: the player must not fall into the hole and stand where the block goes back.
        StandAndLookDown(game, pitch: 55);
        var look = game.Player.cameraEventsSender!;
        Assert.True(look.IsSelectedBlockVisible());
        Assert.NotEqual(0, Inventory.HeldBlock);
        var cam = game.Player.firstPerson.camera!.Transform;
        var target = Engine.VoxelRaycast(cam.Position, cam.Forward, look.Range, false)!;
        ushort Below() => target.chunk.GetVoxel(target.index).data;
        Assert.NotEqual(0, Below());

        // The hand's swing makes the edit a little after the press.
        game.Input.PressMouse(1);
        game.Host.RunFor(0.25f);
        game.Input.ReleaseMouse(1);
        game.Host.Step(2);
        Assert.Equal(0, Below());
        Assert.Equal(0, game.Player.CurrentBlockEvent);

        // Until the workers' rebuilt shapes arrive, the look ray still meets the removed block's old face and a
        // click would place above the hole: wait for the chunk and its neighbours to show the edit.
        Assert.True(game.Host.RunUntil(() => ShowsItsVoxels(target.chunk), 60 * 60), "the edited chunk was never rebuilt");
        // A click on the hole's floor puts a block back when the hand comes forward.
        Assert.True(game.Host.RunUntil(look.IsSelectedBlockVisible, 30));
        game.Input.PressMouse(0);
        game.Host.Step();
        game.Input.ReleaseMouse(0);
        Assert.Equal(0, Below());
        game.Host.RunFor(0.3f);
        Assert.Equal(Inventory.HeldBlock, Below());
    }
}
