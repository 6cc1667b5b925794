/*
 * Checks one region file at a time and adds what it finds to the shared Report. CheckRegion splits
 * the file's text into one field per chunk slot, Realign brings the fields to the fixed count, and
 * CheckRecord decodes each filled slot, counts its blocks and answers a replacement when the
 * record is damaged. Replacements go back into the field array, and the file is written once at
 * the end. That last step needs a RepairLog and a copy kept aside first; without a RepairLog
 * nothing on disk changes.
 */
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Shell;

// Region files: their shape, then every chunk record in them.
public static partial class WorldCheck
{
    const char Sep = ChunkDataFiles.FieldSeparator;
    const int Fields = ChunkDataFiles.FieldsPerRegion;

    static void CheckRegion(string path, bool quick, Report report, RepairLog? repair)
    {
        string file = Path.GetFileName(path);
        // The cut relies on the name ending in the region suffix, which the search pattern in
        // RegionFiles ensures.
        Index? region = Index.FromString(file[..^ChunkDataFiles.RegionSuffix.Length]);
        if (region == null)
        {
            report.Problems.Add($"{file}: the name is no region index; the game never reads it");
            return;
        }
        // Counted once the name parses, so a file that then cannot be read still counts as a
        // region.
        report.Regions++;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Problems.Add($"{file}: cannot be read: {e.Message}");
            repair?.Report.Lost.Add($"{file}: cannot be read, so it is left as it is");
            return;
        }
        bool damaged = false;
        string text = ChunkRecord.DecodeUtf8Prefix(bytes, out bool valid);
        string[] fields = text.Split(Sep);
        // Bad text hides the field count problem, since a cut text is expected to have too few
        // fields. With 5 fields left the loss starts at slot 4, the field in which the text broke
        // off.
        if (!valid)
        {
            damaged = true;
            report.Problems.Add($"{file}: not valid text after {text.Length} characters; the chunks after that point cannot be read");
            repair?.Report.Lost.Add($"{file}: the records after character {text.Length} (from slot {fields.Length - 1} on) are lost");
        }
        else if (fields.Length != Fields)
        {
            damaged = true;
            report.Problems.Add($"{file}: {fields.Length} fields instead of {Fields}");
        }
        // From here the array has exactly Fields entries, so a slot number is a valid index into
        // chunkAt too.
        fields = Realign(fields, file, repair?.Report);

        Index[] chunkAt = SlotChunks(region);
        // One buffer serves every slot, 16 × 16 × 16 = 4096 voxels at the default side.
        // CheckRecord clears it before each use.
        var voxels = new CustomVoxelData[ChunkSide * ChunkSide * ChunkSide];
        for (int slot = 0; slot < fields.Length; slot++)
        {
            // An empty field means no chunk is stored there. It is neither damage nor counted.
            if (fields[slot].Length == 0) continue;
            report.Chunks++;
            if (quick) continue;
            string? fixedRecord = CheckRecord(fields[slot], chunkAt[slot], file, slot, voxels, report, repair?.Report);
            // Null means the record is sound, and its text then stays exactly as it was.
            if (fixedRecord == null) continue;
            damaged = true;
            fields[slot] = fixedRecord;
        }
        // The copy must come before the write. When KeepAside fails the file stays untouched, and
        // it has already reported that.
        if (!damaged || repair == null || !repair.KeepAside(path)) return;
        repair.Write(path, string.Join(Sep, fields), $"written again with {Fields} fields");
    }

    /// <summary>Exactly 1000 fields: separators added at the start are dropped, a cut file is filled with empty fields.</summary>
    static string[] Realign(string[] fields, string file, Report? repair)
    {
        // With Fields at 1000, 998 fields get two empty ones at the end, and 1003 fields whose
        // first three are empty lose those three.
        int extra = fields.Length - Fields;
        if (extra == 0) return fields;
        if (extra < 0)
        {
            repair?.Lost.Add($"{file}: the chunks of slots {fields.Length} to {Fields - 1} were not in the file and will be generated anew");
            return [.. fields, .. Enumerable.Repeat("", -extra)];
        }
        // Dropping from the front moves each later record down by the surplus. If one of the
        // leading fields holds a record, the surplus is cut from the end instead.
        if (fields.Take(extra).All(f => f.Length == 0)) return fields[extra..];
        int dropped = fields.Skip(Fields).Count(f => f.Length > 0);
        if (dropped > 0) repair?.Lost.Add($"{file}: {dropped} records past slot {Fields - 1} belong to no chunk and are dropped");
        return fields[..Fields];
    }

    /// <summary>The chunk stored in each slot of a region.</summary>
    static Index[] SlotChunks(Index region)
    {
        // The reverse of GetChunkRegionIndex, filled by asking that method for every chunk of the
        // region, so the slot order is defined in one place only.
        var at = new Index[Fields];
        const int size = ChunkDataFiles.RegionSize;
        for (int z = 0; z < size; z++)
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Region -1 on an axis covers chunks -size to -1, and region 0 covers 0 to size - 1.
            var chunk = new Index(region.x * size + x, region.y * size + y, region.z * size + z);
            at[ChunkDataFiles.GetChunkRegionIndex(chunk)] = chunk;
        }
        return at;
    }

    /// <summary>Decodes one record and counts its blocks; answers the record to store instead when it is damaged.</summary>
    static string? CheckRecord(string record, Index chunk, string file, int slot, CustomVoxelData[] voxels, Report report, Report? repair)
    {
        Array.Clear(voxels);
        int unknown = 0;
        int registry = RegistryLength;
        var result = ChunkRecord.Decompress(record, voxels.Length, registry, (start, count, id, dir) =>
        {
            voxels.AsSpan(start, count).Fill(new CustomVoxelData(id, dir));
        });
        // The decoder reads unknown ids as the replacement block; count those runs in the raw record instead.
        unknown = CountUnknownIds(record, registry);
        string where = $"{file}: chunk {chunk} (slot {slot})";
        var problems = new List<string>();
        if (result.Truncated) problems.Add($"the record ends after {result.Decoded} of {voxels.Length} voxels");
        else if (result.Overflow) problems.Add($"the runs go past the last voxel after {result.Decoded} voxels");
        if (result.Trailing) problems.Add("the record goes on past the last voxel");
        if (unknown > 0) problems.Add($"{unknown} runs hold block ids the game does not know (read as {ChunkRecord.ReplacementId})");
        if (result.Damaged)
        {
            // What the damage left undecoded is not made up: it is air, and said so.
            voxels.AsSpan(result.Decoded).Clear();
            if (result.Decoded < voxels.Length)
                repair?.Lost.Add($"{where}: voxels {result.Decoded} to {voxels.Length - 1} could not be read and are left empty");
        }
        // Counted after the clearing, so voxels lost to damage count as air and unknown ids count
        // as the replacement block.
        foreach (var v in voxels.AsSpan())
        {
            report.BlocksById.TryGetValue(v.data, out long n);
            report.BlocksById[v.data] = n + 1;
        }
        // Unknown ids alone are enough to get the record replaced, even when its runs fill the
        // chunk exactly.
        if (problems.Count == 0) return null;
        report.Problems.Add($"{where}: {string.Join("; ", problems)}");
        return ChunkRecord.Compress(voxels);
    }

    /// <summary>
    /// A record with the marker has its ids at 2, 5, 8 and so on; one without has them at 1, 3, 5.
    /// Known ids run from 0 to registry - 1, so an id equal to registry already counts as unknown.
    /// </summary>
    static int CountUnknownIds(string record, int registry)
    {
        if (record.Length == 0) return 0;
        bool current = record[0] == ChunkRecord.CurrentMarker;
        int step = current ? 3 : 2, first = current ? 2 : 1;
        int unknown = 0;
        for (int i = first; i < record.Length; i += step)
            if (record[i] >= registry) unknown++;
        return unknown;
    }
}
