/*
 * Covers how PlayerController shows and uses the held block: the count label, the hand states with
 * the edits they cause, and the model on display. Most tests attach labels or inventory objects in
 * the setup callback of PlayerFixture. The creature test builds its own host, because it must
 * alter the content before the engine object is created. Input goes in through
 * SetCurrentBlockCount, CurrentBlockEvent or Inventory.SetHeldBlock, and results are read from the
 * scene objects, the controller and the chunk.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.Player;
using Brickwild.Tests.World;
using Brickwild.World;

namespace Brickwild.Tests.Player;

public class BlockBarTests
{
    /// <summary>
    /// A count of -1 stands for an endless supply and gets a label twice the size of a number. Of
    /// these cases only 0 takes m_NoMoreBlocksColor.
    /// </summary>
    public static TheoryData<int, string, float, bool> CountCases => new()
    {
        { -1, "∞", 0.1f, true },
        { 0, "0", 0.05f, false },
        { 7, "7", 0.05f, true },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void CountLabelShowsInfinityOrTheNumberInItsColour(int count, string text, float scale, bool plentyColour)
    {
        using var f = new PlayerFixture(setup: p =>
        {
            p.m_TextInvCount = new SceneObject("Count").AddComponent<TextLabel3D>();
            p.m_Outline = new SceneObject("Outline").AddComponent<TextLabel3D>();
        });
        f.Player.SetCurrentBlockCount(count);
        var label = f.Player.m_TextInvCount!;
        Assert.Equal(text, label.Text);
        Assert.Equal(new Vector3(scale), label.Transform.LocalScale);
        Assert.Equal(plentyColour ? f.Player.m_InfColor : f.Player.m_NoMoreBlocksColor, label.Color);
        Assert.Equal(text, f.Player.m_Outline!.Text);
        Assert.Equal(count, f.Player.GetCurrentBlockCount());
    }

    /// <summary>
    /// The label text itself holds the count: ∞ reads as -1, and text that is not a number reads as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("∞", -1)]
    [InlineData("12", 12)]
    [InlineData("", 0)]
    [InlineData("lots", 0)]
    public void CountIsReadBackFromTheLabel(string text, int expected)
    {
        using var f = new PlayerFixture(setup: p => p.m_TextInvCount = new SceneObject("Count").AddComponent<TextLabel3D>());
        f.Player.m_TextInvCount!.Text = text;
        Assert.Equal(expected, f.Player.GetCurrentBlockCount());
    }

    [Fact]
    public void HandActionsPlayTheirStatesAndTheSwingEditsOncePerSwing()
    {
        var world = new WorldFixture();
        Chunk c = world.Make(0, 0, 0);
        // Lays a floor one voxel thick at y = 0. The mesh rebuild, the steps and the transform
        // sync come before the player is made, so that the floor is there to be aimed at.
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
            c.SetVoxelSimple(x, 0, z, 25, 0);
        c.RebuildMesh();
        world.Host.Step(2);
        Physics.SyncTransforms();
        using var f = new PlayerFixture(start: new Vector3(8, 1.5f, 3), world: world, setup: _ => new SceneObject("selected block graphics"));
        Inventory.SetHeldBlock(1);
        f.Camera.Transform.LocalEulerAngles = new Vector3(35, 0, 0);

        string[] states = ["FPS_Idle", "AddBlock", "RemoveBlock", "Attack"];
        // Counts down so that the loop ends on 0, the idle state, and the timed part below does
        // not start in the middle of an attack.
        for (int i = 3; i >= 0; i--)
        {
            f.Player.CurrentBlockEvent = i;
            Assert.Equal(states[i], f.Hands.GetCurrentStateInfo(1).Name);
        }

        // Holding add for a second stacks a block per swing onto the column in view.
        f.Player.CurrentBlockEvent = 1;
        f.Host.RunFor(1f);
        f.Player.CurrentBlockEvent = 0;
        f.Host.Step(2);
        // Counts block 1 above the floor across the whole chunk, so the exact column does not
        // matter. One second holds 1 / 0.3 = 3.3 swings: three blocks, or four if the last swing
        // has already made its edit.
        int placed = 0;
        for (int x = 0; x < 16; x++)
        for (int y = 1; y < 8; y++)
        for (int z = 0; z < 16; z++)
            if (c.GetVoxel(x, y, z).data == 1) placed++;
        Assert.InRange(placed, 3, 4); // a swing lasts 0.3 s
    }

    [Fact]
    public void HeldBlockShowsItsModelUnderBlocks()
    {
        var world = new WorldFixture();
        // Assigned in the setup callback while the fixture is being built, so it is set before the
        // first lookup below.
        SceneObject inventory = null!;
        using var f = new PlayerFixture(world: world, setup: p =>
        {
            inventory = new SceneObject("BlockInventory");
            new SceneObject("Blocks", inventory.Transform);
            new SceneObject("Characters", inventory.Transform);
            p.m_BlockInventory = inventory;
            p.m_CreateInventoryModel = PlayerRig.HeldBlockModel;
        });
        Inventory.SetHeldBlock(25);
        var grass = inventory.Find("Blocks/Block_25");
        Assert.NotNull(grass);
        Assert.True(grass!.ActiveSelf);
        Assert.Equal(25, f.Player.m_CurrentInvID);
        Inventory.SetHeldBlock(1);
        // The former model is hidden and not destroyed, which is what allows the same object to
        // return for id 25.
        Assert.False(grass.ActiveSelf);
        Assert.True(inventory.Find("Blocks/Block_1")!.ActiveSelf);
        Inventory.SetHeldBlock(25);
        Assert.Same(grass, f.Player.currentInventoryObject); // made once, shown again
        Assert.Equal(25, Inventory.HeldBlock);
    }

    [Fact]
    public void ACharacterShowsItsCharModelNotABlockModel()
    {
        var content = new Content.WorldContent(Content.BlockRegistryData.Shipped);
        const int creature = 784; // any block id with a model serves as the creature here
        // This component on the block's template makes the controller treat it as a character, so
        // the model goes under Characters with the prefix Char_ instead of under Blocks.
        content.BlockObjects[creature]!.AddComponent(new global::Brickwild.Ambience.VoxelCharacterEvents());
        using var host = new Platform.Hosting.HeadlessHost();
        global::Brickwild.Shell.Global.loadType = global::Brickwild.Shell.Global.LoadType.New;
        Engine.ChunkStorage = null;
        content.CreateEngineObject(e => e.lSaveVoxelData = false);
        var inventory = new SceneObject("BlockInventory");
        new SceneObject("Blocks", inventory.Transform);
        new SceneObject("Characters", inventory.Transform);
        var body = new SceneObject("Player");
        // The object stays inactive until both fields are assigned, so the controller becomes
        // active with its inventory and model callback in place.
        body.SetActive(false);
        var player = body.AddComponent<PlayerController>();
        player.m_BlockInventory = inventory;
        player.m_CreateInventoryModel = PlayerRig.HeldBlockModel;
        body.SetActive(true);

        Inventory.SetHeldBlock(creature);
        Assert.NotNull(inventory.Find("Characters/Char_" + creature));
        // The model must not appear under both parents.
        Assert.Null(inventory.Find("Blocks/Block_" + creature));
        Assert.Same(inventory.Find("Characters/Char_" + creature), player.currentInventoryObject);
    }
}
