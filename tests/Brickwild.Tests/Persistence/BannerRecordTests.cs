/*
 * Follows the banner texts through BannerInfo.qub, the JSON file saved beside the world. The first
 * test writes a text, reopens the world and reads it from the board's label. The second cuts the
 * JSON short and expects an empty list, a copy of the damaged file and a world that still opens.
 */
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class BannerRecordTests
{
    const ushort Banner = 800;

    [Fact]
    public void Banner_texts_are_saved_with_the_world_and_put_on_the_boards_when_it_opens_again()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(5, 9, 5, 16, 0);
        Voxel.PlaceBlock(new VoxelInfo(new Index(5, 9, 6), c), Banner, 0);
        w.Engine!.m_BannerInfo.AddBannerToInfo(new VoxelInfo(new Index(5, 9, 6), c), "Welcome\nhome");

        Engine.SaveWorldInstant();
        // The line feed is escaped in the JSON, so the file holds a backslash and an n.
        Assert.Contains("\"text\":\"Welcome\\nhome\"", File.ReadAllText(w.World + "BannerInfo.qub"));

        w.Open(newWorld: false, terrainType: 0);
        Chunk r = w.Make(0, 0, 0);
        var label = Brickwild.Blocks.VoxelBannerEvents.BoardLabel(r.GetSpawnedObject(new Index(5, 9, 6)));
        Assert.Equal("Welcome\nhome", label!.Text);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_damaged_banner_record_is_kept_aside_and_the_world_opens_without_texts()
    {
        using var w = new SavedWorld();
        w.Open(newWorld: true);
        w.Close();
        string path = w.World + "BannerInfo.qub";
        File.WriteAllText(path, "{\"ChunkOfBanners\":[{\"chunkIndex\":");
        // The copy's name carries the time of the damage, so the clock is held still: 17:05:09
        // gives "-170509". The real clock is put back even if opening throws.
        Clock.Source = new ManualClock(new DateTime(2026, 12, 24, 17, 5, 9));
        try
        {
            w.Open(newWorld: false, terrainType: 0);
        }
        finally
        {
            Clock.Source = new SystemClock();
        }

        Assert.Empty(w.Engine!.m_BannerInfo.ChunkOfBanners);
        Assert.True(w.Log.Contains("BannerInfo.qub is damaged"));
        string aside = path + ".damaged-20261224-170509";
        Assert.Equal("{\"ChunkOfBanners\":[{\"chunkIndex\":", File.ReadAllText(aside));

        // This save writes a fresh empty record over the damaged one and must leave the copy
        // alone.
        Engine.SaveWorldInstant();
        Assert.Equal("{\"ChunkOfBanners\":[]}", File.ReadAllText(path));
        Assert.True(File.Exists(aside));
    }
}
