/*
 * Takes checkpoint slots through their states, from Locked over Purchaseable and Unlocked to
 * Saved, and checks the record that keeps them with the world. The nested Points sets up a block
 * world, a shop with coins and a SavePointController with slot buttons; Buy and PlaceOnFloor then
 * act as the player would. States reads the controller's data and Shown reads the buttons, so
 * comparing them reveals a button that was not refreshed. The later tests write, read and damage
 * the record file, or pass text straight to Decode.
 */
using System.Globalization;
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Blocks;
using Brickwild.World;
using static Brickwild.Tests.Blocks.BlockWorld;
using Condition = Brickwild.Player.BtnCheckpoint.Condition;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Player;

public class CheckpointTests
{
    /// <summary>The block world with a shop holding <c>coins</c> and a checkpoint owner with <c>slots</c> slot buttons.</summary>
    sealed class Points : IDisposable
    {
        public readonly BlockWorld W = new();
        public readonly ShopController Shop;
        public readonly SavePointController C;

        public Points(int slots = 3, int coins = 250, Action<SavePointController>? before = null)
        {
            Global.WorldName = "Points";
            Prefs.SetInt(Global.Keys.Coins, coins);
            Shop = new SceneObject("Shop").AddComponent<ShopController>();
            Shop.m_ShoPanel = new SceneObject("ShopPanel");
            Shop.m_ShoPanel.SetActive(false);
            var owner = new SceneObject("Points");
            // The owner stays inactive while its buttons are made and the hook runs, so the
            // controller is switched on only with its list complete.
            owner.SetActive(false);
            C = owner.AddComponent<SavePointController>();
            for (int i = 0; i < slots; i++)
            {
                var b = UIFactory.Button("Slot " + i, owner.Transform, "");
                var slot = b.AddComponent<BtnCheckpoint>();
                slot.m_BtnType = b.GetComponent<Button>();
                slot.m_TextPrice = UIFactory.Label("Price", b.Transform, "").GetComponent<Text>();
                // One info object for each condition, in the order of the condition's number; the
                // button shows the one that matches its state.
                for (int k = 0; k < 4; k++) slot.m_ConditionInfos.Add(UIFactory.Element("Info " + k, b.Transform));
                C.m_BtnCheckPoints.Add(slot);
            }
            // Runs before the owner is switched on, so a test can put a record on disk, or even
            // load it, ahead of the first step.
            before?.Invoke(C);
            owner.SetActive(true);
            W.Host.Step();
        }

        public Condition[] States => C.m_CheckPoints.Select(c => c.State).ToArray();
        public Condition[] Shown => C.m_BtnCheckPoints.Select(b => b.m_Condition).ToArray();

        /// <summary>
        /// Buying takes two calls: the click chooses the slot, and the dialog's button then pays
        /// for the chosen one. With too few coins the slot stays as it was.
        /// </summary>
        public void Buy(int slot)
        {
            C.OnSlotClicked(C.m_BtnCheckPoints[slot]);
            C.OnClickBuy();
        }

        /// <summary>Places the held block on the floor block at (x, 5, z) as the player's placing does; the world position of the new block.</summary>
        public Vector3 PlaceOnFloor(int x, int z)
        {
            W.C.SetVoxelSimple(x, 5, z, Floor, 0);
            // The click lands on the upper face of the floor block at height 5, so the new block
            // belongs at height 6.
            Click(Hit(W.C, x, 5, z, Direction.up), ButtonTypes.add);
            return W.C.VoxelIndexToPosition(new Index(x, 6, z));
        }

        public ushort At(int x, int y, int z) => W.C.GetVoxel(x, y, z).data;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Slots_cost_fifty_more_each_and_only_the_first_is_for_sale_at_first()
    {
        using var p = new Points();
        Assert.Equal(["50", "100", "150"], p.C.m_BtnCheckPoints.Select(b => b.m_TextPrice!.Value));
        Assert.Equal([Condition.Purchaseable, Condition.Locked, Condition.Locked], p.States);
        Assert.Equal(p.States, p.Shown);
        Assert.Equal([true, false, false], p.C.m_BtnCheckPoints.Select(b => b.m_BtnType!.Interactable));
        // Only the info at index 1, the one for Purchaseable, is visible.
        Assert.Equal([false, true, false, false], p.C.m_BtnCheckPoints[0].m_ConditionInfos.Select(i => i.ActiveSelf));
    }

    /// <summary>
    /// The first slot costs 50: 250 coins leave 200, exactly 50 is enough and leaves 0, and 49 buys
    /// nothing and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(250, true, 200)]
    [InlineData(50, true, 0)]
    [InlineData(49, false, 49)]
    public void Buying_takes_the_price_once_and_hands_out_the_checkpoint_block(int coins, bool bought, int left)
    {
        using var p = new Points(coins: coins);
        // A known block in hand makes both outcomes visible: a purchase swaps it for the
        // checkpoint block, a refusal leaves it.
        p.W.HeldBlock = Held;
        p.Buy(0);
        // A second click on the dialog's button finds nothing for sale any more.
        p.C.OnClickBuy();

        Assert.Equal(bought ? Condition.Unlocked : Condition.Purchaseable, p.States[0]);
        Assert.Equal(p.States, p.Shown);
        Assert.Equal(left, Prefs.GetInt(Global.Keys.Coins));
        Assert.Equal(bought ? VoxelSavePoint.m_VoxelID : Held, p.W.HeldBlock);
        // After a purchase the chosen id names the slot that waits for its block; after a refusal
        // it is back at -1.
        Assert.Equal(bought ? 0 : -1, p.C.m_ChosenID);
        // Short of coins, the shop opens where they are sold.
        Assert.Equal(!bought, p.Shop.IsShopPageOpen);
        p.W.Host.Step();
        // The preferences are read afresh from the data folder after a step, which shows that the
        // coins reached the disk and not only memory.
        Assert.Equal(left, Preferences.InFolder(p.W.Host.DataDir).GetInt(Global.Keys.Coins));
    }

    [Fact]
    public void Placing_the_block_saves_the_slot_offers_the_next_and_gives_back_the_held_block()
    {
        using var p = new Points();
        p.W.HeldBlock = Held;
        p.Buy(0);
        Vector3 at = p.PlaceOnFloor(4, 4);

        Assert.Equal(VoxelSavePoint.m_VoxelID, p.At(4, 6, 4));
        Assert.Equal([Condition.Saved, Condition.Purchaseable, Condition.Locked], p.States);
        Assert.Equal(p.States, p.Shown);
        Assert.Equal(at, p.C.m_CheckPoints[0].pos);
        // The block held before the purchase comes back once the checkpoint stands.
        Assert.Equal(Held, p.W.HeldBlock);

        // The same block held again by other means records nothing and does not go down.
        p.W.HeldBlock = VoxelSavePoint.m_VoxelID;
        p.PlaceOnFloor(8, 8);
        Assert.Equal(0, p.At(8, 6, 8));
        Assert.Equal([Condition.Saved, Condition.Purchaseable, Condition.Locked], p.States);
    }

    [Fact]
    public void The_checkpoint_block_with_no_bought_slot_changes_nothing()
    {
        using var p = new Points();
        p.W.HeldBlock = VoxelSavePoint.m_VoxelID;
        p.PlaceOnFloor(4, 4);
        Assert.Equal(0, p.At(4, 6, 4));
        Assert.Equal([Condition.Purchaseable, Condition.Locked, Condition.Locked], p.States);
        // The refused block is not used up or exchanged; it stays in hand.
        Assert.Equal(VoxelSavePoint.m_VoxelID, p.W.HeldBlock);
        // Nor can it be had from the catalogue: only a bought slot hands it out.
        Assert.DoesNotContain(BlockLoader.ShippedBlockData().Split('\n'), line => line.StartsWith("816,", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("replaced by another block")]
    public void Taking_away_slot_0_of_two_moves_slot_1_down(string how)
    {
        using var p = new Points();
        p.W.HeldBlock = Held;
        p.Buy(0);
        Vector3 first = p.PlaceOnFloor(2, 2);
        // The starting 250 coins cover both purchases: 50 and 100, with 100 left.
        p.Buy(1);
        Vector3 second = p.PlaceOnFloor(9, 9);
        Assert.Equal([Condition.Saved, Condition.Saved, Condition.Purchaseable], p.States);

        // The first checkpoint stands one above its floor block. Deleting it and overwriting it
        // must have the same effect on the slots.
        var cell = new VoxelInfo(new Index(2, 6, 2), p.W.C);
        if (how == "removed") Click(cell, ButtonTypes.delete);
        else Voxel.ChangeBlock(cell, Held, 0);

        Assert.Equal([Condition.Saved, Condition.Purchaseable, Condition.Locked], p.States);
        Assert.Equal(p.States, p.Shown);
        // Slot 0 now carries the position that slot 1 had, so the records close up and no gap is
        // left in the middle.
        Assert.Equal(second, p.C.m_CheckPoints[0].pos);
        Assert.NotEqual(first, p.C.m_CheckPoints[0].pos);
    }

    [Fact]
    public void A_world_saved_with_three_slots_opens_them_on_five_buttons_and_stores_points_with_a_decimal_point()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, which would run into the commas between the
        // coordinates if the record followed the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            string file;
            using (var p = new Points(slots: 3))
            {
                // No record yet: the slots set here are the world's.
                p.C.m_CheckPoints[0] = new SavePointController.Checkpoint { conditionID = 3, pos = new Vector3(12.5f, -3.25f, 1000000.5f) };
                p.C.m_CheckPoints[1] = new SavePointController.Checkpoint { conditionID = 3, pos = new Vector3(-0.1f, 64, 7) };
                p.C.m_CheckPoints[2] = new SavePointController.Checkpoint { conditionID = 2 };
                // Loading without a file keeps the slots just set and is needed before saving,
                // which writes nothing until a load has happened.
                p.C.LoadCheckPoints();
                p.C.SaveCheckPoints();
                Assert.True(p.W.Log.Contains("Check points Saved"));
                file = File.ReadAllText(WorldFiles.WorldPath + SavePointController.CheckPointsFile);
                Assert.Contains("12.5,-3.25,1000000.5\n", file);
                // The record opens with the number of slots as a single character code, not as a
                // digit.
                Assert.Equal(3, file[0]);
            }
            // Opening the world again: five buttons show the three stored states and two new slots.
            using var again = new Points(slots: 5, before: c =>
            {
                Directory.CreateDirectory(WorldFiles.WorldPath);
                File.WriteAllText(WorldFiles.WorldPath + SavePointController.CheckPointsFile, file);
                c.LoadCheckPoints();
            });
            // The fourth slot is Locked, not for sale, because the third is bought but has no
            // block placed yet.
            Assert.Equal([Condition.Saved, Condition.Saved, Condition.Unlocked, Condition.Locked, Condition.Locked], again.States);
            Assert.Equal(again.States, again.Shown);
            Assert.Equal(new Vector3(12.5f, -3.25f, 1000000.5f), again.C.m_CheckPoints[0].pos);
            Assert.Equal(new Vector3(-0.1f, 64, 7), again.C.m_CheckPoints[1].pos);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    public static TheoryData<string, string, Condition[], Vector3[], bool> Records => new()
    {
        { "sound", "\u0002\u00031,2,3\n\u00024.5,5,6\r\n", [Condition.Saved, Condition.Unlocked], [new(1, 2, 3), new(4.5f, 5, 6)], false },
        { "cut short", "\u0003\u00031,2,3\n", [Condition.Saved], [new(1, 2, 3)], true },
        { "state above 3", "\u0002\u00071,2,3\n\u00034,5,6\n", [Condition.Locked, Condition.Saved], [new(1, 2, 3), new(4, 5, 6)], true },
        { "numbers that are none", "\u0001\u0003NaN,Infinity,2\n", [Condition.Saved], [new(0, 0, 2)], false },
        { "too few parts and a bad part", "\u0002\u00031,2\n\u0003x,5,6", [Condition.Saved, Condition.Saved], [Vector3.Zero, new(0, 5, 6)], false },
        { "empty", "", [], [], true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_decodes_what_it_holds_and_says_when_it_is_damaged(string name, string text, Condition[] states, Vector3[] positions, bool damaged)
    {
        // Decode returns the records it could read together with a problem text, which is null for
        // a sound record.
        var (records, problem) = SavePointController.Decode(text);
        Assert.Equal(states, records.Select(r => r.State));
        Assert.Equal(positions, records.Select(r => r.pos));
        Assert.True(damaged == (problem != null), name + ": " + problem);
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_what_it_held_still_opens()
    {
        using var p = new Points(slots: 3, before: _ =>
        {
            Directory.CreateDirectory(WorldFiles.WorldPath);
            // The count says three slots but only one line follows, so the record is damaged yet
            // still holds one saved point.
            File.WriteAllText(WorldFiles.WorldPath + SavePointController.CheckPointsFile, "\u0003\u00031,2,3\n");
        });
        p.C.LoadCheckPoints();
        // The slots missing from the record are filled in by the usual rule: the one after a saved
        // slot is for sale, the rest are locked.
        Assert.Equal([Condition.Saved, Condition.Purchaseable, Condition.Locked], p.States);
        Assert.Single(Directory.GetFiles(WorldFiles.WorldPath, SavePointController.CheckPointsFile + ".damaged*"));
    }

    [Fact]
    public void Slots_are_not_written_before_they_were_read_nor_said_saved_when_the_write_failed()
    {
        using var p = new Points();
        // Saving before any load must not create a file, since the starting states would otherwise
        // replace a record that was never read.
        p.C.SaveCheckPoints();
        Assert.False(File.Exists(WorldFiles.WorldPath + SavePointController.CheckPointsFile));

        p.C.LoadCheckPoints();
        // The world's folder cannot be made: a file stands where it goes.
        Directory.CreateDirectory(Path.GetDirectoryName(WorldFiles.WorldPath.TrimEnd('/'))!);
        // The slash is trimmed so that the path names the folder itself; a file of that name then
        // makes both creating the folder and writing into it fail.
        File.WriteAllText(WorldFiles.WorldPath.TrimEnd('/'), "");
        p.C.SaveCheckPoints();
        Assert.False(p.W.Log.Contains("Check points Saved"));
        Assert.NotEmpty(p.W.Log.Errors);
    }
}
