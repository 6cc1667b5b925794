namespace Brickwild.Content;

/// <summary>All tiles of the registry packed into one square-ish RGBA image, row 0 at the top.</summary>
public sealed class BlockAtlas
{
    public const int Columns = 32;

    // Pulled in a little from the tile edges so point sampling never picks the neighbouring tile.
    const float InsetTexels = 0.02f;

    readonly Dictionary<string, int> _slots = new();

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public BlockAtlas(IReadOnlyList<TileRecipe> tiles)
    {
        int rows = Math.Max(1, (tiles.Count + Columns - 1) / Columns);
        Width = Columns * TileTextures.Size;
        Height = rows * TileTextures.Size;
        Pixels = new uint[Width * Height];
        for (int i = 0; i < tiles.Count; i++)
        {
            _slots[tiles[i].Name] = i;
            uint[] tile = TileTextures.Generate(tiles[i]);
            int ox = i % Columns * TileTextures.Size, oy = i / Columns * TileTextures.Size;
            for (int y = 0; y < TileTextures.Size; y++)
                Array.Copy(tile, y * TileTextures.Size, Pixels, (oy + y) * Width + ox, TileTextures.Size);
        }
    }

    public bool Contains(string tile) => _slots.ContainsKey(tile);

    /// <summary>The tile's rectangle; unknown names get the first tile.</summary>
    public TileRect Rect(string tile)
    {
        int slot = _slots.TryGetValue(tile, out int s) ? s : 0;
        float px = slot % Columns * TileTextures.Size, py = slot / Columns * TileTextures.Size;
        return new TileRect(
            (px + InsetTexels) / Width, (py + InsetTexels) / Height,
            (px + TileTextures.Size - InsetTexels) / Width, (py + TileTextures.Size - InsetTexels) / Height);
    }
}
