using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.World;

/// <summary>
/// Keeps a world's voxels on disk. Saving a chunk only stores its record as pending data; region files
/// (10 x 10 x 10 chunks each) are cached on demand and all written back when the world is saved.
/// </summary>
public partial class ChunkDataFiles : Component
{
    public const char FieldSeparator = '\uFFFF';
    public const int RegionSize = 10;
    public const int FieldsPerRegion = RegionSize * RegionSize * RegionSize;
    public const string RegionSuffix = ",.region";

    public static ChunkDataFiles? m_Instance;
    public static bool SavingChunks;
    public static Dictionary<string, string> TempChunkData = new();
    public static Dictionary<string, string[]> LoadedRegions = new();

    // Region files whose reading found damage this session: a copy of each is kept before it is written again.
    static readonly HashSet<string> s_keptAside = new(StringComparer.Ordinal);
    // Region files that exist but could not be read at the last try.
    static readonly HashSet<string> s_unreadable = new(StringComparer.Ordinal);
    // Cached regions to write at the next save although no record in them changed: repaired after damage.
    static readonly HashSet<string> s_rewrite = new(StringComparer.Ordinal);

    /// <summary>The region's file exists but could not be read at the last try.</summary>
    public static bool IsUnreadable(Index regionIndex) => s_unreadable.Contains(regionIndex.ToString()) && !LoadRegionData(regionIndex);

    protected override void OnFirstFrame() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Nothing pending and nothing cached, as the process starts (see GameState.Reset).</summary>
    internal static void ResetToStartValues()
    {
        m_Instance = null;
        SavingChunks = false;
        TempChunkData = new Dictionary<string, string>();
        LoadedRegions = new Dictionary<string, string[]>();
        s_keptAside.Clear();
    }

    /// <summary>Fresh, empty pending data and region cache for a newly opened world.</summary>
    public static void ResetWorldData()
    {
        // A save routine of the previous scene died with it.
        SavingChunks = false;
        TempChunkData = new Dictionary<string, string>();
        LoadedRegions = new Dictionary<string, string[]>();
        s_keptAside.Clear();
        s_unreadable.Clear();
        s_rewrite.Clear();
        // Half-written files of a run that was killed while saving.
        WorldFileWriter.RemoveLeftovers(WorldFiles.WorldPath);
    }

    public static Index GetParentRegion(Index index) => new(RegionOf(index.x), RegionOf(index.y), RegionOf(index.z));

    static int RegionOf(int c) => c < 0 ? (c - 9) / RegionSize : c / RegionSize;

    public static int GetChunkRegionIndex(Index index)
    {
        static int Fold(int c) => c >= 0 ? c : -c - 1;
        return (Fold(index.x) + RegionSize * Fold(index.y) + RegionSize * RegionSize * Fold(index.z)) % FieldsPerRegion;
    }

    public static string GetRegionPath(Index regionIndex) => WorldFiles.WorldPath + regionIndex + RegionSuffix;

    /// <summary>The pending record if there is one, else the region's field; empty when there is no stored data.</summary>
    public static string GetChunkData(Index index)
    {
        if (TempChunkData.TryGetValue(index.ToString(), out string? pending)) return pending;
        string[]? region = GetRegionData(GetParentRegion(index));
        int slot = GetChunkRegionIndex(index);
        return region != null && slot < region.Length ? region[slot] : "";
    }

    public static void WriteChunkData(Index index, string data) => TempChunkData[index.ToString()] = data;

    public static string[]? GetRegionData(Index regionIndex) =>
        LoadRegionData(regionIndex) ? LoadedRegions[regionIndex.ToString()] : null;

    public static bool LoadRegionData(Index regionIndex)
    {
        string key = regionIndex.ToString();
        if (LoadedRegions.ContainsKey(key)) return true;
        string path = GetRegionPath(regionIndex);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held by another program or refused: not missing. Its chunks wait and its file is left alone.
            if (s_unreadable.Add(key))
                Log.Error("Cubeloom: Could not read region file " + path + ": " + e.Message
                    + "; its chunks wait until it can be read, and it is not written meanwhile.");
            return false;
        }
        if (s_unreadable.Remove(key)) Log.Info("Cubeloom: Region file " + path + " can be read again.");
        string text = ChunkRecord.DecodeUtf8Prefix(bytes, out bool valid);
        string[] fields = text.Split(FieldSeparator);
        int extra = fields.Length - FieldsPerRegion;
        // Separators added before the first record shift every record onto its neighbour's chunk: drop them.
        bool shifted = valid && extra > 0 && fields.AsSpan(0, extra).ToArray().All(f => f.Length == 0);
        if (!valid) RegionDamaged(regionIndex, "is not valid text; read the first " + text.Length + " characters");
        else if (extra != 0)
            RegionDamaged(regionIndex, "has " + fields.Length + " fields instead of " + FieldsPerRegion
                + (shifted ? "; the " + extra + " empty fields at its start are dropped" : extra > 0 ? "; the fields past the last slot are dropped" : ""));
        // Otherwise fields past the last slot belong to no chunk (the copy kept holds them), and the fields a cut
        // file lacks are chunks without data: the file is written back with exactly its 1000 fields.
        if (extra > 0) fields = shifted ? fields[extra..] : fields[..FieldsPerRegion];
        else if (extra < 0) fields = [.. fields, .. EmptyFields(-extra)];
        LoadedRegions[key] = fields;
        return true;
    }

    /// <summary>
    /// Logs damage found in a region file and keeps a copy of the file as it is on disk, once per session,
    /// so the next save cannot overwrite the evidence.
    /// </summary>
    public static void RegionDamaged(Index regionIndex, string problem)
    {
        string path = GetRegionPath(regionIndex);
        s_rewrite.Add(regionIndex.ToString());
        string? aside = s_keptAside.Add(path) ? AtomicFile.KeepAside(path, "damaged") : null;
        Log.Error("Cubeloom: Region file " + path + " " + problem
            + (aside != null ? "; the file as it was is kept as " + Path.GetFileName(aside) : "") + ".");
    }

    static string[] EmptyFields(int count)
    {
        var fields = new string[count];
        Array.Fill(fields, "");
        return fields;
    }

    public static bool CreateRegionFile(Index regionIndex) =>
        WorldFileWriter.Write(GetRegionPath(regionIndex), new string(FieldSeparator, FieldsPerRegion - 1));

    public static bool WriteRegionFile(string regionIndex)
    {
        Index? index = Index.FromString(regionIndex);
        if (index == null || !LoadedRegions.TryGetValue(regionIndex, out string[]? fields)) return false;
        return WorldFileWriter.Write(GetRegionPath(index), string.Join(FieldSeparator, fields));
    }

    /// <summary>
    /// Moves every pending record into its region and writes the regions whose records changed (or that are new,
    /// or were repaired); a region whose records all equal what its file holds is left as it is.
    /// </summary>
    public static void WriteLoadedChunks() => BeginWriteLoadedChunks(null).Finish();

    /// <summary>
    /// <see cref="WriteLoadedChunks"/> up to the renames: the region files are written and flushed on the thread
    /// pool while the caller goes on; <see cref="RegionWrite.Finish"/> renames them and settles what failed.
    /// <paramref name="loaded"/> are records of loaded chunks by their index, stored after the pending ones.
    /// </summary>
    internal static RegionWrite BeginWriteLoadedChunks(IReadOnlyList<(Index index, string record)>? loaded)
    {
        var moved = new Dictionary<string, List<(Index index, string? key, string record)>>();
        var waiting = new List<KeyValuePair<string, string>>();
        // Each region is looked up once per save, however many of its records are pending.
        var regions = new Dictionary<(int, int, int), (string key, List<(Index, string?, string)>? list)>();
        void Store(Index index, string? pendingKey, string record)
        {
            Index region = GetParentRegion(index);
            if (!regions.TryGetValue((region.x, region.y, region.z), out var known))
            {
                string key = region.ToString();
                List<(Index, string?, string)>? list = new();
                // A region new to disk starts as 1000 empty fields; the write below creates its file. One that exists
                // but cannot be read keeps its records pending, to be merged once it can.
                if (!LoadRegionData(region))
                {
                    if (s_unreadable.Contains(key)) list = null;
                    else
                    {
                        LoadedRegions[key] = EmptyFields(FieldsPerRegion);
                        s_rewrite.Add(key);
                    }
                }
                if (list != null) moved[key] = list;
                regions[(region.x, region.y, region.z)] = known = (key, list);
            }
            if (known.list == null)
            {
                waiting.Add(new KeyValuePair<string, string>(pendingKey ?? index.ToString(), record));
                return;
            }
            string regionKey = known.key;
            string[] fields = LoadedRegions[regionKey];
            int slot = GetChunkRegionIndex(index);
            if (slot >= fields.Length)
            {
                // A damaged, short region file: grow it rather than drop the player's blocks.
                int old = fields.Length;
                Array.Resize(ref fields, FieldsPerRegion);
                Array.Fill(fields, "", old, FieldsPerRegion - old);
                LoadedRegions[regionKey] = fields;
            }
            if (!string.Equals(fields[slot], record, StringComparison.Ordinal)) s_rewrite.Add(regionKey);
            fields[slot] = record;
            known.list.Add((index, pendingKey, record));
        }
        // A pending record of a chunk that is loaded again is older than the chunk: the chunk's record replaces it.
        if (loaded != null && TempChunkData.Count > 0)
            foreach (var (index, _) in loaded) TempChunkData.Remove(index.ToString());
        foreach (var pending in TempChunkData)
        {
            Index? index = Index.FromString(pending.Key);
            if (index != null) Store(index, pending.Key, pending.Value);
        }
        TempChunkData.Clear();
        if (loaded != null)
            foreach (var (index, record) in loaded) Store(index, null, record);
        foreach (var record in waiting) TempChunkData[record.Key] = record.Value;

        string[] keys = LoadedRegions.Keys.Where(s_rewrite.Contains).ToArray();
        var paths = new string[keys.Length];
        var contents = new string[]?[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            paths[k] = GetRegionPath(Index.FromString(keys[k])!);
            contents[k] = LoadedRegions[keys[k]];
        }
        // Each file's text is joined and encoded on the worker that writes it.
        var files = WorldFileWriter.Begin(paths, k => AtomicFile.Utf8NoBom.GetBytes(string.Join(FieldSeparator, contents[k]!)));
        return new RegionWrite(keys, files, moved);
    }

    /// <summary>Region files on their way to the disk (see <see cref="BeginWriteLoadedChunks"/>).</summary>
    internal sealed class RegionWrite(string[] keys, WorldFileWriter.Pending files, Dictionary<string, List<(Index index, string? key, string record)>> moved)
    {
        bool _finished;

        public void Finish()
        {
            if (_finished) return;
            _finished = true;
            bool[] written = files.Finish();
            for (int k = 0; k < keys.Length; k++)
            {
                if (written[k])
                {
                    s_rewrite.Remove(keys[k]);
                    continue;
                }
                // The file on disk is still the old one: keep what was to go into it for the next save.
                if (moved.TryGetValue(keys[k], out var list))
                    foreach (var (index, key, record) in list) TempChunkData[key ?? index.ToString()] = record;
            }
            LoadedRegions.Clear();
        }
    }
}
