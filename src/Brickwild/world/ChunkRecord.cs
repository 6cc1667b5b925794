using System.Runtime.InteropServices;
using System.Text;

namespace Brickwild.World;

/// <summary>
/// The run-length text of one chunk: 16-bit code units, stored inside UTF-8 region files split at U+FFFF.
/// Pure code so the codec can be tested and timed without a scene.
/// </summary>
public static class ChunkRecord
{
    /// <summary>First code unit of the current format (runs of count, id, rotation).</summary>
    public const char CurrentMarker = '\uFDE8';

    /// <summary>Stands in for ids the registry does not know and for values read past the end of a record.</summary>
    public const ushort ReplacementId = 25;

    // Counts above this would land in the surrogate range and not survive UTF-8; longer runs are split.
    const int MaxRunLength = 0xD7FF;

    [ThreadStatic] static char[]? t_buffer;

    /// <summary>Writes a record of one code unit that can be stored in a region file.</summary>
    public static bool IsStorable(int value) => value >= 0 && value < 0xFFFF && (value < 0xD800 || value > 0xDFFF);

    /// <summary>Encodes voxels in raw order (x fastest, then y, then z) in the current format.</summary>
    public static string Compress(ReadOnlySpan<CustomVoxelData> voxels)
    {
        // Both 16-bit fields compared at once; the run search is vectorised.
        ReadOnlySpan<uint> packed = MemoryMarshal.Cast<CustomVoxelData, uint>(voxels);
        int max = 1 + 3 * Math.Max(1, voxels.Length);
        char[] buf = t_buffer is { } b && b.Length >= max ? b : t_buffer = new char[max];
        int n = 0;
        buf[n++] = CurrentMarker;
        if (voxels.Length == 0)
        {
            buf[n++] = '\0';
            buf[n++] = '\0';
            buf[n++] = '\0';
        }
        bool replaced = false;
        for (int i = 0; i < packed.Length;)
        {
            int length = packed[i..].IndexOfAnyExcept(packed[i]);
            if (length < 0) length = packed.Length - i;
            ushort id = voxels[i].data, dir = voxels[i].dir;
            if (!IsStorable(id)) { id = ReplacementId; replaced = true; }
            if (!IsStorable(dir)) { dir = 0; replaced = true; }
            i += length;
            while (length > 0)
            {
                int count = Math.Min(length, MaxRunLength);
                buf[n++] = (char)count;
                buf[n++] = (char)id;
                buf[n++] = (char)dir;
                length -= count;
            }
        }
        if (replaced)
            Brickwild.Platform.Log.Warning("Cubeloom: A voxel held a value that cannot be stored; it was saved as block " + ReplacementId + " or rotation 0.");
        return new string(buf, 0, n);
    }

    /// <summary>Receives <paramref name="count"/> voxels from raw position <paramref name="start"/> on.</summary>
    public delegate void RunWriter(int start, int count, ushort id, ushort dir);

    /// <param name="Empty">The legacy two-character record of an empty chunk.</param>
    /// <param name="Overflow">The runs went past the last voxel (or the record ended early); what fitted was written.</param>
    /// <param name="Truncated">The record ended before its runs covered the chunk.</param>
    /// <param name="Trailing">Code units were left over after the runs covered the chunk.</param>
    /// <param name="Decoded">Voxels written from whole runs of the record (the rest is filler).</param>
    public readonly record struct DecodeResult(bool Empty, bool Overflow, bool Truncated = false, bool Trailing = false, int Decoded = 0)
    {
        public bool Damaged => Overflow || Truncated || Trailing;
    }

    /// <summary>
    /// Decodes a record of either format. Never throws: reading past the end yields 0xFFFF, ids beyond the
    /// registry become <see cref="ReplacementId"/>, and runs past the last voxel are cut off and reported.
    /// </summary>
    public static DecodeResult Decompress(ReadOnlySpan<char> data, int voxelCount, int registryLength, RunWriter write)
    {
        bool empty = data.Length == 2 && data[1] == '\0';
        int pos = 0;
        ushort Next(ReadOnlySpan<char> d)
        {
            if (pos < d.Length) return d[pos++];
            pos = d.Length + 1;
            return 0xFFFF;
        }

        ushort m = Next(data);
        bool current = m == CurrentMarker;
        bool first = true;
        ushort maxId = (ushort)(registryLength - 1);
        int p = 0;
        while (p < voxelCount)
        {
            int count = !current && first ? m : Next(data);
            first = false;
            ushort id = Next(data);
            if (id > maxId) id = ReplacementId;
            ushort dir = current ? Next(data) : (ushort)0;
            if (pos > data.Length)
            {
                write(p, voxelCount - p, id, dir);
                return new DecodeResult(empty, true, true, false, p);
            }
            if (p + count > voxelCount)
            {
                write(p, voxelCount - p, id, dir);
                return new DecodeResult(empty, true, false, false, p);
            }
            if (count > 0) write(p, count, id, dir);
            p += count;
        }
        return new DecodeResult(empty, false, false, pos < data.Length, p);
    }

    /// <summary>Decodes region file bytes as far as they are valid UTF-8 (leading byte-order marks are dropped).</summary>
    public static string DecodeUtf8Prefix(ReadOnlySpan<byte> bytes, out bool valid)
    {
        // Every leading mark: a second one would otherwise become part of the first record, and be read as a mark
        // (and dropped) once the file is written back.
        while (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        var chars = new char[bytes.Length];
        var status = System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out _, out int written, replaceInvalidSequences: false);
        valid = status == System.Buffers.OperationStatus.Done;
        return new string(chars, 0, written);
    }
}
