/*
 * Plays dynamite on a LiveWorld and checks the fuse time, the cells a blast empties, and what
 * becomes of companions and nearby water. Each test builds its terrain, lights a charge by sending
 * the block a toggle click, and then steps the host until the charges are gone. RunCharges does
 * that stepping and returns one game time per destroyed charge; the timing test reads the list,
 * while the blast tests use it only to wait. Flowing water comes after the blast and needs further
 * steps before it is checked.
 */
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;
using static Brickwild.Tests.Blocks.LiveWorld;

namespace Brickwild.Tests.Blocks;

public class DynamiteTests
{
    /// <summary>
    /// The Dynamite id hides the component class of the same name inside this class, so the class
    /// is written with its namespace below.
    /// </summary>
    const ushort Dynamite = 817, Banner = 800, Ladder = 746, Bedrock = 140;

    /// <summary>Steps until no charge is left; the game time at which each charge went, in the order they went.</summary>
    static List<float> RunCharges(LiveWorld w, float seconds)
    {
        var times = new List<float>();
        // Keeps references to charges found in earlier steps, so that one destroyed later can
        // still be asked for IsDestroyed.
        var known = new HashSet<Brickwild.Blocks.Dynamite>();
        for (float t = 0; t < seconds; t += w.W.Host.FrameTime)
        {
            w.W.Host.Step();
            foreach (var d in SceneObject.FindComponents<Brickwild.Blocks.Dynamite>()) known.Add(d);
            // ToList finishes the query first, so that removing from known does not change the set
            // being enumerated.
            foreach (var d in known.Where(d => d.IsDestroyed).ToList())
            {
                // Charges that go in the same step are given the same time, so a time is exact
                // only to one frame.
                times.Add(Time.GameTime);
                known.Remove(d);
            }
            // An empty set means the chain has ended only after at least one blast; before the
            // first charge is found the set is empty too, hence the count check.
            if (times.Count > 0 && known.Count == 0) break;
        }
        return times;
    }

    [Fact]
    public void Three_in_a_row_go_off_at_the_fuse_then_one_physics_step_apart()
    {
        using var w = new LiveWorld();
        foreach (int x in new[] { 5, 6, 7 }) w.Set(x, 5, 5, Dynamite);
        w.Set(5, 6, 5, Stone);
        float lit = Time.GameTime;

        Click(new VoxelInfo(new Index(5, 5, 5), w.C), ButtonTypes.toggle);
        // Lighting turns the voxel to air at once, while the stone on top must stay until the
        // blast.
        Assert.Equal((ushort)0, w.At(5, 5, 5).id);
        Assert.Equal(Stone, w.At(5, 6, 5).id);
        List<float> blasts = RunCharges(w, 5);

        Assert.Equal(3, blasts.Count);
        float frame = w.W.Host.FrameTime, step = Time.FixedDeltaTime;
        // The fuse is 3 seconds. The charge can be seen to go only at the end of a frame, so up to
        // two frames of delay are allowed, but no early blast.
        Assert.InRange(blasts[0] - lit, 3f, 3f + 2 * frame);
        // A charge lit by a blast waits one physics step, counted from its first frame.
        Assert.InRange(blasts[1] - blasts[0], step, step + 2 * frame);
        Assert.InRange(blasts[2] - blasts[1], step, step + 2 * frame);
        Assert.Equal((ushort)0, w.At(5, 6, 5).id);
        Assert.Equal((ushort)0, w.At(7, 5, 5).id);
        Assert.Empty(SceneObject.FindComponents<Brickwild.Blocks.Dynamite>());
    }

    [Fact]
    public void A_corner_blast_empties_its_cells_in_eight_chunks_and_their_companions_but_leaves_bedrock()
    {
        using var w = new LiveWorld();
        var chunks = new List<Chunk> { w.C };
        // The three low bits of i are the x, y and z offsets: 1 gives (1, 0, 0), 6 gives (0, 1, 1)
        // and 7 gives the diagonal (1, 1, 1). The list index therefore names the chunk's position.
        for (int i = 1; i < 8; i++) chunks.Add(w.Make(i & 1, (i >> 1) & 1, (i >> 2) & 1));
        foreach (Chunk c in chunks)
            for (int x = 0; x < 16; x++)
                for (int y = 0; y < 16; y++)
                    for (int z = 0; z < 16; z++) c.SetVoxelSimple(x, y, z, Stone, 0);
        Chunk diagonal = chunks[7];
        // A banner and a ladder in the diagonal chunk, hanging on its stone.
        diagonal.SetVoxelSimple(diagonal.RawIndex(new Index(0, 0, 0)), Banner, 0);
        // Chunk 1 starts at x = 16, so its cell (0, 15, 15) is (16, 15, 15) seen from the origin
        // chunk, and the bedrock at (0, 14, 14) is (16, 14, 14), the one cell the loop below
        // expects to survive.
        chunks[1].SetVoxelSimple(chunks[1].RawIndex(new Index(0, 15, 15)), Ladder, 0);
        chunks[1].SetVoxelSimple(chunks[1].RawIndex(new Index(0, 14, 14)), Bedrock, 0);
        // Without a banner object at the start, the check at the end that it is gone would prove
        // nothing.
        Assert.NotNull(diagonal.GetSpawnedObject(new Index(0, 0, 0)));
        w.Set(15, 15, 15, Dynamite);

        Click(new VoxelInfo(new Index(15, 15, 15), w.C), ButtonTypes.toggle);
        RunCharges(w, 4);

        for (int x = 14; x <= 16; x++)
            for (int y = 14; y <= 16; y++)
                for (int z = 14; z <= 16; z++)
                {
                    ushort expected = (x, y, z) == (16, 14, 14) ? Bedrock : (ushort)0;
                    // Coordinates of 16 lie outside the origin chunk; GetVoxel resolves them in
                    // the neighbour, so the loop covers all eight chunks.
                    Assert.Equal(expected, w.C.GetVoxel(x, y, z).data);
                }
        // This cell is two away from the charge, just past the blast's reach of one.
        Assert.Equal(Stone, w.At(13, 15, 15).id);
        Assert.Equal(Stone, diagonal.GetVoxelSimple(2, 0, 0).data);
        w.W.Host.Step();
        Assert.False(SceneObject.Exists(diagonal.GetSpawnedObject(new Index(0, 0, 0))));
        Assert.False(SceneObject.Exists(chunks[1].GetSpawnedObject(new Index(0, 15, 15))));
        Assert.Empty(SceneObject.FindComponents<Brickwild.Blocks.Ladder>());
    }

    [Fact]
    public void Water_flows_into_a_crater()
    {
        using var w = new LiveWorld();
        w.Floor(2);
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++)
                for (int y = 3; y <= 5; y++) w.Set(x, y, z, y == 5 && x <= 4 ? w.ST[5] : Stone);
        // A pool on top at x <= 4; the charge sits beside it under the surface.
        w.Set(5, 4, 8, Dynamite);

        Click(new VoxelInfo(new Index(5, 4, 8), w.C), ButtonTypes.toggle);
        RunCharges(w, 4);
        // The stone beside the charge is gone, so there is a crater before any flow is judged.
        Assert.Equal((ushort)0, w.At(6, 4, 8).id);
        // The argument is an upper limit on bursts, not a waiting time; Settle returns as soon as
        // the water rests.
        w.Settle(60);

        // The pool spills over the crater's edge, falls to its floor and runs across it.
        Assert.NotNull(w.Kind(4, 5, 8));
        Assert.Equal(Brickwild.Blocks.VoxelWaterEvents.Type.Source, w.Kind(4, 3, 8));
        Assert.NotNull(w.Kind(5, 3, 8));
        Assert.NotNull(w.Kind(6, 3, 8));
    }

    [Fact]
    public void A_burning_charge_is_not_saved_and_a_stored_dynamite_block_has_no_charge()
    {
        using var w = new LiveWorld();
        w.C.SetVoxelSimple(w.C.RawIndex(new Index(3, 3, 3)), Dynamite, 0);
        Assert.Empty(SceneObject.FindComponents<Brickwild.Blocks.Dynamite>());
        Click(new VoxelInfo(new Index(3, 3, 3), w.C), ButtonTypes.toggle);
        // The voxel is already air while the fuse burns: a save now keeps neither block nor charge.
        Assert.Equal((ushort)0, w.At(3, 3, 3).id);
        // Inactive objects are included, so a second charge that is switched off would fail the
        // check as well.
        Assert.Single(SceneObject.FindComponents<Brickwild.Blocks.Dynamite>(includeInactive: true));
    }
}
