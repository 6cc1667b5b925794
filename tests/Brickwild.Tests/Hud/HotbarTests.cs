/*
 * Tests the hotbar: choosing slots by key and wheel, filling them from the catalogue or with the
 * middle button, and storing one bar per world. Hotbar.Current is the live bar of the open scene,
 * and Inventory.HeldBlock has to follow its selected slot. Stored bars are written through the
 * fixture's prefs callback, before the scene reads them.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Hud;

public class HotbarTests
{
    [Fact]
    public void KeysAndTheWheelChooseTheSlotAndTheHeldBlock()
    {
        using var game = new GameFixture();
        game.Host.Step();
        var bar = Hotbar.Current!;
        Assert.Equal(new ushort[] { 25, 1, 2, 17, 28, 29, 30, 31, 32 }, bar.Slots); // the catalogue's first free blocks
        Assert.Equal(25, Inventory.HeldBlock);

        game.Key(Key.Alpha3);
        Assert.Equal((2, (ushort)2), (bar.Selected, Inventory.HeldBlock));
        // A negative notch moves to the next slot and a positive one to the previous, so slot 2
        // goes to 3, 4, 3 and 4. Even a partial notch of -0.4 moves one whole slot.
        foreach (var (notches, slot) in new[] { (-1f, 3), (-1f, 4), (1f, 3), (-0.4f, 4) })
        {
            game.Input.AddWheel(notches);
            game.Host.Step();
            Assert.Equal(slot, bar.Selected);
            Assert.Equal(bar.Slots[slot], Inventory.HeldBlock);
        }
        game.Key(Key.Alpha1);
        game.Input.AddWheel(1);
        game.Host.Step();
        Assert.Equal(8, bar.Selected); // wraps round

        // Under a panel the keys are the panel's.
        game.Key(Key.I);
        // Alpha2 would select slot 1 if it reached the bar, so staying on 8 shows that the open
        // catalogue kept it.
        game.Key(Key.Alpha2);
        Assert.Equal(8, bar.Selected);
    }

    [Fact]
    public void TheCatalogueFillsTheCurrentSlotAndEachWorldKeepsItsOwnBar()
    {
        using var game = new GameFixture(world: "Castle");
        game.Host.Step();
        game.Key(Key.Alpha4);
        game.Key(Key.I);
        var shop = ShopController.m_Instance!;
        var button = shop.m_ScrollLists[0].SceneObject.Find("Btn_Block_40")!;
        // Alpha4 made slot 3 current, so that is where the chosen block goes.
        shop.ChooseBlock(button);
        Assert.Equal(40, Inventory.HeldBlock);
        Assert.Equal(40, Hotbar.Current!.Slots[3]);

        // Load reads the stored bar rather than the live one, so this shows that the choice was
        // saved at once. Nothing was stored for Meadow, which therefore gets the default 17 and
        // slot 0.
        var kept = Hotbar.Load("Castle");
        Assert.Equal((40, 3), (kept.Slots[3], kept.Selected));
        var other = Hotbar.Load("Meadow");
        Assert.Equal((17, 0), (other.Slots[3], other.Selected));
    }

    [Fact]
    public void AWorldOpenedAgainHoldsTheBlockOfItsStoredSlot()
    {
        // Nine block ids separated by commas, then a semicolon and the selected slot counted from
        // 0. Slot 3 holds 40, the block expected in the hand.
        const string stored = "25,1,2,40,28,29,30,31,32;3";
        using var game = new GameFixture(world: "Castle", prefs: () => Prefs.SetString("Hotbar_Castle", stored));
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 30));
        var bar = Hotbar.Current!;
        // The catalogue's default choice while the scene is built must not land in the stored current slot.
        Assert.Equal(stored, bar.Write());
        Assert.Equal(stored, Prefs.GetString("Hotbar_Castle", ""));
        Assert.Equal(40, Inventory.HeldBlock);
    }

    /// <summary>
    /// The cases are too few blocks, a selected slot past the last index 8, an entry that is no
    /// number, and an id that fits a ushort but is still refused.
    /// </summary>
    [Theory]
    [InlineData("1,2,3;0")]
    [InlineData("1,2,3,4,5,6,7,8,9;9")]
    [InlineData("1,2,3,4,5,6,7,8,x;0")]
    [InlineData("1,2,3,4,5,6,7,8,65000;0")]
    public void ADamagedStoredBarStartsFromTheDefaults(string stored)
    {
        using var game = new GameFixture(world: "Damaged", prefs: () => Prefs.SetString("Hotbar_Damaged", stored));
        game.Host.Step();
        Assert.Equal(25, Hotbar.Current!.Slots[0]);
        Assert.Contains(game.Logs.Warnings, w => w.Contains("Hotbar of 'Damaged' could not be read"));
    }

    /// <summary>
    /// Waits for the player to land, then aims at the ground so that a short ray finds a block. The
    /// rotator holds the pitch with the opposite sign to the transform's angle, so both are set to
    /// agree.
    /// </summary>
    static void StandAndLookDown(GameFixture game)
    {
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 30), "the player never landed");
        var camera = game.Player.firstPerson.camera!;
        camera.GetComponent<SimpleMouseRotator>()!.rotationX = -89;
        camera.Transform.LocalEulerAngles = new Vector3(89, 0, 0);
        game.Host.Step(2);
    }

    [Theory]
    [InlineData(30, true)]   // free, in the bar: its slot becomes current
    [InlineData(41, true)]   // free, not in the bar: it goes into the current slot
    [InlineData(15, false)]  // premium and not owned
    [InlineData(140, false)] // bedrock: not in the catalogue at all
    public void TheMiddleButtonPicksAFreeOrOwnedBlock(ushort block, bool picked)
    {
        using var game = new GameFixture();
        StandAndLookDown(game);
        var look = game.Player.cameraEventsSender!.Transform;
        var hit = Engine.VoxelRaycast(look.Position, look.Forward, 5, false)!;
        // Turns the block under the crosshair into the one to be picked, so the result does not
        // depend on the terrain.
        hit.chunk.SetVoxel(hit.index, block, 0, true);
        game.Host.Step(2);
        // Slot 1 holds block 1 by default, which is what must remain in the hand when the pick is
        // refused.
        game.Key(Key.Alpha2);

        game.Input.PressMouse(2);
        game.Host.Step();
        game.Input.ReleaseMouse(2);
        game.Host.Step();

        var bar = Hotbar.Current!;
        Assert.Equal(picked ? block : (ushort)1, Inventory.HeldBlock);
        // Block 30 already sits in slot 6, so the selection moves there. Block 41 is in no slot
        // and replaces the content of slot 1.
        Assert.Equal(block == 30 ? 6 : 1, bar.Selected);
        Assert.Equal(picked ? block : (ushort)1, bar.Slots[bar.Selected]);
    }
}
