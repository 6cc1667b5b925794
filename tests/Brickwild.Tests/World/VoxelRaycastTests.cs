/*
 * Checks what Engine.VoxelRaycast reports for blocks placed in a single chunk. Scene places the
 * blocks, rebuilds the mesh and brings physics up to date; Cast then shoots a ray with the
 * engine's cast counter reset. The tests cover the hit cell and its neighbour, blocks that rays
 * pass through, water held in the hand and transparent blocks.
 */
using System.Numerics;
using Brickwild.Platform.Physics;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class VoxelRaycastTests
{
    const ushort Stone = 1;

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Voxels are written without an
    /// update, so the mesh is rebuilt by hand, and transforms are synced so that rays meet the new
    /// colliders.
    /// </summary>
    static (WorldFixture w, Chunk c) Scene(Action<Chunk> fill)
    {
        var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        fill(c);
        c.RebuildMesh();
        w.Host.Step(2);
        Physics.SyncTransforms();
        return (w, c);
    }

    static VoxelInfo? Cast(Vector3 from, Vector3 dir, float range = 20, bool ignoreTransparent = false)
    {
        // The counter lives on the engine and limits how often a ray may continue, so a count left
        // by an earlier cast would shorten this one.
        Engine.EngineInstance!.m_RayCastCallCount = 0;
        return Engine.VoxelRaycast(from, dir, range, ignoreTransparent);
    }

    [Fact]
    public void ARayDownOntoABlockNamesItAndTheCellAbove()
    {
        var (w, c) = Scene(c => c.SetVoxelSimple(4, 2, 4, Stone, 0));
        using (w)
        {
            VoxelInfo hit = Cast(new Vector3(4, 10, 4), -Vector3.UnitY)!;
            Assert.Same(c, hit.chunk);
            Assert.Equal("4,2,4", hit.index.ToString());
            // The ray comes from above and meets the top face, so the adjacent cell is one step
            // up, from y 2 to y 3.
            Assert.Equal("4,3,4", hit.adjacentIndex!.ToString());
            Assert.Equal(Direction.up, hit.GetAdjancentDirection());
            Assert.Null(Cast(new Vector3(8, 10, 8), -Vector3.UnitY));
            Assert.True(Engine.Initialized);
            Assert.True(Physics.GetIgnoreLayerCollision(Engine.NoCollideLayer, 0));
            Assert.False(Physics.GetIgnoreLayerCollision(Engine.NoCollideLayer, 31));

            // Emptied, its rebuild not yet shown: the old face still stops the ray, but it names no block.
            c.SetVoxelSimple(4, 2, 4, 0, 0);
            Assert.Null(Cast(new Vector3(4, 10, 4), -Vector3.UnitY));
        }
    }

    [Fact]
    public void RaysPassThroughIgnoreRayBlocksButGiveUpAfterThreeCasts()
    {
        ushort water = 0;
        var (w, c) = Scene(c =>
        {
            water = Engine.EngineInstance!.m_SourceTopWaters[0];
            c.SetVoxelSimple(4, 5, 4, water, 0);
            c.SetVoxelSimple(4, 2, 4, Stone, 0);
            c.SetVoxelSimple(8, 5, 8, water, 0);
            c.SetVoxelSimple(8, 4, 8, water, 0);
            c.SetVoxelSimple(8, 3, 8, water, 0);
            c.SetVoxelSimple(8, 1, 8, Stone, 0);
        });
        using (w)
        {
            // The first cast meets the water at y 5 and the next one goes on to the stone at y 2.
            Assert.Equal("4,2,4", Cast(new Vector3(4, 10, 4), -Vector3.UnitY)!.index.ToString());
            // Here water at y 5, 4 and 3 uses up all three casts, so the stone at y 1 is not
            // reached.
            Assert.Null(Cast(new Vector3(8, 10, 8), -Vector3.UnitY));

            // Holding water: only water answers, and what is not water stops the ray.
            // A block that spreads as water in the hand.
            var held = Engine.GetVoxelObject(water).GetComponent<Brickwild.Blocks.DefaultVoxelEvents>()!;
            var spawnType = held.m_SpawnType;
            held.m_SpawnType = SpawnType.Water;
            Brickwild.Player.Inventory.HeldBlock = water;
            try
            {
                Assert.Equal("4,5,4", Cast(new Vector3(4, 10, 4), -Vector3.UnitY)!.index.ToString());
                // The ray starts at y 4, below the water. It meets the stone at y 2, which does
                // not count while water is held, so the result is null.
                Assert.Null(Cast(new Vector3(4, 10, 4) + new Vector3(0, -6, 0), -Vector3.UnitY));
            }
            finally
            {
                held.m_SpawnType = spawnType;
                Brickwild.Player.Inventory.HeldBlock = 0;
            }
        }
    }

    [Fact]
    public void IgnoringTransparentBlocksLooksThroughGlass()
    {
        // The id is looked up by name, so the test does not depend on the order of the shipped
        // blocks.
        ushort glass = (ushort)Brickwild.Content.WorldContent.Shipped.Data.Blocks.First(b => b.Name == "Glass").Id;
        var (w, c) = Scene(c =>
        {
            c.SetVoxelSimple(4, 5, 4, glass, 0);
            c.SetVoxelSimple(4, 2, 4, Stone, 0);
        });
        using (w)
        {
            // Unlike water, glass stops a normal ray; the same ray reaches the stone when
            // transparent blocks are ignored.
            Assert.Equal("4,5,4", Cast(new Vector3(4, 10, 4), -Vector3.UnitY)!.index.ToString());
            Assert.Equal("4,2,4", Cast(new Vector3(4, 10, 4), -Vector3.UnitY, ignoreTransparent: true)!.index.ToString());
        }
    }
}
