namespace Brickwild.Platform.Rendering;

/// <summary>RGBA pixels made by code; the renderer uploads them when first drawn and again after <see cref="Apply"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major, row 0 at the top.</summary>
    public Color32[] Pixels { get; }
    public bool PointFilter { get; set; } = true;
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}
