/*
 * Checks the default block behaviour for placing, removing, loading, contact and looking. Most
 * tests build a BlockWorld, write cells with SetVoxelSimple so that the setup itself isn't
 * counted, and then send a click or call Voxel directly. Results are read from both the chunk and
 * the side effects: achievement counts, experience, companions, bursts and sounds. Several tests
 * alter the shared HeldEvents object, so they must do it after their BlockWorld is constructed,
 * because the constructor resets those fields.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;
using static Brickwild.Tests.Blocks.BlockWorld;

namespace Brickwild.Tests.Blocks;

public class DefaultVoxelEventsTests
{
    // Each case aims at the top face of (5, 5, 5) of the chunk at the origin unless it says otherwise.
    [Theory]
    [InlineData("plain", Held, 1)]
    [InlineData("hit at the height limit", Held, 1)]
    [InlineData("hit above the height limit", 0, 0)]
    [InlineData("target at the edge", Held, 1)]
    [InlineData("target beyond the edge", 0, 0)]
    [InlineData("on top of a door", 0, 0)]
    [InlineData("camera too near", 0, 0)]
    [InlineData("camera just far enough", Held, 1)]
    [InlineData("behaviour refuses", 0, 0)]
    [InlineData("none left", 0, 0)]
    [InlineData("ground-only block into water", Water, 0)]
    [InlineData("block into water", Held, 1)]
    [InlineData("character into water", Water, 1)]
    [InlineData("plant on plant", 0, 0)]
    [InlineData("block on plant", 0, 1)]
    public void Placing_follows_the_limits_and_rules(string name, ushort expectedTarget, int expectedCount)
    {
        using var w = new BlockWorld();
        Chunk chunk = w.C;
        int x = 5, y = 5;
        // Chooses the chunk and cell before the hit block is written; the second switch changes
        // the rules once the hit and camera exist.
        switch (name)
        {
            // Chunk 6 starts at y = 6 * 16 = 96. A hit at 96 still places a block at 97, while the
            // next case hits 97 and is refused.
            case "hit at the height limit": chunk = w.Make(0, 6, 0); y = 0; break;
            case "hit above the height limit": chunk = w.Make(0, 6, 0); y = 1; break;
            // The hit is at x = 7 * 16 + 15 = 127 and the target at 128, which is allowed. Chunk 8
            // has to exist to receive it. In the next case the hit is at 128 and the target at 129
            // is refused.
            case "target at the edge": chunk = w.Make(7, 0, 0); w.Make(8, 0, 0); x = 15; break;
            case "target beyond the edge": chunk = w.Make(8, 0, 0); x = 0; break;
        }
        ushort hitBlock = name == "on top of a door" ? Door : name.EndsWith("on plant") ? Plant : Floor;
        chunk.SetVoxelSimple(x, y, 5, hitBlock, 0);
        Direction face = name.StartsWith("target") ? Direction.right : Direction.up;
        VoxelInfo hit = Hit(chunk, x, y, 5, face);
        Vector3 centre = chunk.VoxelIndexToPosition(hit.index);
        // About 4.2 units from the hit block, well beyond the near limit of 1.2, so distance
        // decides only the two camera cases.
        w.Camera = centre + new Vector3(0, 3, -3);
        switch (name)
        {
            // The held block's near limit is 1.2: a camera 1.1 from the centre of the hit block is
            // refused, and one at 1.3 is accepted.
            case "camera too near": w.Camera = centre + new Vector3(0, 1.1f, 0); break;
            case "camera just far enough": w.Camera = centre + new Vector3(0, 1.3f, 0); break;
            case "behaviour refuses": w.HeldBlock = Refusing; break;
            case "none left": w.Count = 0; break;
            // Changes the shared events object; the next BlockWorld sets the spawn type back to
            // GroundAndWater.
            case "ground-only block into water": HeldEvents.m_SpawnType = SpawnType.Ground; chunk.SetVoxelSimple(x, y + 1, 5, Water, 0); break;
            case "block into water": chunk.SetVoxelSimple(x, y + 1, 5, Water, 0); break;
            case "character into water": w.HeldBlock = Character; chunk.SetVoxelSimple(x, y + 1, 5, Water, 0); break;
            case "plant on plant": w.HeldBlock = OtherPlant; break;
        }

        Click(hit, ButtonTypes.add);

        // The index is relative to the hit chunk, so for the edge cases this read goes through to
        // the neighbour.
        Assert.Equal(expectedTarget, chunk.GetVoxel(hit.adjacentIndex!).data);
        Assert.Equal(expectedCount, w.Placed);
        // A block aimed at a plant takes the plant's own cell, which is why the expected target
        // above it stays 0 although one placement is counted.
        if (name == "block on plant") Assert.Equal(Held, chunk.GetVoxel(hit.index).data);
        if (name == "plant on plant") Assert.Equal(Plant, chunk.GetVoxel(hit.index).data);
        if (name == "block into water") Assert.Equal(1, CountingWaterEvents.Changes);
        // The character is spawned and counted as placed, but the cell keeps its water.
        if (name == "character into water") Assert.Single(w.Characters);
        if (expectedCount == 0) Assert.Equal(0, w.Xp);
    }

    /// <summary>
    /// The stronger horizontal axis picks the code: +Z gives 1, +X 2, -X 3 and -Z 0. For (0.6, 0,
    /// -0.8) the z part is larger, so the code is 0. Looking straight down has no horizontal part
    /// and also gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1)]
    [InlineData(1f, 0f, 0f, 2)]
    [InlineData(-1f, 0f, 0f, 3)]
    [InlineData(0f, 0f, -1f, 0)]
    [InlineData(0f, -0.5f, 0.866f, 1)]
    [InlineData(0.6f, 0f, -0.8f, 0)]
    [InlineData(0f, -1f, 0f, 0)]
    public void Placed_blocks_face_the_players_heading(float fx, float fy, float fz, int code)
    {
        // The initialiser runs after the constructor, so this heading replaces the default of +Z.
        using var w = new BlockWorld { Forward = new Vector3(fx, fy, fz) };
        w.C.SetVoxelSimple(5, 5, 5, Floor, 0);
        VoxelInfo hit = Hit(w.C, 5, 5, 5, Direction.up);
        Click(hit, ButtonTypes.add);
        Assert.Equal(new CustomVoxelData(Held, (ushort)code), w.C.GetVoxel(5, 6, 5));
    }

    [Fact]
    public void Placing_across_a_chunk_border_writes_the_neighbour_and_gives_it_the_companion()
    {
        using var w = new BlockWorld { Forward = Vector3.UnitX };
        var board = new Template("Board");
        board.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        HeldEvents.SpawnableItem = board;
        Chunk right = w.Make(1, 0, 0);
        w.C.SetVoxelSimple(15, 5, 5, Floor, 0);

        Click(Hit(w.C, 15, 5, 5, Direction.right), ButtonTypes.add);

        Assert.Equal(new CustomVoxelData(Held, 2), right.GetVoxelSimple(0, 5, 5));
        // The edit sits on the border, so both chunks need a new mesh, not just the one that was
        // written.
        Assert.True(right.FlaggedToUpdate && w.C.FlaggedToUpdate);
        AdditionalInformation info = Assert.Single(right.spawnedObjectsInfo!);
        Assert.True(info.index.IsEqual(new Index(0, 5, 5)));
        // Chunk 1 starts at x = 16, the cell adds (0, 5, 5) and the template's own offset adds 0.5
        // to y.
        Assert.Equal(new Vector3(16, 5.5f, 5), info.spawnedObj!.Transform.Position);
        Assert.Equal(270f, info.spawnedObj.Transform.LocalEulerAngles.Y, 3);
        // The companion is listed by the chunk that owns the cell, not by the chunk that was hit.
        Assert.Empty(w.C.spawnedObjectsInfo!);
        Assert.Equal((1, 1), (w.Placed, w.Xp));
        Assert.NotNull(SceneObject.FindInScene("PlaceSound"));

        Click(new VoxelInfo(new Index(0, 5, 5), right), ButtonTypes.delete);
        // Destruction of the companion is checked after a step, which gives a deferred destroy
        // time to finish.
        w.Host.Step();
        Assert.Equal(0, right.GetVoxelSimple(0, 5, 5).data);
        Assert.True(info.spawnedObj.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 15, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 2, true)]
    public void Removing_keeps_the_bottom_layer_and_takes_the_plant_above(int chunkY, int y, bool removed)
    {
        using var w = new BlockWorld();
        // The row (0, 15) is moved to chunk -1, where y = 15 is world y -1 and the block is kept.
        // World y 0 can be removed, as can 3 * 16 + 2 = 50.
        Chunk chunk = chunkY == 0 && y == 15 ? w.Make(0, -1, 0) : chunkY == 3 ? w.Make(0, 3, 0) : w.C;
        chunk.SetVoxelSimple(4, y, 4, Floor, 0);
        // At y = 15 the cell above belongs to another chunk, so the plant is written and checked
        // only below that.
        if (y < 15) chunk.SetVoxelSimple(4, y + 1, 4, Plant, 0);

        Click(new VoxelInfo(new Index(4, y, 4), chunk), ButtonTypes.delete);

        Assert.Equal(removed ? 0 : Floor, chunk.GetVoxelSimple(4, y, 4).data);
        if (y < 15) Assert.Equal(removed ? 0 : Plant, chunk.GetVoxelSimple(4, y + 1, 4).data);
        int n = removed ? 1 : 0;
        // One number stands for all four effects: a refused removal must leave no count,
        // experience, treasure roll or burst.
        Assert.Equal((n, n, n, n), (w.Destroyed, w.Xp, w.Treasures, w.Bursts.Count));
        if (removed) Assert.Null(w.Bursts[0].particleMaterial);
    }

    [Fact]
    public void The_removal_burst_takes_the_look_of_its_particle_block()
    {
        using var w = new BlockWorld();
        HeldEvents.particleBlockId = Floor;
        w.C.SetVoxelSimple(4, 4, 4, Held, 0);
        Click(new VoxelInfo(new Index(4, 4, 4), w.C), ButtonTypes.delete);
        OneShotEffect burst = Assert.Single(w.Bursts);
        // A separate effect takes the floor's look directly, so the expected UVs follow the
        // content and are not written into the test.
        var floorLook = new SceneObject("Probe").AddComponent<OneShotEffect>();
        floorLook.TakeLook(Engine.GetVoxelType(Floor), null);
        Assert.Equal(floorLook.particleUV, burst.particleUV);
        Assert.NotNull(burst.particleMaterial);
    }

    [Fact]
    public void Loading_stored_voxels_creates_turned_companions_and_nothing_else()
    {
        using var w = new BlockWorld();
        HeldEvents.SpawnableItem = new Template("Board");
        var stored = new CustomVoxelData[4096];
        // Cells are stored in one array of 16 * 16 * 16 = 4096. Cell (5, 5, 5) is at 5 + 80 + 1280
        // = 1365.
        stored[5 + 5 * 16 + 5 * 256] = new CustomVoxelData(Held, 3);
        stored[7] = new CustomVoxelData(Floor, 0);
        stored[8] = stored[9] = new CustomVoxelData(CountingSetSimple, 0);

        ChunkDataFiles.DecompressData(w.C, ChunkRecord.Compress(stored));

        Assert.Equal(stored, w.C.m_CustomVoxelData);
        AdditionalInformation info = Assert.Single(w.C.spawnedObjectsInfo!);
        Assert.True(info.index.IsEqual(new Index(5, 5, 5)));
        // Direction 3 turns the companion to 90 degrees, where direction 2 gave 270 when placing.
        Assert.Equal(90f, info.spawnedObj!.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2, CountingSetSimpleEvents.Calls);
        // Loading must not look like play: no experience, no placement and, below, no placing
        // sound.
        Assert.Equal((0, 0), (w.Xp, w.Placed));
        Assert.Null(SceneObject.FindInScene("PlaceSound"));
    }

    [Fact]
    public void A_block_type_without_behaviour_is_not_removed_but_still_counted()
    {
        using var w = new BlockWorld();
        w.C.SetVoxelSimple(4, 4, 4, NoBehaviour, 0);
        // Voxel is called directly because Click reaches a block only through its VoxelEvents
        // component, which this type lacks.
        Voxel.DestroyBlock(new VoxelInfo(new Index(4, 4, 4), w.C), false);
        Assert.Equal(NoBehaviour, w.C.GetVoxelSimple(4, 4, 4).data);
        Assert.Equal(1, w.Destroyed);
    }

    [Fact]
    public void Changing_from_a_type_without_behaviour_runs_only_the_new_types_handler()
    {
        using var w = new BlockWorld();
        w.C.SetVoxelSimple(4, 4, 4, NoBehaviour, 0);
        w.C.SetVoxelSimple(4, 5, 4, Plant, 0);
        Voxel.ChangeBlock(new VoxelInfo(new Index(4, 4, 4), w.C), Water, 0);
        Assert.Equal(1, CountingWaterEvents.Changes);
        Assert.Equal(Plant, w.C.GetVoxelSimple(4, 5, 4).data);

        // Replacing a block with the default behaviour clears the plant on top.
        Voxel.ChangeBlock(new VoxelInfo(new Index(4, 4, 4), w.C), Floor, 0);
        // The plant is set again so that the last change starts with one in place, whatever the
        // change from water did to it.
        w.C.SetVoxelSimple(4, 5, 4, Plant, 0);
        Voxel.ChangeBlock(new VoxelInfo(new Index(4, 4, 4), w.C), Held, 0);
        Assert.Equal(0, w.C.GetVoxelSimple(4, 5, 4).data);
    }

    [Fact]
    public void Contact_lifts_the_player_out_and_a_bird_that_stays()
    {
        using var w = new BlockWorld();
        var events = new DefaultVoxelEvents();
        var at = new VoxelInfo(new Index(1, 1, 1), w.C);
        events.OnBlockEnter(w.Player, at);
        events.OnBlockStay(w.Player, at);
        events.OnBlockEnter(w.Bird, at);
        events.OnBlockStay(w.Bird, at);
        // An object that is neither player nor bird must pass through without an exception or a
        // recorded push.
        events.OnBlockStay(new SceneObject("Rock"), at);
        // Entering lifts the player by 10 and staying by 5; the bird gets nothing on entering and
        // a force of 1 on staying.
        Assert.Equal(new[] { 10f, 5f }, w.PlayerBody.Lifts);
        Assert.Equal(new[] { 1f }, w.BirdAI.Forces);
    }

    [Fact]
    public void The_selection_outline_moves_to_the_looked_at_block()
    {
        using var w = new BlockWorld();
        Chunk chunk = w.Make(1, 0, 0);
        var outline = new SceneObject("Outline");
        outline.SetActive(false);
        new DefaultVoxelEvents().OnLook(new VoxelInfo(new Index(2, 3, 4), chunk), outline);
        // Chunk 1 starts at x = 16, so cell x 2 becomes 18 in the world.
        Assert.Equal(new Vector3(18, 3, 4), outline.Transform.Position);
        Assert.True(outline.ActiveSelf);
    }
}
