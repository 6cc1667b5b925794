using System.Numerics;

namespace Brickwild.Platform.Rendering;

/// <summary>A tile's place in an atlas: pixels (origin top-left) and texture coordinates (u0, v0, u1, v1) with v from the bottom, as meshes use them.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height, Vector4 UV);

/// <summary>Packs pixel tiles made by code into one texture and remembers where each one went.</summary>
public sealed class TextureAtlas
{
    readonly Dictionary<string, AtlasRect> _rects;

    TextureAtlas(Texture2D texture, Dictionary<string, AtlasRect> rects)
    {
        Texture = texture;
        _rects = rects;
    }

    public Texture2D Texture { get; }
    public IReadOnlyDictionary<string, AtlasRect> Rects => _rects;
    public AtlasRect this[string name] => _rects[name];
    public bool TryGet(string name, out AtlasRect rect) => _rects.TryGetValue(name, out rect);

    /// <summary>
    /// Packs the tiles in rows (tallest first) into the smallest power-of-two square that holds them. Each tile is
    /// surrounded by <paramref name="padding"/> pixels copied from its edges, so filtering never bleeds neighbours in.
    /// </summary>
    public static TextureAtlas Build(IEnumerable<KeyValuePair<string, Texture2D>> tiles, int padding = 1, int maxSize = 4096)
    {
        var list = tiles.ToList();
        var names = new HashSet<string>();
        foreach (var (name, _) in list)
            if (!names.Add(name)) throw new ArgumentException($"tile '{name}' given twice");
        var order = list.OrderByDescending(t => t.Value.Height).ThenBy(t => t.Key, StringComparer.Ordinal).ToList();
        for (int size = 16; size <= maxSize; size *= 2)
        {
            var places = TryPack(order, size, padding);
            if (places == null) continue;
            var tex = new Texture2D(size, size, "atlas");
            var rects = new Dictionary<string, AtlasRect>();
            for (int i = 0; i < order.Count; i++)
            {
                var (name, tile) = order[i];
                var (x, y) = places[i];
                Blit(tile, tex, x, y, padding);
                float u0 = (float)x / size, u1 = (float)(x + tile.Width) / size;
                float vTop = 1f - (float)y / size, vBottom = 1f - (float)(y + tile.Height) / size;
                rects[name] = new AtlasRect(x, y, tile.Width, tile.Height, new Vector4(u0, vBottom, u1, vTop));
            }
            tex.Apply();
            return new TextureAtlas(tex, rects);
        }
        throw new InvalidOperationException($"{list.Count} tiles do not fit an atlas of {maxSize}x{maxSize}");
    }

    static List<(int X, int Y)>? TryPack(List<KeyValuePair<string, Texture2D>> order, int size, int pad)
    {
        var places = new List<(int, int)>(order.Count);
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (_, t) in order)
        {
            int w = t.Width + 2 * pad, h = t.Height + 2 * pad;
            if (w > size) return null;
            if (x + w > size) { x = 0; y += rowHeight; rowHeight = 0; }
            if (y + h > size) return null;
            places.Add((x + pad, y + pad));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return places;
    }

    static void Blit(Texture2D tile, Texture2D atlas, int x0, int y0, int pad)
    {
        for (int y = -pad; y < tile.Height + pad; y++)
            for (int x = -pad; x < tile.Width + pad; x++)
            {
                var c = tile.GetPixel(Math.Clamp(x, 0, tile.Width - 1), Math.Clamp(y, 0, tile.Height - 1));
                atlas.SetPixel(x0 + x, y0 + y, c);
            }
    }
}
