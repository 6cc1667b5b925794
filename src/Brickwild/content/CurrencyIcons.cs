using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Content;

/// <summary>The coin and the gem the shop shows beside amounts, drawn pixel by pixel at start-up.</summary>
public static class CurrencyIcons
{
    const int Size = 32;

    // Made per scene: they are small, and nothing is kept from one host to the next.
    public static Sprite Coin() => Sprite.Create(DrawCoin(), "Coin");
    public static Sprite Gem() => Sprite.Create(DrawGem(), "Gem");

    static Texture2D DrawCoin()
    {
        var tex = new Texture2D(Size, Size, "icon-coin") { PointFilter = false };
        var rim = new Color32(176, 112, 16, 255);
        var face = new Color32(250, 196, 48, 255);
        var shine = new Color32(255, 236, 150, 255);
        var mark = new Color32(214, 148, 24, 255);
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                Color32 p = d > 15.5f ? default : d > 13f ? rim : face;
                if (d <= 13f && d > 10.5f && dx + dy < -6) p = shine;
                // A raised square in the middle, the mint's mark.
                if (Math.Abs(dx) < 4 && Math.Abs(dy) < 6 && d <= 10.5f) p = Math.Abs(dx) < 2.2f && Math.Abs(dy) < 4.2f ? face : mark;
                tex.SetPixel(x, y, p);
            }
        tex.Apply();
        return tex;
    }

    static Texture2D DrawGem()
    {
        var tex = new Texture2D(Size, Size, "icon-gem") { PointFilter = false };
        var dark = new Color32(30, 96, 196, 255);
        var mid = new Color32(64, 160, 240, 255);
        var light = new Color32(170, 225, 255, 255);
        // Rows run from the top: a flat crown over a pointed pavilion.
        const int top = 5, girdle = 13, tip = 28;
        for (int y = 0; y < Size; y++)
        {
            float half = y < top ? -1 : y <= girdle ? 9 + (y - top) * 0.75f : 15f * (tip - y) / (tip - girdle);
            for (int x = 0; x < Size; x++)
            {
                float dx = x - (Size - 1) / 2f;
                Color32 p = default;
                if (half >= 0 && Math.Abs(dx) <= half)
                {
                    bool crown = y <= girdle;
                    p = crown ? (dx < -half / 3 ? light : dx > half / 3 ? mid : new Color32(120, 200, 250, 255))
                        : (dx < 0 ? mid : dark);
                    if (y == girdle || Math.Abs(dx) > half - 1.2f) p = dark;
                }
                tex.SetPixel(x, y, p);
            }
        }
        tex.Apply();
        return tex;
    }
}
