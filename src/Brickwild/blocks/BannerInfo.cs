using System.Text.Json;
using System.Text.Json.Serialization;
using Brickwild.Platform;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>The banner texts of a world, by chunk and voxel index. Entries are never removed.</summary>
public sealed class BannerInfo
{
    [JsonInclude] public List<ChunkData> ChunkOfBanners = new();

    /// <summary>Three whole numbers stored as floats, as the record keeps indices.</summary>
    public sealed class IndexValue
    {
        [JsonInclude] public float x, y, z;
        public IndexValue() { }
        public IndexValue(Index i) { x = i.x; y = i.y; z = i.z; }
        public bool Is(Index i) => (int)x == i.x && (int)y == i.y && (int)z == i.z;
    }

    public sealed class ChunkData
    {
        [JsonInclude] public IndexValue? chunkIndex;
        [JsonInclude] public List<BannerData>? listBannerData = new();
        public Index GetChunkIndex() => new((int)(chunkIndex?.x ?? 0), (int)(chunkIndex?.y ?? 0), (int)(chunkIndex?.z ?? 0));
    }

    public sealed class BannerData
    {
        [JsonInclude] public IndexValue? voxelIndex;
        [JsonInclude] public string? text = "";
        public Index GetVoxelIndex() => new((int)(voxelIndex?.x ?? 0), (int)(voxelIndex?.y ?? 0), (int)(voxelIndex?.z ?? 0));
    }

    /// <summary>Stores the text of the banner at the address, replacing an earlier text of the same banner.</summary>
    public void AddBannerToInfo(VoxelInfo voxelInfo, string text)
    {
        Index chunkIndex = voxelInfo.chunk.ChunkIndex, voxelIndex = voxelInfo.index;
        _index = null;
        ChunkData? chunk = ChunkOfBanners.FirstOrDefault(c => c.chunkIndex?.Is(chunkIndex) == true);
        if (chunk == null)
        {
            ChunkOfBanners.Add(new ChunkData { chunkIndex = new IndexValue(chunkIndex), listBannerData = [new BannerData { voxelIndex = new IndexValue(voxelIndex), text = text }] });
            return;
        }
        chunk.listBannerData ??= new();
        BannerData? banner = chunk.listBannerData.FirstOrDefault(b => b.voxelIndex?.Is(voxelIndex) == true);
        if (banner != null) banner.text = text;
        else chunk.listBannerData.Add(new BannerData { voxelIndex = new IndexValue(voxelIndex), text = text });
    }

    /// <summary>The text of the first matching entry, or an empty string.</summary>
    public string GetBannerText(Index chunkIndex, Index voxelIndex) => TryGetBannerText(chunkIndex, voxelIndex, out string text) ? text : "";

    /// <summary>The stored text of a banner; false when the record holds no entry for it.</summary>
    public bool TryGetBannerText(Index chunkIndex, Index voxelIndex, out string text)
    {
        _index ??= BuildIndex();
        if (_index.TryGetValue((chunkIndex.x, chunkIndex.y, chunkIndex.z, voxelIndex.x, voxelIndex.y, voxelIndex.z), out BannerData? b))
        {
            text = b.text ?? "";
            return true;
        }
        text = "";
        return false;
    }

    // Loading looks up every banner of every chunk it fills: an index by address keeps that from scanning the
    // record each time. Rebuilt after each change made here; the first matching entry wins, as in the list.
    Dictionary<(int, int, int, int, int, int), BannerData>? _index;

    Dictionary<(int, int, int, int, int, int), BannerData> BuildIndex()
    {
        var index = new Dictionary<(int, int, int, int, int, int), BannerData>();
        foreach (ChunkData c in ChunkOfBanners)
        {
            if (c.chunkIndex == null || c.listBannerData == null) continue;
            Index ci = c.GetChunkIndex();
            foreach (BannerData b in c.listBannerData)
            {
                if (b.voxelIndex == null) continue;
                Index vi = b.GetVoxelIndex();
                index.TryAdd((ci.x, ci.y, ci.z, vi.x, vi.y, vi.z), b);
            }
        }
        return index;
    }

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Reads the record; empty text is an empty record. Throws <see cref="JsonException"/> on text that is not the record.</summary>
    public static BannerInfo FromJson(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new BannerInfo();
        BannerInfo info = JsonSerializer.Deserialize<BannerInfo>(text, s_json) ?? new BannerInfo();
        // Null members read as empty; an entry without an index cannot belong to any banner.
        info.ChunkOfBanners ??= new();
        int dropped = info.ChunkOfBanners.RemoveAll(c => c == null || c.chunkIndex == null);
        foreach (ChunkData c in info.ChunkOfBanners)
        {
            c.listBannerData ??= new();
            dropped += c.listBannerData.RemoveAll(b => b == null || b.voxelIndex == null);
            foreach (BannerData b in c.listBannerData) b.text ??= "";
        }
        if (dropped > 0) Log.Warning($"Banner record: {dropped} entries without an index were left out.");
        return info;
    }
}
