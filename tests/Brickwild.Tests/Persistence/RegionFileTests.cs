/*
 * Covers how chunk records travel between memory and region files, in normal use and when files
 * are short, damaged or cannot be written. WriteChunkData only queues a record; WriteLoadedChunks
 * puts queued records into their region files, and GetChunkData answers from the queue before the
 * region. These stores are static, so tests call ResetWorldData where a read must come from disk.
 */
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

public class RegionFileTests
{
    const char Sep = ChunkDataFiles.FieldSeparator;

    [Fact]
    public void First_save_creates_a_region_of_1000_fields_with_the_chunk_in_its_slot()
    {
        using var world = new WorldFolderFixture();
        ChunkDataFiles.WriteChunkData(new Index(12, 3, -4), "abc");
        ChunkDataFiles.WriteLoadedChunks();

        string path = world.RegionFile("1,0,-1");
        Assert.EndsWith("/Tumbleford/Worlds/Alpha/1,0,-1,.region", path);
        string[] fields = File.ReadAllText(path).Split(Sep);
        Assert.Equal(1000, fields.Length);
        // Slot 342 comes from 12 + 10 * 3 + 100 * 3, where z = -4 counts as 3.
        Assert.Equal("abc", fields[342]);
        Assert.Equal(999, fields.Count(f => f.Length == 0));
        // The 999 separators take 3 bytes each in UTF-8, which makes 2997, and "abc" adds 3; a
        // byte order mark would show up here as extra bytes.
        Assert.Equal(2997 + 3, new FileInfo(path).Length);
        // After a successful write neither queued records nor loaded regions stay in memory, so
        // the next read goes to the file.
        Assert.Empty(ChunkDataFiles.TempChunkData);
        Assert.Empty(ChunkDataFiles.LoadedRegions);
    }

    [Fact]
    public void Pending_data_is_served_before_the_region_and_the_region_after_a_write()
    {
        using var world = new WorldFolderFixture();
        var chunk = new Index(-1, 0, 0);
        ChunkDataFiles.WriteChunkData(chunk, "old");
        ChunkDataFiles.WriteLoadedChunks();
        Assert.Equal("old", ChunkDataFiles.GetChunkData(chunk));

        ChunkDataFiles.WriteChunkData(chunk, "new");
        // The read above has loaded the region with "old", so this passes only if the queued
        // record takes precedence.
        Assert.Equal("new", ChunkDataFiles.GetChunkData(chunk));
        // An empty slot in the same region and a region without a file both read as the empty
        // string, not as an error.
        Assert.Equal("", ChunkDataFiles.GetChunkData(new Index(-2, 0, 0)));
        Assert.Equal("", ChunkDataFiles.GetChunkData(new Index(500, 0, 0)));
    }

    [Fact]
    public void A_short_region_file_grows_instead_of_dropping_the_record()
    {
        using var world = new WorldFolderFixture();
        Directory.CreateDirectory(world.World);
        File.WriteAllText(world.RegionFile("0,0,0"), "a" + Sep + "b" + Sep + "c");
        var chunk = new Index(2, 3, 4);
        // Slot 432 lies far beyond the three fields present, and reading it must give an empty
        // record instead of failing on the index.
        Assert.Equal("", ChunkDataFiles.GetChunkData(chunk));

        ChunkDataFiles.WriteChunkData(chunk, "mine");
        ChunkDataFiles.WriteLoadedChunks();

        string[] fields = File.ReadAllText(world.RegionFile("0,0,0")).Split(Sep);
        Assert.Equal(1000, fields.Length);
        // Growing the file to full length must not move or lose the records already there.
        Assert.Equal(new[] { "a", "b", "c" }, fields[..3]);
        Assert.Equal("mine", fields[432]);
    }

    [Fact]
    public void A_region_that_is_not_utf8_is_read_up_to_the_damage_and_kept_aside()
    {
        using var world = new WorldFolderFixture();
        using var log = new LogCapture();
        Directory.CreateDirectory(world.World);
        string path = world.RegionFile("0,0,0");
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so decoding must stop right after
        // "y".
        byte[] original = [.. AtomicFile.Utf8NoBom.GetBytes("x" + Sep + "y"), 0xFF, 0xFE, .. AtomicFile.Utf8NoBom.GetBytes(Sep + "z")];
        File.WriteAllBytes(path, original);

        Assert.Equal("x", ChunkDataFiles.GetChunkData(new Index(0, 0, 0)));
        Assert.Equal("y", ChunkDataFiles.GetChunkData(new Index(1, 0, 0)));
        // The "z" behind the damage is given up, even though its own bytes are valid.
        Assert.Equal("", ChunkDataFiles.GetChunkData(new Index(2, 0, 0)));
        Assert.Contains(log.Errors, e => e.Contains("not valid text"));

        ChunkDataFiles.WriteChunkData(new Index(5, 0, 0), "w");
        ChunkDataFiles.WriteLoadedChunks();
        string aside = Assert.Single(Directory.GetFiles(world.World, "0,0,0,.region.damaged-*"));
        // Writing replaces the region by what could be read, so the copy set aside must match the
        // old file byte for byte; it is all that still holds the lost part.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal("w", File.ReadAllText(path).Split(Sep)[5]);
    }

    [Fact]
    public void A_region_that_starts_with_two_byte_order_marks_reads_the_same_after_it_is_written_back()
    {
        // Found by the fuzzer: the second mark became part of the first record and vanished at the next read.
        using var world = new WorldFolderFixture();
        using var log = new LogCapture();
        Directory.CreateDirectory(world.World);
        // EF BB BF is the UTF-8 byte order mark, here twice in a row before the first record.
        File.WriteAllBytes(world.RegionFile("0,0,0"), [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. AtomicFile.Utf8NoBom.GetBytes("a" + Sep + "b")]);
        string[] before = [ChunkDataFiles.GetChunkData(new Index(0, 0, 0)), ChunkDataFiles.GetChunkData(new Index(1, 0, 0))];
        ChunkDataFiles.WriteLoadedChunks();
        // Without the reset the second read could be answered from memory and would say nothing
        // about the file.
        ChunkDataFiles.ResetWorldData();
        Assert.Equal(before, new[] { ChunkDataFiles.GetChunkData(new Index(0, 0, 0)), ChunkDataFiles.GetChunkData(new Index(1, 0, 0)) });
        Assert.Equal(new[] { "a", "b" }, before);
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_data_pending()
    {
        using var world = new WorldFolderFixture();
        using var log = new LogCapture();
        // A folder in the way of the region file makes the final rename fail.
        Directory.CreateDirectory(world.RegionFile("0,0,0"));
        ChunkDataFiles.WriteChunkData(new Index(1, 1, 1), "keep");
        ChunkDataFiles.WriteLoadedChunks();

        Assert.Contains(log.Errors, e => e.Contains("Could not save"));
        // The record stays queued under its index as text, so a failed save loses nothing as long
        // as the process runs.
        Assert.Equal("keep", ChunkDataFiles.TempChunkData["1,1,1"]);

        Directory.Delete(world.RegionFile("0,0,0"));
        // The retry needs no new WriteChunkData: with the folder gone, the record still queued is
        // written and then leaves the queue.
        ChunkDataFiles.WriteLoadedChunks();
        Assert.Empty(ChunkDataFiles.TempChunkData);
        Assert.Equal("keep", ChunkDataFiles.GetChunkData(new Index(1, 1, 1)));
    }

    [Fact]
    public void A_write_stopped_before_the_rename_leaves_the_old_file_readable()
    {
        using var world = new WorldFolderFixture();
        var chunk = new Index(3, 0, 0);
        ChunkDataFiles.WriteChunkData(chunk, "before");
        ChunkDataFiles.WriteLoadedChunks();

        // The hook runs when the new content is ready but has not yet replaced the region file,
        // the moment at which a crash must do no harm. WriteLoadedChunks has to handle the
        // exception itself, since nothing here catches it.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            ChunkDataFiles.WriteChunkData(chunk, "after");
            ChunkDataFiles.WriteLoadedChunks();
        }
        finally
        {
            // The hook is static and would make later writes in other tests fail if it stayed set.
            AtomicFile.BeforeRename = null;
        }

        // The failed record "after" is still queued and would be served first; the reset drops it,
        // as a restart would, and leaves the file to answer.
        ChunkDataFiles.ResetWorldData();
        Assert.Equal("before", ChunkDataFiles.GetChunkData(chunk));
        Assert.Equal(1000, File.ReadAllText(world.RegionFile("0,0,0")).Split(Sep).Length);
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_but_nothing_else()
    {
        using var world = new WorldFolderFixture();
        Directory.CreateDirectory(world.World);
        // The name follows the pattern of temporary files, with a leading dot and the .tmp ending.
        // The seed file beside it shows that the cleanup goes by name and does not empty the
        // folder.
        File.WriteAllText(world.World + ".0,0,0,.region.123.1.tmp", "half");
        File.WriteAllText(world.World + "seed", "5");
        WorldFileWriter.RemoveLeftovers(world.World);
        Assert.Equal(new[] { "seed" }, Directory.GetFiles(world.World).Select(Path.GetFileName));
    }
}
