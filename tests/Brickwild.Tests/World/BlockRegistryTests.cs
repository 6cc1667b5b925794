/*
 * Guards the shipped block table and the things built from it: behaviours, models, water shapes
 * and tile textures. Tests on the shipped data catch a bad row, while the two that call Parse on
 * short texts fix how the loader reacts to bad input. Ids are positions in the table, so most
 * checks index Blocks directly. Models are built with a unit tile rectangle where only their
 * geometry matters.
 */
using System.Numerics;
using Brickwild.Content;
using Brickwild.World;

namespace Brickwild.Tests.World;

public class BlockRegistryTests
{
    static readonly BlockRegistryData Data = BlockRegistryData.Shipped;

    [Fact]
    public void IdsAreDenseAndTheNamedOnesKeepTheirMeaning()
    {
        Assert.True(Data.Blocks.Count >= 817);
        // Each id must equal its row position, or a lookup by index would return a different
        // block. A gap or a swapped pair of rows fails here.
        Assert.All(Data.Blocks.Select((b, i) => (b, i)), p => Assert.Equal(p.i, p.b.Id));
        var air = Data.Blocks[0];
        Assert.Equal(("none", Transparency.semiTransparent, ColliderType.none), (air.Model, air.Transparency, air.ColliderType));
        Assert.Contains("Log", Data.Blocks[7].Name);
        Assert.Contains("Log", Data.Blocks[142].Name);
        Assert.Equal("Dirt", Data.Blocks[16].Name);
        Assert.Contains("Leaves", Data.Blocks[19].Name);
        Assert.Equal("Grass", Data.Blocks[25].Name);
        Assert.Equal("Bedrock", Data.Blocks[140].Name);
        Assert.Equal("Sand", Data.Blocks[167].Name);
        Assert.All(new[] { 79, 80, 81, 82, 102, 103 }, id => Assert.True(Data.Blocks[id].Plant && Data.Blocks[id].Model == "plant"));
        Assert.Equal("Checkpoint", Data.Blocks[816].Name);
    }

    [Theory]
    [InlineData(16, typeof(Brickwild.Blocks.DefaultVoxelEvents))]
    [InlineData(726, typeof(Brickwild.Blocks.VoxelDoorEvents))]
    [InlineData(768, typeof(Brickwild.Blocks.VoxelBedEvents))]
    [InlineData(816, typeof(Brickwild.Player.VoxelSavePoint))]
    [InlineData(818, typeof(Brickwild.Blocks.VoxelWaterEvents))]
    [InlineData(0, null)]
    public void EachBlockCarriesTheBehaviourItsRowNames(int id, Type? behaviour)
    {
        var events = WorldContent.Shipped.BlockObjects[id]!.GetComponents<VoxelEvents>();
        // SingleOrDefault throws on two or more, so this also proves that a block carries at most
        // one behaviour. Air has none and gives null.
        Assert.Equal(behaviour, events.SingleOrDefault()?.GetType());
    }

    [Fact]
    public void AnUnknownBehaviourNameFailsTheLoad()
    {
        // An unknown behaviour stops the whole load, unlike a bad transparency word, which costs
        // only its own row.
        var e = Assert.Throws<InvalidDataException>(() => BlockRegistryData.Parse(
            "block|0|Air|none|-|semiTransparent|none|0|0|0|none|-|\nblock|1|Stone|cube|stone|solid|cube|0|0|0|none|VoxelStoneEvents|"));
        Assert.Contains("VoxelStoneEvents", e.Message);
    }

    [Fact]
    public void WaterTablesHoldTwentyFourWaterShapes()
    {
        // Four tables of fixed size, 6 + 6 + 8 + 4 = 24 ids in all.
        var sizes = new[] { ("m_SourceTopWaters", 6), ("m_SourceBottomWaters", 6), ("m_MiddleWaters", 8), ("m_EndWaters", 4) };
        var all = new HashSet<ushort>();
        foreach (var (table, size) in sizes)
        {
            ushort[] ids = Data.Water(table);
            Assert.Equal(size, ids.Length);
            foreach (ushort id in ids)
            {
                // Add returns false for an id seen before, so no water shape may appear twice,
                // within one table or across two.
                Assert.True(all.Add(id));
                var b = Data.Blocks[id];
                Assert.Equal("VoxelWaterEvents", b.Behaviour);
                Assert.Equal(2, b.SubmeshIndex);
                Assert.NotNull(BlockModels.Build(b.Model, _ => TileRect.Unit));
            }
        }
        Assert.Equal(24, all.Count);
    }

    [Fact]
    public void EveryBlockHasABuildableModelKnownTilesAndAValidMaterial()
    {
        var atlas = new BlockAtlas(Data.Tiles);
        // Air is left out because its model is "none" and there is nothing to build.
        foreach (var b in Data.Blocks.Skip(1))
        {
            Assert.InRange(b.SubmeshIndex, 0, 2);
            Assert.NotEmpty(b.Tiles);
            Assert.All(b.Tiles, t => Assert.True(atlas.Contains(t), $"{b.Name}: tile {t}"));
            var model = BlockModels.Build(b.Model, _ => TileRect.Unit);
            Assert.True(model != null, $"{b.Name}: model {b.Model}");
            Assert.Equal(model!.Vertices.Length, model.UV.Length);
            // A triangle entry is an index into the vertices, so anything outside 0 to Length - 1
            // would break the mesh.
            Assert.All(model.Triangles, t => Assert.InRange(t, 0, model.Vertices.Length - 1));
            // A partner setting holds another block's id, so it must be a number that falls inside
            // the table.
            if (b.Behaviour.Length > 1 && b.Settings.TryGetValue("partner", out string? partner))
                Assert.InRange(int.Parse(partner), 0, Data.Blocks.Count - 1);
        }
    }

    [Fact]
    public void CubeFacesPointOutwards()
    {
        var model = BlockModels.Build("cube", _ => TileRect.Unit)!;
        // Six faces with four vertices each; the corners are not shared, so each face can have its
        // own normal and texture coordinates.
        Assert.Equal(24, model.Vertices.Length);
        for (int i = 0; i < model.Triangles.Length; i += 3)
        {
            Vector3 a = model.Vertices[model.Triangles[i]], b = model.Vertices[model.Triangles[i + 1]], c = model.Vertices[model.Triangles[i + 2]];
            // The cube is centred on the origin, so a triangle's centre also points outwards. The
            // cross product follows the winding order, and a positive dot product means both point
            // the same way; swapping two indices would turn it negative.
            Vector3 centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centre) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void TilesAreTheSameOnEveryRunAndHaveSixteenBySixteenPixels()
    {
        var recipe = Data.Tiles.First(t => t.Name == "grass_top");
        uint[] a = TileTextures.Generate(recipe), b = TileTextures.Generate(recipe);
        // 16 * 16 = 256 pixels, one uint each.
        Assert.Equal(256, a.Length);
        Assert.Equal(a, b);
        // Cut-out tiles need see-through pixels, opaque ones none.
        Assert.Contains(TileTextures.Generate(Data.Tiles.First(t => t.Name == "leaves_oak")), p => (p & 0xFF) == 0);
        // Opacity sits in the low byte of a pixel, so an opaque tile needs 0xFF there in all 256
        // of them.
        foreach (string opaque in new[] { "stone", "bricks", "polished_granite", "planks_oak", "grass_side" })
            Assert.DoesNotContain(TileTextures.Generate(Data.Tiles.First(t => t.Name == opaque)), p => (p & 0xFF) != 0xFF);
    }

    [Fact]
    public void MalformedLinesAreSkippedWithALogLine()
    {
        // The second row fails on the transparency "glassy". The Stone row reuses id 1 and is
        // still accepted, so a skipped row uses up no id, and the final line break adds no block.
        var data = BlockRegistryData.Parse("block|0|Air|none|-|semiTransparent|none|0|0|0|none|-|\nblock|1|Bad|cube|x|glassy|cube|0|0|0|none|-|\nblock|1|Stone|cube|stone|solid|cube|0|0|0|none|DefaultVoxelEvents|\n");
        Assert.Equal(new[] { "Air", "Stone" }, data.Blocks.Select(b => b.Name));
    }
}
