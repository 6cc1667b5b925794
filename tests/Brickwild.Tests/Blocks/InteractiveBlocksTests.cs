/*
 * Checks the blocks a player clicks: where doors, windows, fences, ladders and banners may be
 * placed, how toggling swaps a door with its partner, and how banner texts are stored and shown.
 * Placing and toggling go through LiveWorld's Click, which passes the button to the behaviour of
 * the block that was hit; the block to place must be set in Held first. Banner texts live in two
 * places, the engine's BannerInfo record and the label on the banner's board, and the tests tell
 * them apart. The last tests cover the record's JSON form, including null members.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;
using Index = Brickwild.World.Index;
using static Brickwild.Tests.Blocks.LiveWorld;

namespace Brickwild.Tests.Blocks;

public class InteractiveBlocksTests
{
    const ushort Door = 726, OpenDoor = 727, Window = 744, Fence = 745, Ladder = 746, Bed = 768, Sofa = 784, Banner = 800,
        Slab = 261;

    // Each case aims at a face of a block at (5, 5, 5); "plant" hits a flower there, "slab" a see-through slab.
    [Theory]
    [InlineData(Door, "stone", Direction.up, true)]
    [InlineData(Door, "stone, block above", Direction.up, false)]
    [InlineData(Door, "stone", Direction.right, false)]
    [InlineData(Door, "plant", Direction.right, true)]
    [InlineData(Window, "stone", Direction.up, true)]
    [InlineData(Window, "stone", Direction.forward, false)]
    [InlineData(Window, "plant", Direction.forward, true)]
    [InlineData(Fence, "stone", Direction.up, true)]
    [InlineData(Fence, "stone", Direction.down, false)]
    [InlineData(Ladder, "stone", Direction.back, true)]
    [InlineData(Ladder, "stone", Direction.up, false)]
    [InlineData(Ladder, "stone", Direction.down, false)]
    [InlineData(Ladder, "slab", Direction.left, false)]
    [InlineData(Banner, "stone", Direction.forward, true)]
    [InlineData(Banner, "stone", Direction.up, false)]
    [InlineData(Banner, "slab", Direction.right, false)]
    public void Standing_and_hanging_blocks_go_only_where_they_belong(ushort block, string hitBlock, Direction face, bool placed)
    {
        using var w = new LiveWorld();
        // Only the two exact names choose another block; the "block above" case falls through to
        // stone.
        w.Set(5, 5, 5, hitBlock == "plant" ? Flower : hitBlock == "slab" ? Slab : Stone);
        VoxelInfo hit = w.Hit(5, 5, 5, face);
        // The neighbouring cell on the clicked face: face up on (5, 5, 5) gives (5, 6, 5).
        Index target = hit.adjacentIndex!;
        // Fills the cell over the target, (5, 7, 5) for face up. A door is refused there although
        // it stands on stone.
        if (hitBlock.EndsWith("block above")) w.Set(target.x, target.y + 1, target.z, Stone);
        w.Held = block;

        Click(hit, ButtonTypes.add);

        // A plant is replaced where it stands, so the result is read from the hit cell rather than
        // from its neighbour.
        Index where = hitBlock == "plant" ? hit.index : target;
        // A refused placement must leave the cell as it was, which is air next to a solid block.
        Assert.Equal(placed ? block : (ushort)(hitBlock == "plant" ? Flower : 0), w.At(where.x, where.y, where.z).id);
    }

    [Fact]
    public void A_door_toggles_to_its_partner_and_back_across_a_chunk_border_keeping_its_rotation()
    {
        using var w = new LiveWorld();
        Chunk right = w.Make(1, 0, 0);
        // Rotation 3 is used because a rotation lost in the swap would show up as 0.
        right.SetVoxelSimple(0, 5, 5, Door, 3);
        // A plant on top goes with the old block's change event; water beside it hears both events.
        right.SetVoxelSimple(0, 6, 5, Flower, 0);
        right.SetVoxelSimple(1, 5, 5, w.ST[5], 0);
        // Index 16 seen from the origin chunk is cell (0, 5, 5) of the chunk on the right, so the
        // first click has to cross the border to find the door.
        var hit = new VoxelInfo(new Index(16, 5, 5), w.C);

        Click(hit, ButtonTypes.toggle);
        Assert.Equal((OpenDoor, (ushort)3), (right.GetVoxelSimple(0, 5, 5).data, right.GetVoxelSimple(0, 5, 5).dir));
        Assert.Equal((ushort)0, right.GetVoxelSimple(0, 6, 5).data);
        w.W.Host.Step(2);
        // The water hears two change events but is queued once, since the queue holds a voxel a
        // single time.
        Assert.Single(w.E.updateWaterVoxels);

        // The second click names the door by its own chunk, so both forms of address are covered.
        Click(new VoxelInfo(new Index(0, 5, 5), right), ButtonTypes.toggle);
        Assert.Equal((Door, (ushort)3), (right.GetVoxelSimple(0, 5, 5).data, right.GetVoxelSimple(0, 5, 5).dir));
    }

    [Fact]
    public void Toggle_partners_and_on_flags_come_from_the_block_table()
    {
        using var w = new LiveWorld();
        // Reads the behaviour kept by the engine for a block id, so no block has to be placed.
        VoxelToggleEvents Events(ushort id) => Engine.GetVoxelObject(id).GetComponent<VoxelToggleEvents>()!;
        // The partners point at each other: 726 leads to 727 with the flag off, and 727 leads back
        // to 726 with the flag on.
        Assert.Equal((OpenDoor, false), (Events(Door).ToggleBlockIndex, Events(Door).m_ToggleOn));
        Assert.Equal((Door, true), (Events(OpenDoor).ToggleBlockIndex, Events(OpenDoor).m_ToggleOn));
        // A bed, sofa or banner switching into itself would recreate it and lose a banner's text.
        foreach (ushort id in new[] { Bed, Sofa, Banner, (ushort)817 }) Assert.Equal(0, Events(id).ToggleBlockIndex);
    }

    [Fact]
    public void A_toggle_without_a_partner_leaves_the_block_and_its_companion()
    {
        using var w = new LiveWorld();
        // The banner needs a side face to hang on; the right face of this stone puts it at (5, 5,
        // 5).
        w.Set(4, 5, 5, Stone);
        w.Held = Banner;
        Click(w.Hit(4, 5, 5, Direction.right), ButtonTypes.add);
        SceneObject board = w.C.GetSpawnedObject(new Index(5, 5, 5))!;
        // The text is set on the label alone, not in the record, so a board made anew by the
        // toggle could not show it.
        VoxelBannerEvents.BoardLabel(board)!.Text = "kept";

        Click(new VoxelInfo(new Index(5, 5, 5), w.C), ButtonTypes.toggle);

        Assert.Equal(Banner, w.At(5, 5, 5).id);
        Assert.Same(board, w.C.GetSpawnedObject(new Index(5, 5, 5)));
        Assert.Equal("kept", VoxelBannerEvents.BoardLabel(board)!.Text);
    }

    [Fact]
    public void Banner_texts_are_kept_per_chunk_and_voxel_and_a_second_text_replaces_the_first()
    {
        using var w = new LiveWorld();
        Chunk other = w.Make(0, 0, 1);
        BannerInfo record = w.E.m_BannerInfo;
        var a = new VoxelInfo(new Index(3, 4, 5), w.C);
        record.AddBannerToInfo(a, "first");
        record.AddBannerToInfo(new VoxelInfo(new Index(3, 4, 5), other), "other chunk");
        record.AddBannerToInfo(new VoxelInfo(new Index(3, 4, 6), w.C), "next voxel");
        // Same chunk and voxel as the first call, so this overwrites: four calls leave three
        // texts.
        record.AddBannerToInfo(a, "second");

        Assert.Equal("second", record.GetBannerText(w.C.ChunkIndex, a.index));
        Assert.Equal("other chunk", record.GetBannerText(other.ChunkIndex, a.index));
        Assert.Equal("next voxel", record.GetBannerText(w.C.ChunkIndex, new Index(3, 4, 6)));
        // A voxel without a record gives an empty string, not null.
        Assert.Equal("", record.GetBannerText(w.C.ChunkIndex, new Index(9, 9, 9)));
        // Counts chunks, not texts: the origin chunk holds two texts and the other chunk one.
        Assert.Equal(2, record.ChunkOfBanners.Count);

        // The record reads back as written, in the file's JSON form.
        string json = record.ToJson();
        Assert.Contains("\"ChunkOfBanners\":[{\"chunkIndex\":{\"x\":0,\"y\":0,\"z\":0},\"listBannerData\":[{\"voxelIndex\":{\"x\":3,\"y\":4,\"z\":5},\"text\":\"second\"}", json);
        BannerInfo back = BannerInfo.FromJson(json);
        Assert.Equal("other chunk", back.GetBannerText(other.ChunkIndex, a.index));
        // Comparing the text of both forms also demands that reading keeps the order of chunks and
        // banners.
        Assert.Equal(json, back.ToJson());
    }

    [Fact]
    public void Loaded_banners_show_their_stored_text_and_others_keep_the_template_text()
    {
        using var w = new LiveWorld();
        // The record must hold the text before the voxel is set, because the board takes its text
        // when it is made.
        w.E.m_BannerInfo.AddBannerToInfo(new VoxelInfo(new Index(2, 2, 2), w.C), "Hello\nthere");
        // This way of setting a voxel makes the board look up its stored text, whereas PlaceBlock
        // further down starts from the template.
        w.C.SetVoxelSimple(w.C.RawIndex(new Index(2, 2, 2)), Banner, 1);
        w.C.SetVoxelSimple(w.C.RawIndex(new Index(3, 2, 2)), Banner, 1);

        Assert.Equal("Hello\nthere", VoxelBannerEvents.BoardLabel(w.C.GetSpawnedObject(new Index(2, 2, 2)))!.Text);
        Assert.Equal(BlockCompanions.BannerTemplateText, VoxelBannerEvents.BoardLabel(w.C.GetSpawnedObject(new Index(3, 2, 2)))!.Text);

        // Removed and placed again, the banner starts from the template; the record keeps the old text for a reload.
        Voxel.DestroyBlock(new VoxelInfo(new Index(2, 2, 2), w.C), false);
        Voxel.PlaceBlock(new VoxelInfo(new Index(2, 2, 2), w.C), Banner, 1);
        Assert.Equal(BlockCompanions.BannerTemplateText, VoxelBannerEvents.BoardLabel(w.C.GetSpawnedObject(new Index(2, 2, 2)))!.Text);
        Assert.Equal("Hello\nthere", w.E.m_BannerInfo.GetBannerText(w.C.ChunkIndex, new Index(2, 2, 2)));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("{\"ChunkOfBanners\":null}", 0)]
    [InlineData("{\"ChunkOfBanners\":[{\"chunkIndex\":{\"x\":1,\"y\":0,\"z\":-2},\"listBannerData\":[{\"voxelIndex\":{\"x\":4,\"y\":5,\"z\":6},\"text\":null},{\"voxelIndex\":null,\"text\":\"lost\"}]},{\"chunkIndex\":{\"x\":3,\"y\":0,\"z\":0},\"listBannerData\":null}]}", 2)]
    public void Banner_records_read_null_members_as_empty(string json, int chunks)
    {
        BannerInfo info = BannerInfo.FromJson(json);
        Assert.Equal(chunks, info.ChunkOfBanners.Count);
        if (chunks == 0) return;
        // An entry whose text is null still counts as found, and its text reads as empty.
        Assert.True(info.TryGetBannerText(new Index(1, 0, -2), new Index(4, 5, 6), out string text));
        Assert.Equal("", text);
        // Of the two entries in this chunk, the one without a voxel index is dropped, as it could
        // not be looked up.
        Assert.Single(info.ChunkOfBanners[0].listBannerData!);
        Assert.Empty(info.ChunkOfBanners[1].listBannerData!);
    }
}
