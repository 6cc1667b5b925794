/*
 * Feeds CsCheck generators into the decoders for chunk records, seeds, world data, player poses,
 * checkpoints, preferences, banners, achievement counters, PNG pictures and region files. Many
 * inputs are valid data that was encoded and then damaged, as text by Mutated or byte by byte,
 * mixed with plain random text or bytes. A case typically decodes its input, stops early if the
 * decoder refuses it, and otherwise encodes and decodes again to compare. The chunk and region
 * tests share the small chunk set by Side, Voxels and Registry. Cases that share a folder or
 * static state run on one thread.
 */
using System.Numerics;
using System.Text;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Economy;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using CsCheck;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Persistence;

/// <summary>
/// Every decoder of a stored file, fed random and mutated input: it never throws or hangs, and what decodes
/// encodes to something that decodes to the same again.
/// </summary>
public class DecoderPropertyTests
{
    /// <summary>
    /// Iterations per sample; the slower file tests run a half or a third of it, and the counts
    /// that guard against empty runs are a tenth of it.
    /// </summary>
    const int Cases = 3000;

    // What a region file can hold in a record: no separator and no lone surrogate.
    static readonly Gen<char> StorableChar = Gen.Frequency(
        (4, Gen.Char['\0', '\u0010']),
        (2, Gen.Char['\0', '\u00FF']),
        (1, Gen.Const(ChunkRecord.CurrentMarker)),
        (1, Gen.Char['\0', '\uD7FF']),
        (1, Gen.Char['\uE000', '\uFFFE']));

    /// <summary>Valid text <paramref name="valid"/> with a few random edits: a change, an insertion, a deletion or a cut.</summary>
    static Gen<string> Mutated(Gen<string> valid, Gen<char> chars) =>
        Gen.Select(valid, Gen.Int[0, 4], Gen.Int.Array[1, 4], chars.Array[4], (text, edits, at, with) =>
        {
            // With zero edits the text passes through unchanged, so sound input is mixed in as
            // well. The loop stops at the shorter of edits and at.Length; at holds at most 4
            // numbers, so with[e] stays in range too.
            var sb = new StringBuilder(text);
            for (int e = 0; e < edits && e < at.Length; e++)
            {
                // The cast to uint keeps the position non-negative for negative numbers: -1
                // becomes 4294967295, which in a text of length 10 gives position 5.
                int i = sb.Length == 0 ? 0 : (int)((uint)at[e] % (uint)sb.Length);
                // The same number picks place and action: 6 in a text of length 10 removes the
                // character at 6, because 6 % 4 is 2. On empty text the guarded cases fall through
                // to the cut, which then does nothing, while an insertion still works at 0.
                switch ((uint)at[e] % 4)
                {
                    case 0 when sb.Length > 0: sb[i] = with[e]; break;
                    case 1: sb.Insert(i, with[e]); break;
                    case 2 when sb.Length > 0: sb.Remove(i, 1); break;
                    default: sb.Length = i; break;
                }
            }
            return sb.ToString();
        });

    /// <summary>
    /// A chunk of 64 voxels keeps cases fast. Registry is the number of block ids passed to the
    /// decoder, so generated ids run from 0 to 59.
    /// </summary>
    const int Side = 4, Voxels = Side * Side * Side, Registry = 60;

    /// <summary>
    /// Each cell picks from a palette of one to six voxels, so equal neighbours are common and a
    /// palette of one gives a uniform chunk. Independent random cells would hardly ever produce
    /// long runs.
    /// </summary>
    static readonly Gen<CustomVoxelData[]> ChunkVoxels =
        Gen.Select(Gen.UShort[0, Registry - 1], Gen.UShort[0, 3], (id, dir) => new CustomVoxelData(id, dir))
            .Array[1, 6].SelectMany(palette => Gen.Int[0, palette.Length - 1].Array[Voxels].Select(pick => pick.Select(p => palette[p]).ToArray()));

    /// <summary>
    /// Rebuilds a chunk from the runs that Decompress reports through its callback. Cells that no
    /// run covers keep the default voxel, so a damaged record still yields a full array.
    /// </summary>
    static CustomVoxelData[]? Decode(string record, out ChunkRecord.DecodeResult result)
    {
        var voxels = new CustomVoxelData[Voxels];
        bool inside = true;
        result = ChunkRecord.Decompress(record, Voxels, Registry, (start, count, id, dir) =>
        {
            // The flag latches: after one run outside the chunk nothing more is filled. AsSpan
            // would otherwise throw inside the callback and hide the clearer assertion below.
            inside &= start >= 0 && count > 0 && start + count <= Voxels;
            if (inside) voxels.AsSpan(start, count).Fill(new CustomVoxelData(id, dir));
        });
        Assert.True(inside, "a run was written outside the chunk");
        return voxels;
    }

    [Fact]
    public void Chunk_records_decode_without_fault_and_what_decodes_survives_a_round_trip()
    {
        var valid = ChunkVoxels.Select(v => ChunkRecord.Compress(v));
        // Damaged valid records reach deep into the decoder, while short random strings mostly
        // test how it handles a bad start.
        var records = Gen.OneOf(Mutated(valid, StorableChar), StorableChar.Array[0, 40].Select(a => new string(a)));
        using var quiet = new LogCapture();
        records.Sample(record =>
        {
            var first = Decode(record, out var result)!;
            // For a damaged record it is enough that Decode returned without throwing; its voxels
            // carry no promise of a round trip.
            if (result.Damaged) return;
            var again = Decode(ChunkRecord.Compress(first), out var second)!;
            Assert.False(second.Damaged);
            Assert.Equal(first, again);
        }, iter: Cases);

        // The sample above never knows what a record was meant to hold. This one starts from known
        // voxels, so a decoder that misreads them consistently is caught too.
        ChunkVoxels.Sample(voxels => Assert.Equal(voxels, Decode(ChunkRecord.Compress(voxels), out _)), iter: Cases);
    }

    [Fact]
    public void Seeds_and_world_records_read_as_sound_only_what_they_write_back_the_same()
    {
        // Three sources: any integer, arbitrary text, and numbers up to 70000 behind a space,
        // which fall on both sides of the upper limit 65534.
        var seedText = Gen.OneOf(Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.String, Gen.Int[0, 70000].Select(i => " " + i));
        seedText.Sample(text =>
        {
            int seed = WorldRecord.ParseSeed(text);
            // Zero is the answer for text that gives no seed, so there is nothing to write back.
            if (seed == 0) return;
            Assert.InRange(seed, 1, 65534);
            // Compares the numbers and not the texts, so spacing accepted on input need not be
            // reproduced.
            Assert.Equal(seed, WorldRecord.ParseSeed(WorldRecord.FormatSeed(seed)));
        }, iter: Cases);

        // EncodeWorldData can return null for a combination it does not encode; the empty string
        // then goes through the check as one more input.
        var record = Gen.OneOf(Gen.Char.Array[0, 4].Select(a => new string(a)),
            Gen.Select(Gen.Int[0, 2], Gen.Int[0, 5], (t, i) => WorldRecord.EncodeWorldData(t, Engine.WorldSize(i, 512)) ?? ""));
        record.Sample(text =>
        {
            // A null problem means the record is sound. Unlike a seed it must then be reproduced
            // character for character, so two different texts may not both pass for the same
            // terrain and size.
            if (WorldRecord.WorldDataProblem(text, 512) != null) return;
            var (terrain, size) = WorldRecord.DecodeWorldData(text);
            Assert.Equal(text, WorldRecord.EncodeWorldData(terrain, size));
        }, iter: Cases);
    }

    [Fact]
    public void Player_records_decode_to_finite_poses_that_store_back_the_same()
    {
        var valid = Gen.Select(Gen.Float[-3000, 3000].Array[6], f => PlayerController.EncodeRecord(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5])));
        var records = Gen.OneOf(valid, Mutated(valid, Gen.Char), Gen.Char.Array[0, 14].Select(a => new string(a)));
        using var quiet = new LogCapture();
        records.Sample(text =>
        {
            // The values are passed by ref, so a decoder that leaves them alone returns these
            // finite starting values and still passes the check below.
            Vector3 pos = new(1, 2, 3), rot = new(4, 5, 6);
            bool whole = PlayerController.DecompressData(text, ref pos, ref rot);
            // One NaN or infinite component makes the whole sum non-finite, so a single test
            // covers the six numbers.
            Assert.True(float.IsFinite(pos.X + pos.Y + pos.Z + rot.X + rot.Y + rot.Z));
            // The round trip is asked only of records reported whole and exactly 12 characters
            // long; for others, finite values are enough.
            if (!whole || text.Length != 12) return;
            string stored = PlayerController.EncodeRecord(pos, rot);
            // Starting from zero instead of the values above keeps a decoder that writes nothing
            // from passing by leftovers.
            Vector3 pos2 = default, rot2 = default;
            Assert.True(PlayerController.DecompressData(stored, ref pos2, ref rot2));
            Assert.Equal((pos, rot), (pos2, rot2));
        }, iter: Cases);
    }

    [Fact]
    public void Checkpoint_records_decode_to_safe_slots_and_sound_ones_keep_their_data()
    {
        // Reduces checkpoints to value tuples, so the comparison goes by condition and position
        // and does not depend on how Checkpoint defines equality.
        static (int, Vector3)[] Slots(IEnumerable<SavePointController.Checkpoint> records) => records.Select(r => (r.conditionID, r.pos)).ToArray();
        // Record i takes three consecutive floats, so record 1 uses xyz[3] to xyz[5]; xyz must
        // hold three times as many items as states.
        static SavePointController.Checkpoint[] Records(int[] states, float[] xyz) =>
            states.Select((c, i) => new SavePointController.Checkpoint { conditionID = c, pos = new Vector3(xyz[3 * i], xyz[3 * i + 1], xyz[3 * i + 2]) }).ToArray();

        // The count is drawn first so that both arrays fit together; a count of 0 gives an empty
        // list, which must survive storing as well.
        var sound = Gen.Int[0, 6].SelectMany(n => Gen.Select(Gen.Int[0, 3].Array[n], Gen.Float.Array[3 * n], Records));
        var texts = sound.Select(r => SavePointController.Encode(r));
        var inputs = Gen.OneOf(texts, Mutated(texts, Gen.Char), Mutated(texts, Gen.Char['\0', '9']), Gen.Char.Array[0, 12].Select(a => new string(a)));
        using var quiet = new LogCapture();
        inputs.Sample(text =>
        {
            // The reported problem is ignored here, since mutated text may well have one. What
            // matters is that the slots returned are usable.
            var (records, _) = SavePointController.Decode(text);
            Assert.All(records, r => Assert.True(r.conditionID is >= 0 and <= 3 && float.IsFinite(r.pos.X + r.pos.Y + r.pos.Z), $"slot {r.conditionID} at {r.pos}"));
            // Whatever was read stores and reads back as it is.
            var (again, problem) = SavePointController.Decode(SavePointController.Encode(records));
            Assert.Null(problem);
            Assert.Equal(Slots(records), Slots(again));
        }, iter: Cases);

        // Sound slots with finite positions come back exactly; a position that is none is stored as 0.
        sound.Sample(records =>
        {
            var (read, problem) = SavePointController.Decode(SavePointController.Encode(records));
            Assert.Null(problem);
            // Works per component, so a stored (1, NaN, 2) is expected back as (1, 0, 2) and the
            // sound components are kept.
            static float Finite(float v) => float.IsFinite(v) ? v : 0;
            Assert.Equal(Slots(records).Select(s => (s.Item1, new Vector3(Finite(s.Item2.X), Finite(s.Item2.Y), Finite(s.Item2.Z)))), Slots(read));
        }, iter: Cases);
    }

    [Fact]
    public void Preferences_files_load_without_fault_and_reload_the_same_after_a_save()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brickwild-prefs-prop-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        using var quiet = new LogCapture();
        try
        {
            // JSON has no literal for NaN or infinity, so such a double is written as 1e400, a
            // well-formed number beyond the range of double. The bool is taken from the parity of
            // the long.
            var entry = Gen.Select(Gen.String[Gen.Char['A', 'z'], 1, 6], Gen.Int[0, 3], Gen.Double, Gen.Long, (key, kind, d, l) => kind switch
            {
                0 => $"\"{key}\": {{ \"type\": \"int\", \"value\": {l} }}",
                1 => $"\"{key}\": {{ \"type\": \"float\", \"value\": {(double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e400")} }}",
                2 => $"\"{key}\": {{ \"type\": \"string\", \"value\": \"{l}\" }}",
                _ => $"\"{key}\": {{ \"type\": \"bool\", \"value\": {(l % 2 == 0 ? "true" : "false")} }}",
            });
            var valid = entry.Array[0, 5].Select(e => "{" + string.Join(",", e) + "}");
            var files = Gen.OneOf(valid, Mutated(valid, Gen.Char[' ', '~']), Gen.String);
            int n = 0;
            files.Sample(text =>
            {
                string path = Path.Combine(dir, $"p{Interlocked.Increment(ref n)}.json");
                File.WriteAllText(path, text);
                var first = new Preferences(path);
                // Setting and deleting a key touches the store before Flush yet leaves the loaded
                // entries as they were. The key lies outside the characters that entry names are
                // drawn from, so it cannot replace one of them.
                first.SetInt("\u0001", 1);
                first.DeleteKey("\u0001");
                Assert.True(first.Flush());
                // Sorted pieces are compared, so a different order of entries after the reload
                // does not count as a difference.
                static string[] Entries(Preferences p) => p.ToString().Split(", ").Order(StringComparer.Ordinal).ToArray();
                Assert.Equal(Entries(first), Entries(new Preferences(path)));
                // Empties the folder after each case. This would delete the files of cases running
                // beside it, hence the single thread.
                foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
            }, iter: Cases / 2, threads: 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Banner_records_read_or_refuse_cleanly_and_what_reads_writes_back_the_same()
    {
        // With two dollar signs only double braces interpolate, so single braces are plain JSON.
        // The text goes through JsonSerializer, which quotes and escapes whatever was generated.
        var valid = Gen.Select(Gen.Int[-40, 40].Array[6], Gen.String, (i, text) =>
            $$"""{"ChunkOfBanners":[{"chunkIndex":{"x":{{i[0]}},"y":{{i[1]}},"z":{{i[2]}}},"listBannerData":[{"voxelIndex":{"x":{{i[3]}},"y":{{i[4]}},"z":{{i[5]}}},"text":{{System.Text.Json.JsonSerializer.Serialize(text)}}}]}]}""");
        var records = Gen.OneOf(valid, Mutated(valid, Gen.Char[' ', '~']), Gen.String);
        using var quiet = new LogCapture();
        int banners = 0;
        records.Sample(text =>
        {
            Brickwild.Blocks.BannerInfo first;
            // JsonException is the one accepted way to refuse a record; any other exception
            // escapes the sample and fails the test.
            try { first = Brickwild.Blocks.BannerInfo.FromJson(text); }
            catch (System.Text.Json.JsonException) { return; }
            if (first.ChunkOfBanners.Count > 0) Interlocked.Increment(ref banners);
            string json = first.ToJson();
            Assert.Equal(json, Brickwild.Blocks.BannerInfo.FromJson(json).ToJson());
        }, iter: Cases);
        // Without this the test could pass by refusing everything: more than 300 of the 3000
        // records must have held a banner. The count is interlocked because Sample may run cases
        // on several threads.
        Assert.True(banners > Cases / 10, $"only {banners} records held a banner");
    }

    [Fact]
    public void Achievement_counters_read_as_four_counts_and_one_bad_piece_costs_no_other()
    {
        var counters = Gen.Int[0, int.MaxValue].Array[4];
        counters.Sample(c =>
        {
            // Receives the indexes of pieces that could not be read; the last sample below relies
            // on those positions reading as 0.
            var bad = new List<int>();
            Assert.Equal(c, AchievementData.ReadCounters(AchievementData.WriteCounters(c), bad));
            Assert.Empty(bad);
        }, iter: Cases);

        // One piece replaced by anything without a separator: the other three keep their values.
        var junk = Gen.String[Gen.Char.Where(ch => ch != ','), 0, 12];
        // The junk holds no comma, since one would shift the later pieces. With counters 5, 6, 7,
        // 8 and piece 2 replaced by "x", the text "5,6,x,8" must still give 5, 6 and 8. Piece 2
        // itself is not checked, as junk may happen to be a number.
        Gen.Select(counters, Gen.Int[0, 3], junk, (c, k, j) => (c, k, j)).Sample(t =>
        {
            var pieces = t.c.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            pieces[t.k] = t.j;
            var read = AchievementData.ReadCounters(string.Join(",", pieces));
            for (int i = 0; i < 4; i++)
                if (i != t.k) Assert.Equal(t.c[i], read[i]);
        }, iter: Cases);

        var texts = Gen.OneOf(Mutated(counters.Select(c => AchievementData.WriteCounters(c)), Gen.Char[' ', '~']), Gen.String);
        texts.Sample(text =>
        {
            var bad = new List<int>();
            var read = AchievementData.ReadCounters(text, bad);
            Assert.Equal(4, read.Count);
            Assert.All(read, v => Assert.True(v >= 0));
            Assert.All(bad, i => Assert.Equal(0, read[i]));
            var again = new List<int>();
            // Reading repairs the list: once written back, even counters from broken text must
            // read the same with no bad pieces.
            Assert.Equal(read, AchievementData.ReadCounters(AchievementData.WriteCounters(read), again));
            Assert.Empty(again);
        }, iter: Cases);
    }

    [Fact]
    public void Pictures_from_outside_decode_within_the_size_cap_or_are_refused_as_no_picture()
    {
        // Valid pictures have sides from 1 to 12, so 64 of the 144 possible sizes fit the cap and
        // the others must be refused although they are well formed.
        const int cap = 8;
        var valid = Gen.Select(Gen.Int[1, 12], Gen.Int[1, 12], Gen.Byte, (w, h, b) =>
            Brickwild.Platform.Rendering.PngFile.Encode(w, h, Enumerable.Range(0, w * h).Select(i => new Brickwild.Platform.Rendering.Color32((byte)(i * b), b, (byte)i, 255)).ToArray()));
        // Overwritten bytes, a 32-bit value written anywhere (lengths, sizes), a cut, or bytes put in.
        var damaged = Gen.Select(valid, Gen.Int[0, 3], Gen.Int.Array[1, 4], Gen.UInt.Array[4], (png, how, at, with) =>
        {
            var bytes = new List<byte>(png);
            for (int e = 0; e < at.Length && bytes.Count > 0; e++)
            {
                // The list can shrink or grow with each edit, so the position is taken from its
                // current length; a cut at 0 empties it and ends the loop.
                int i = (int)((uint)at[e] % (uint)bytes.Count);
                switch (how)
                {
                    case 0: bytes[i] = (byte)with[e]; break;
                    case 1:
                        // Written high byte first, the order PNG uses for lengths and sizes, so a
                        // hit on such a field turns it into an arbitrary number. The write stops
                        // at the end of the data.
                        for (int k = 0; k < 4 && i + k < bytes.Count; k++) bytes[i + k] = (byte)(with[e] >> (24 - 8 * k));
                        break;
                    case 2: bytes.RemoveRange(i, bytes.Count - i); break;
                    default: bytes.InsertRange(i, BitConverter.GetBytes(with[e])); break;
                }
            }
            return bytes.ToArray();
        });
        int decoded = 0;
        Gen.OneOf(valid, damaged, Gen.Byte.Array[0, 80]).Sample(png =>
        {
            try
            {
                var (w, h, pixels) = Brickwild.Platform.Rendering.PngFile.Decode(png, cap);
                Assert.InRange(w, 1, cap);
                Assert.InRange(h, 1, cap);
                Assert.Equal(w * h, pixels.Length);
                Interlocked.Increment(ref decoded);
            }
            catch (InvalidDataException e)
            {
                // A refusal must be an InvalidDataException with this opening; other exceptions
                // are not caught and fail the case.
                Assert.StartsWith("not a picture", e.Message);
            }
        }, iter: Cases);
        Assert.True(decoded > Cases / 10, $"only {decoded} pictures decoded");
    }

    [Fact]
    public void Region_files_of_any_bytes_are_read_by_the_game_and_mended_by_the_repair()
    {
        using var world = new WorldFolderFixture();
        using var quiet = new LogCapture();
        Directory.CreateDirectory(world.World);
        string path = world.RegionFile("0,0,0");
        var sep = ChunkDataFiles.FieldSeparator.ToString();
        // A few records in the first slots of an otherwise empty region, then mutated as text or as bytes.
        var valid = ChunkVoxels.Array[0, 3].Select(chunks =>
            string.Join(sep, chunks.Select(v => ChunkRecord.Compress(v)).Concat(Enumerable.Repeat("", ChunkDataFiles.FieldsPerRegion - chunks.Length))));
        var bytes = Gen.OneOf(
            Mutated(valid, Gen.OneOf(StorableChar, Gen.Const(ChunkDataFiles.FieldSeparator))).Select(t => Encoding.UTF8.GetBytes(t)),
            Gen.Select(valid, Gen.Int.Array[1, 3], Gen.Byte.Array[3], (t, at, b) =>
            {
                byte[] raw = Encoding.UTF8.GetBytes(t);
                // Replacing single bytes can break a UTF-8 sequence, which edits made on text
                // before encoding cannot do.
                for (int i = 0; i < at.Length && raw.Length > 0; i++) raw[(int)((uint)at[i] % (uint)raw.Length)] = b[i];
                return raw;
            }),
            Gen.Byte.Array[0, 64]);
        int chunkSide = WorldCheck.ChunkSide;
        // The checker's chunk side is static, so it is lowered to match the 64-voxel records and
        // restored in the finally block for other tests.
        WorldCheck.ChunkSide = Side;
        try
        {
            bytes.Sample(content =>
            {
                // Clears whatever the previous case left, including copies set aside during
                // reading or repair.
                foreach (string f in Directory.GetFiles(world.World)) File.Delete(f);
                File.WriteAllBytes(path, content);
                // Drops what the previous case left in memory, so the reads below come from the
                // new file.
                ChunkDataFiles.ResetWorldData();
                // Chunks 0 to 2 along x use slots 0 to 2, where the generated records were put.
                string[] seen = Enumerable.Range(0, 3).Select(x => ChunkDataFiles.GetChunkData(new Index(x, 0, 0))).ToArray();
                ChunkDataFiles.WriteLoadedChunks();
                // Written back whole, and read the same afterwards.
                Assert.Equal(ChunkDataFiles.FieldsPerRegion, File.ReadAllText(path).Split(ChunkDataFiles.FieldSeparator).Length);
                ChunkDataFiles.ResetWorldData();
                Assert.Equal(seen, Enumerable.Range(0, 3).Select(x => ChunkDataFiles.GetChunkData(new Index(x, 0, 0))));

                // The game has just rewritten the file, so the raw bytes are put back to let the
                // repair face the same damage by itself.
                File.WriteAllBytes(path, content);
                WorldCheck.Repair(world.World);
                var after = WorldCheck.Check(world.World);
                Assert.True(after.Sound, string.Join("\n", after.Lines()));
            }, iter: Cases / 3, threads: 1);
        }
        finally
        {
            WorldCheck.ChunkSide = chunkSide;
        }
    }
}
