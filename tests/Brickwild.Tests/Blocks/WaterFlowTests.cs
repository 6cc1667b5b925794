/*
 * Checks how water spreads, falls, recedes and comes to rest, and how the engine's update queue
 * orders and drops entries. Water moves in bursts: each takes queued voxels, changes them and
 * their neighbours, and the changes queue more. Tests start a flow with Place or Remove, which
 * raise block events, or write voxels with Set and queue them by hand. They then advance with
 * Burst, to look at one stage, or with Settle, which fails if more than the given number of bursts
 * finds work. A source feeds middle pieces, and those feed end pieces, where the flow stops.
 */
using Brickwild.Blocks;
using Brickwild.World;
using Index = Brickwild.World.Index;
using static Brickwild.Tests.Blocks.LiveWorld;
using Kind = Brickwild.Blocks.VoxelWaterEvents.Type;

namespace Brickwild.Tests.Blocks;

public class WaterFlowTests
{
    [Fact]
    public void A_source_on_flat_ground_spreads_middles_then_ends_and_stops()
    {
        using var w = new LiveWorld();
        w.Floor(4);
        w.Place(8, 5, 8, w.ST[0]);

        w.Burst();
        Assert.Equal((w.ST[0], (ushort)0), w.At(8, 5, 8));
        // The second value is the way the water flows: 3 is +x, 2 is -x, 0 is +z and 1 is -z.
        Assert.Equal((w.MW[0], (ushort)3), w.At(9, 5, 8));
        Assert.Equal((w.MW[0], (ushort)2), w.At(7, 5, 8));
        Assert.Equal((w.MW[0], (ushort)0), w.At(8, 5, 9));
        Assert.Equal((w.MW[0], (ushort)1), w.At(8, 5, 7));
        // Water advances one cell per burst, so the second cell out is still dry.
        Assert.Equal((ushort)0, w.At(10, 5, 8).id);

        w.Burst();
        Assert.Equal((w.EW[0], (ushort)3), w.At(10, 5, 8));
        Assert.Equal((w.EW[0], (ushort)2), w.At(6, 5, 8));
        Assert.Equal((w.EW[0], (ushort)0), w.At(8, 5, 10));
        Assert.Equal((w.EW[0], (ushort)1), w.At(8, 5, 6));
        // Middles push only straight ahead, so the spread is a cross and the diagonals stay air.
        Assert.Equal((ushort)0, w.At(9, 5, 9).id);

        w.Settle(3);
        // An end piece feeds nothing further, which limits the reach on flat ground to two cells
        // from the source.
        Assert.Equal((ushort)0, w.At(11, 5, 8).id);
        Assert.Equal((w.ST[0], (ushort)0), w.At(8, 5, 8));
    }

    [Fact]
    public void Water_falls_as_sources_through_air_and_flowers_and_spreads_where_it_lands()
    {
        using var w = new LiveWorld();
        w.Floor(4);
        w.Set(8, 5, 8, Flower);
        w.Set(8, 6, 8, Flower);
        // The floor is at 4, so the water has four cells to fall through, 8 down to 5, the last
        // two holding flowers.
        w.Place(8, 9, 8, w.ST[0]);

        w.Burst();
        Assert.Equal((w.SB[0], (ushort)0), w.At(8, 8, 8));
        // A source with nothing solid beneath it falls instead of spreading sideways.
        Assert.Equal((ushort)0, w.At(9, 9, 8).id);
        w.Burst();
        Assert.Equal((w.SB[0], (ushort)0), w.At(8, 7, 8));

        w.Settle(12);
        for (int y = 5; y <= 8; y++) Assert.Equal(w.SB[0], w.At(8, y, 8).id);
        Assert.Equal(w.ST[0], w.At(8, 9, 8).id);
        // Only the lowest source rests on ground, so only it spreads.
        Assert.Equal((w.MW[0], (ushort)3), w.At(9, 5, 8));
        Assert.Equal(w.EW[0], w.At(10, 5, 8).id);
        Assert.Equal((ushort)0, w.At(9, 6, 8).id);
    }

    [Fact]
    public void Removing_the_source_recedes_the_middles_then_the_ends()
    {
        using var w = new LiveWorld();
        w.Floor(4);
        w.Place(8, 5, 8, w.ST[0]);
        // The full cross must stand before the source is taken away, or there would be no ends to
        // watch.
        w.Settle(4);

        w.Remove(8, 5, 8);
        w.Burst();
        Assert.Equal((ushort)0, w.At(9, 5, 8).id);
        Assert.Equal((ushort)0, w.At(8, 5, 7).id);
        // The ends outlast this burst because the middles feeding them vanish only now; they
        // follow in the next one.
        Assert.Equal(w.EW[0], w.At(10, 5, 8).id);
        w.Burst();
        Assert.Equal((ushort)0, w.At(10, 5, 8).id);
        Assert.Equal((ushort)0, w.At(8, 5, 10).id);
        w.Settle(2);
    }

    [Theory]
    [InlineData("head-on streams")]
    [InlineData("stone ahead")]
    public void A_middle_piece_meeting_water_or_a_wall_becomes_a_source(string name)
    {
        using var w = new LiveWorld();
        w.Floor(4);
        w.Place(4, 5, 8, w.ST[0]);
        // Sources at 4 and 7 leave two cells between them, so after one burst their middles at 5
        // and 6 face each other. In the other case the middle at 5 has stone ahead.
        if (name == "head-on streams") w.Place(7, 5, 8, w.ST[0]);
        else w.Set(6, 5, 8, Stone);

        w.Burst();
        Assert.Equal(Kind.Middle, w.Kind(5, 5, 8));
        w.Burst();
        Assert.Equal(Kind.Source, w.Kind(5, 5, 8));
        if (name == "head-on streams") Assert.Equal(Kind.Source, w.Kind(6, 5, 8));
        else Assert.Equal(Stone, w.At(6, 5, 8).id);
        w.Settle(20);
    }

    [Fact]
    public void A_voxel_queued_twice_or_by_two_addresses_is_updated_once()
    {
        using var w = new LiveWorld();
        Chunk right = w.Make(1, 0, 0);
        w.Floor(4);
        w.Floor(4, right);
        right.SetVoxelSimple(0, 5, 8, w.ST[0], 0);

        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(0, 5, 8), right));
        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(0, 5, 8), right));
        // The same cell, addressed from its neighbour.
        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(16, 5, 8), w.C));

        // Index 16 seen from the origin chunk is cell 0 of the right chunk. The queue recognises
        // it as the same voxel, and the entry kept names the chunk that owns it.
        VoxelInfo queued = Assert.Single(w.E.updateWaterVoxels);
        Assert.Same(right, queued.chunk);
        w.Burst();
        // The flow also crosses the border: cell 15 of the origin chunk lies on the -x side of the
        // source.
        Assert.Equal((w.MW[0], (ushort)2), w.At(15, 5, 8));
    }

    [Fact]
    public void The_queue_keeps_sources_then_middles_then_ends_and_skips_non_water()
    {
        using var w = new LiveWorld();
        w.Set(1, 1, 1, w.EW[0]);
        w.Set(2, 1, 1, w.MW[0]);
        w.Set(3, 1, 1, w.ST[0]);
        w.Set(4, 1, 1, w.MW[1]);
        w.Set(5, 1, 1, w.SB[0]);
        w.Set(6, 1, 1, Stone);
        foreach (int x in new[] { 1, 2, 3, 4, 5, 6 }) w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(x, 1, 1), w.C));

        // Cells 3 and 5 are sources, 2 and 4 middles and 1 an end. Within a kind, the order of
        // adding is kept; the stone at 6 is left out.
        Assert.Equal(new[] { 3, 5, 2, 4, 1 }, w.E.updateWaterVoxels.Select(e => e.index.x));
    }

    [Fact]
    public void The_sea_keeps_its_shape_until_dug_next_to()
    {
        using var w = new LiveWorld();
        w.Floor(3);
        for (int x = 6; x <= 10; x++)
            for (int z = 6; z <= 10; z++)
            {
                w.Set(x, 4, z, w.SB[5]);
                w.Set(x, 5, z, w.ST[5]);
            }

        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(8, 5, 8), w.C));
        w.Burst();
        // With water on all four sides and below, the centre has nothing to change.
        Assert.Equal((w.ST[5], (ushort)0), w.At(8, 5, 8));
        Assert.Equal((ushort)0, w.At(8, 6, 8).id);

        // The basin's made-up edges reshape and its bottom layer spreads out over the floor.
        w.Remove(9, 5, 8);
        w.Settle(40);
        // Three sides left: the missing right side gives direction 3.
        Assert.Equal((w.ST[4], (ushort)3), w.At(8, 5, 8));
        // The hole does not refill: the top layer rests on water, and only a source resting on
        // ground spreads.
        Assert.Equal((ushort)0, w.At(9, 5, 8).id);
    }

    [Fact]
    public void A_walled_pool_and_a_hillside_cascade_settle()
    {
        using var w = new LiveWorld();
        w.Floor(2);
        // A pool: a 5 x 5 basin walled in.
        for (int x = 1; x <= 7; x++)
            for (int z = 1; z <= 7; z++)
                if (x == 1 || x == 7 || z == 1 || z == 7) w.Set(x, 3, z, Stone);
        // The wall ring at 1 and 7 leaves cells 2 to 6 inside, so the source in the middle reaches
        // the last cell before each wall in two steps.
        w.Place(4, 3, 4, w.ST[0]);
        // A hillside: steps down towards +x.
        for (int x = 9; x <= 15; x++)
            for (int y = 3; y <= 3 + (15 - x); y++)
                for (int z = 9; z <= 13; z++) w.Set(x, y, z, Stone);
        // The column at x = 9 is stone up to y = 9, so the source sits right on top. Each column
        // further on is one lower, down to y = 3 at x = 15, which makes (15, 4, 11) the foot.
        w.Place(9, 10, 11, w.ST[0]);

        w.Settle(80);
        Assert.Equal(Kind.Source, w.Kind(4, 3, 4));
        Assert.NotNull(w.Kind(6, 3, 4));
        Assert.Equal(Stone, w.At(7, 3, 4).id);
        // The cascade reached the foot of the hill.
        Assert.Equal(Kind.Source, w.Kind(15, 4, 11));
    }

    [Fact]
    public void Water_next_to_an_unloaded_chunk_neither_spreads_into_it_nor_recedes()
    {
        using var w = new LiveWorld();
        w.Floor(4);
        // A middle piece flowing towards -x from a parent in the chunk on its right, which is not loaded.
        w.Set(15, 5, 8, w.MW[0], 2);
        // This source has an unloaded chunk on its -x side, so it may spread only to the loaded
        // sides.
        w.Set(0, 5, 8, w.ST[0]);
        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(15, 5, 8), w.C));
        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(0, 5, 8), w.C));
        w.Burst();

        // The parent cannot be read, and that must not count as a parent that is gone, or water at
        // the edge of the loaded world would dry up.
        Assert.Equal(Kind.Middle, w.Kind(15, 5, 8));
        Assert.Equal(w.EW[0], w.At(14, 5, 8).id);
        Assert.Equal(Kind.Middle, w.Kind(1, 5, 8));
        w.Settle(4);
        Assert.Equal(Kind.Middle, w.Kind(15, 5, 8));
    }

    [Fact]
    public void Water_queued_for_a_chunk_that_is_then_unloaded_is_dropped()
    {
        using var w = new LiveWorld();
        Chunk other = w.Make(0, 0, 1);
        w.Floor(4, other);
        other.SetVoxelSimple(8, 5, 8, w.ST[0], 0);
        w.E.AddWaterVoxelToUpdate(new VoxelInfo(new Index(8, 5, 8), other));
        // The chunk goes after its water was queued, so the next burst meets an entry whose chunk
        // no longer takes part in the world.
        other.DestroySelf();
        w.W.Host.Step(4);

        Assert.Empty(w.E.updateWaterVoxels);
        // The chunk object can still be read here, which shows that the dropped entry wrote no
        // water into it.
        Assert.Equal((ushort)0, other.GetVoxelSimple(9, 5, 8).data);
    }

    [Fact]
    public void A_new_water_block_is_placed_after_a_moment_and_then_flows()
    {
        using var w = new LiveWorld();
        w.Floor(4);
        // The placement is a routine that waits before it acts, so the engine has to run it.
        w.E.StartRoutine(w.C.PlaceNewWaterBlock(new VoxelInfo(new Index(8, 5, 8), w.C), w.ST[0]));
        w.W.Host.RunFor(0.25f);
        Assert.Equal((ushort)0, w.At(8, 5, 8).id);
        // The block is absent after 0.25 s and present after about 0.35 s, so the delay must stay
        // between those two.
        w.W.Host.RunFor(0.1f);
        Assert.Equal((w.ST[0], (ushort)0), w.At(8, 5, 8));
        w.Settle(4);
        Assert.Equal(w.EW[0], w.At(10, 5, 8).id);
    }
}
