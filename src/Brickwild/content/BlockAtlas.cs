using Brickwild.Platform.Rendering;

namespace Brickwild.Content;

/// <summary>All tiles of the registry packed into the engine's texture atlas.</summary>
public sealed class BlockAtlas
{
    // Pulled in a little from the tile edges so point sampling never lands on the padding.
    const float InsetTexels = 0.02f;

    readonly TextureAtlas _atlas;
    readonly string _fallback;
    readonly Dictionary<string, Texture2D> _tiles = new();

    public BlockAtlas(IReadOnlyList<TileRecipe> tiles)
    {
        var textures = new List<KeyValuePair<string, Texture2D>>();
        foreach (TileRecipe recipe in tiles)
        {
            if (textures.Any(t => t.Key == recipe.Name)) continue;
            uint[] px = TileTextures.Generate(recipe);
            var tex = new Texture2D(TileTextures.Size, TileTextures.Size, recipe.Name);
            for (int i = 0; i < px.Length; i++)
            {
                uint p = px[i];
                tex.Pixels[i] = new Color32((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p);
            }
            textures.Add(new(recipe.Name, tex));
        }
        // An empty table still needs one tile to point at.
        if (textures.Count == 0) textures.Add(new("missing", new Texture2D(TileTextures.Size, TileTextures.Size, "missing")));
        _fallback = textures[0].Key;
        foreach (var (name, tex) in textures) _tiles[name] = tex;
        _atlas = TextureAtlas.Build(textures, padding: 1);
        _atlas.Texture.PointFilter = true;
    }

    public Texture2D Texture => _atlas.Texture;
    public int Width => _atlas.Texture.Width;
    public int Height => _atlas.Texture.Height;

    public bool Contains(string tile) => _atlas.TryGet(tile, out _);

    /// <summary>One tile as a texture of its own (for a surface that repeats it); unknown names get the first tile.</summary>
    public Texture2D Tile(string tile) => _tiles.TryGetValue(tile, out var t) ? t : _tiles[_fallback];

    /// <summary>The tile's rectangle (top row at V0); unknown names get the first tile.</summary>
    public TileRect Rect(string tile)
    {
        if (!_atlas.TryGet(tile, out AtlasRect r)) r = _atlas[_fallback];
        float du = InsetTexels / Width, dv = InsetTexels / Height;
        // The atlas gives v from the bottom: W is the tile's top edge, Y its bottom edge.
        return new TileRect(r.UV.X + du, r.UV.W - dv, r.UV.Z - du, r.UV.Y + dv);
    }
}
