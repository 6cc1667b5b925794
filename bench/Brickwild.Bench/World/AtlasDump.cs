using Brickwild.Content;
using Brickwild.Platform.Rendering;

namespace Brickwild.Bench.World;

/// <summary>Writes the block atlas as a PNG, scaled up, for looking at the tiles (world --atlas FILE).</summary>
internal static class AtlasDump
{
    public static void Write(string path, int scale = 2)
    {
        BlockAtlas atlas = WorldContent.Shipped.Atlas;
        int w = atlas.Width * scale, h = atlas.Height * scale;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color32 c = atlas.Texture.Pixels[y / scale * atlas.Width + x / scale];
                // Transparent pixels on a checker so cut-outs show.
                if (c.A == 0) c = (x / 8 + y / 8) % 2 == 0 ? new Color32(64, 64, 64) : new Color32(96, 96, 96);
                pixels[y * w + x] = c with { A = 255 };
            }
        PngFile.Write(path, w, h, pixels);
    }
}
