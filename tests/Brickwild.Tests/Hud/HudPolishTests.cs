/*
 * Tests two HUD details in a running scene: the catalogue's tooltip, which follows the pointer
 * from a block to a tab, and the held count, which the HUD draws in place of the player's own
 * text. Both work with screen positions, so frames are stepped before the results are read.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Tests.Hud;

public class HudPolishTests
{
    [Fact]
    public void TheCatalogueNamesTheBlockUnderThePointer()
    {
        using var game = new GameFixture();
        game.Key(Key.I);
        var tooltip = SceneObject.FindInScene("HUD/Shop/ShopMenu")!.GetComponent<CatalogueTooltip>()!;
        var box = tooltip.m_Box!.SceneObject;

        game.Input.MoveMouseTo(UISystem.ScreenCenterOf(game.Find("HUD/Shop/ShopMenu/BlockTab_Blocks/ScrollView/Blocks_Grid/Btn_Block_25"))!.Value);
        game.Host.Step(2);
        Assert.True(box.ActiveSelf);
        Assert.Equal(Engine.Blocks[25]!.VName, tooltip.m_Text!.Value);
        Assert.NotEmpty(tooltip.m_Text.Value);

        // A tab is part of the catalogue but no block, so the box must disappear rather than keep
        // the last name.
        game.Input.MoveMouseTo(UISystem.ScreenCenterOf(game.Find("HUD/Shop/ShopMenu/Tab_Blocks"))!.Value);
        game.Host.Step(2);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void TheHeldCountIsDrawnByTheHudBesideTheBlockInTheHand()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        game.Host.Step(2);
        var count = game.Find("HUD/SafeArea/MainPanel/HeldCount/Text").GetComponent<Text>()!;
        Assert.True(count.SceneObject.ActiveInHierarchy);
        Assert.Equal(PlayerController.Infinity, count.Value);
        // The player's own count text must be off, or the number would be drawn twice.
        Assert.False(game.Player.m_TextInvCount!.Enabled);
        var held = UISystem.ScreenCenterOf(count.SceneObject.Transform.Parent!.SceneObject)!.Value;
        // Projects the held block from the world to the screen, so that its position can be
        // compared with that of the interface element.
        var block = game.Player.firstPerson.camera!.GetComponent<Brickwild.Platform.Rendering.Camera>()!
            .WorldToScreenPoint(game.Player.currentInventoryObject!.Transform.Position);
        // The count has to be left of the block and less than 200 pixels away.
        Assert.True(held.X < block.X && block.X - held.X < 200, $"count at {held}, block at {block}");
    }
}
