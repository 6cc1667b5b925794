/*
 * Turns a recipe into a 16 by 16 array of packed 0xRRGGBBAA pixels. Generate seeds a Random from
 * the recipe's name, picks a drawing by its pattern string and paints through Fill, Set and the
 * shape helpers. Random draws happen in painting order, so adding, removing or moving one changes
 * the pixels painted after it. Patterns that never call Fill, such as flowers and blades, leave
 * the untouched pixels at 0, which is fully transparent.
 */
namespace Brickwild.Content;

/// <summary>
/// 16x16 pixel-art tiles drawn from a recipe. Each tile's random pattern is seeded from its name,
/// so the art is the same on every run and machine.
/// </summary>
public static class TileTextures
{
    /// <summary>
    /// Many patterns hold literal coordinates such as 7.5 or 13 that assume 16, so they must change
    /// with it.
    /// </summary>
    public const int Size = 16;

    /// <summary>RGBA pixels, row 0 at the top.</summary>
    public static uint[] Generate(TileRecipe recipe)
    {
        var px = new uint[Size * Size];
        // Renaming a recipe therefore changes its random details.
        var rng = new Random(StableHash(recipe.Name));
        // Recipes give 0xRRGGBB; everything below works in opaque RGBA.
        uint c1 = Opaque(recipe.Colour), c2 = Opaque(recipe.Colour2);
        switch (recipe.Pattern)
        {
            case "noise": Fill(px, (x, y) => Shade(rng.Next(4) == 0 ? c2 : c1, Jitter(rng, 0.08f))); break;
            case "speckle":
                Fill(px, (x, y) => Shade(c1, Jitter(rng, 0.08f)));
                // Centres run from 1 to 13 and a blob reaches one pixel right or down, so the
                // outermost pixels stay plain.
                for (int i = 0; i < 7; i++) Blob(px, rng.Next(1, 14), rng.Next(1, 14), c2, rng);
                break;
            case "cobble": Cobble(px, c1, c2, rng); break;
            case "grass_top": Fill(px, (x, y) => Shade(rng.Next(3) == 0 ? c2 : c1, Jitter(rng, 0.1f))); break;
            case "grass_side":
                Fill(px, (x, y) => Shade(c2, Jitter(rng, 0.08f)));
                for (int x = 0; x < Size; x++)
                {
                    // Each column hangs 3 to 5 pixels down, giving a ragged lower edge.
                    int depth = 3 + rng.Next(3);
                    for (int y = 0; y < depth; y++) Set(px, x, y, Shade(c1, Jitter(rng, 0.1f)));
                }
                break;
            case "planks":
                Fill(px, (x, y) => Shade((y % 4 == 3) ? Dark(c2, 0.8f) : c1, Jitter(rng, 0.05f)));
                for (int row = 0; row < 4; row++)
                {
                    // Staggers the joints: rows 0 to 3 get seams at x = 3, 10, 1 and 8. The loop
                    // below stops short of the dark line under each plank.
                    int seam = (row * 7 + 3) % Size;
                    for (int y = row * 4; y < row * 4 + 3; y++) Set(px, seam, y, c2);
                }
                break;
            // On every fourth column the || skips rng.Next, so those pixels take one draw fewer.
            case "log_side": Fill(px, (x, y) => Shade(x % 4 == 0 || rng.Next(6) == 0 ? c2 : c1, Jitter(rng, 0.06f))); break;
            case "log_top":
                Fill(px, (x, y) =>
                {
                    // The larger of the two axis distances gives square rings. Only the outermost
                    // pixels reach 7.5 and become the rim; inside, whole-number distances
                    // alternate light and dark.
                    float d = MathF.Max(MathF.Abs(x - 7.5f), MathF.Abs(y - 7.5f));
                    if (d > 6.5f) return Shade(c2, Jitter(rng, 0.06f));
                    return Shade(((int)d % 2 == 0) ? c1 : Dark(c1, 0.85f), Jitter(rng, 0.04f));
                });
                break;
            case "bricks":
                Fill(px, (x, y) =>
                {
                    // Odd courses shift by half a brick: upright joints fall at x = 7 and 15 in
                    // even courses, 3 and 11 in odd ones.
                    bool mortar = y % 4 == 3 || (x + (y / 4 % 2) * 4) % 8 == 7;
                    return mortar ? c2 : Shade(c1, Jitter(rng, 0.08f));
                });
                break;
            case "stonebricks":
                Fill(px, (x, y) =>
                {
                    // The same bond at double size, with upright joints at x = 15 in the first
                    // course and x = 7 in the second.
                    bool mortar = y % 8 == 7 || (x + (y / 8 % 2) * 8) % 16 == 15;
                    return mortar ? c2 : Shade(c1, Jitter(rng, 0.07f));
                });
                break;
            case "tiles":
                Fill(px, (x, y) => (x % 8 == 0 || y % 8 == 0) ? c2 : Shade(c1, (x + y) % 8 < 2 ? 0.12f : Jitter(rng, 0.03f)));
                break;
            case "polished":
                Fill(px, (x, y) => (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) ? c2 : Shade(c1, Jitter(rng, 0.03f)));
                break;
            case "wool": Fill(px, (x, y) => Shade((x + y) % 3 == 0 ? c2 : c1, Jitter(rng, 0.05f))); break;
            case "flat": Fill(px, (x, y) => Shade(rng.Next(8) == 0 ? c2 : c1, Jitter(rng, 0.02f))); break;
            case "stripes": Fill(px, (x, y) => Shade(x % 4 < 2 ? c1 : c2, Jitter(rng, 0.06f))); break;
            case "lamp":
                // Lines at 0, 5, 10 and 15 close the grid on all four edges around 4-pixel panes.
                Fill(px, (x, y) => (x % 5 == 0 || y % 5 == 0) ? c2 : Shade(c1, Jitter(rng, 0.08f)));
                break;
            case "bookshelf":
                // Rows 2 to 6 and 9 to 13 are the shelves. Each third column is a dark gap,
                // leaving books two pixels wide.
                Fill(px, (x, y) => (y < 2 || y > 13 || y == 7 || y == 8) ? c1 : ((x % 3 == 0) ? Dark(c1, 0.6f) : Shade(BookColour(x, y, c2), 0)));
                break;
            case "glass":
                Fill(px, (x, y) => (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) ? c1 : ((x == y + 3 || x == y + 4) && x < 10 ? WithAlpha(c2, 255) : 0u));
                break;
            case "stainedglass":
                Fill(px, (x, y) => (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) ? c2 : ((x + y) % 2 == 0 ? c1 : 0u));
                break;
            case "leaves":
                Fill(px, (x, y) => rng.Next(5) == 0 ? 0u : Shade(rng.Next(3) == 0 ? c2 : c1, Jitter(rng, 0.1f)));
                break;
            // Alpha goes on last because Shade keeps the alpha it is given, which is 255 for
            // six-digit colours.
            case "water": Fill(px, (x, y) => WithAlpha(Shade((x + 2 * y) % 7 == 0 ? c2 : c1, Jitter(rng, 0.05f)), 170)); break;
            case "flower": Flower(px, c1, c2, rng, tall: false); break;
            case "tulip": Flower(px, c1, c2, rng, tall: true); break;
            case "tallgrass":
            case "fern":
            case "reeds":
                Blades(px, c1, c2, rng, recipe.Pattern == "fern" ? 5 : recipe.Pattern == "reeds" ? 4 : 7);
                break;
            case "sapling": Blades(px, c1, c2, rng, 3); break;
            case "deadbush": Blades(px, c1, c2, rng, 4); break;
            case "mushroom":
                for (int y = 9; y < 16; y++) { Set(px, 7, y, c2); Set(px, 8, y, c2); }
                // The cap widens by one pixel a side per row, from x 6 to 9 at row 5 to x 3 to 12
                // at row 8. The spots come after it, or it would cover them.
                for (int y = 5; y < 9; y++)
                    for (int x = 8 - (y - 3); x <= 7 + (y - 3); x++) Set(px, x, y, Shade(c1, Jitter(rng, 0.06f)));
                Set(px, 6, 6, 0xF0F0F0FF); Set(px, 9, 7, 0xF0F0F0FF);
                break;
            case "door_lower":
            case "door_upper":
                // The edge where the halves meet gets no frame line, so the two tiles read as one
                // door.
                Fill(px, (x, y) => (x == 0 || x == Size - 1 || (recipe.Pattern == "door_lower" ? y == Size - 1 : y == 0)) ? c2 : Shade(c1, Jitter(rng, 0.05f)));
                if (recipe.Pattern == "door_upper")
                    for (int y = 3; y < 11; y++) for (int x = 3; x < 13; x++) Set(px, x, y, (x == 7 || x == 8 || y == 6 || y == 7) ? c2 : 0xCFE8F0FF);
                else { Set(px, 12, 2, 0x303030FF); Set(px, 12, 3, 0x303030FF); }
                break;
            case "window":
                // A two-pixel frame and cross leave four clear panes of 5 by 5.
                Fill(px, (x, y) => (x < 2 || y < 2 || x > 13 || y > 13 || x == 7 || x == 8 || y == 7 || y == 8) ? Shade(c1, Jitter(rng, 0.05f)) : 0u);
                break;
            case "ladder":
                Fill(px, (x, y) => (x == 2 || x == 3 || x == 12 || x == 13) ? Shade(c1, Jitter(rng, 0.06f)) : (y % 4 == 1 ? c2 : 0u));
                break;
            case "bed": Fill(px, (x, y) => y < 5 ? Shade(c2, Jitter(rng, 0.03f)) : Shade(c1, Jitter(rng, 0.05f))); break;
            case "banner": Fill(px, (x, y) => (y % 6 == 2) ? c2 : Shade(c1, Jitter(rng, 0.04f))); break;
            case "dynamite_top": Fill(px, (x, y) => (x % 5 == 2 && y % 5 == 2) ? 0x202020FF : (x % 5 == 4 || y % 5 == 4 ? Dark(c1, 0.6f) : c1)); break;
            case "dynamite_side": Fill(px, (x, y) => (y >= 6 && y <= 9) ? c2 : Shade(x % 5 == 4 ? Dark(c1, 0.7f) : c1, Jitter(rng, 0.04f))); break;
            case "checkpoint_top": Fill(px, (x, y) => ((x / 4 + y / 4) % 2 == 0) ? c1 : c2); break;
            case "checkpoint_side": Fill(px, (x, y) => (y == 0 || y == Size - 1) ? c2 : Shade(c1, Jitter(rng, 0.04f))); break;
            // An unknown pattern yields a loud checkerboard instead of an exception, so a misspelt
            // recipe shows up in the game.
            default: Fill(px, (x, y) => ((x / 8 + y / 8) % 2 == 0) ? 0xFF00FFFF : 0x000000FF); break;
        }
        return px;
    }

    /// <summary>FNV-1a: string.GetHashCode is randomised per process.</summary>
    public static int StableHash(string s)
    {
        // The multiplication relies on uint wrap-around. The final mask drops the top bit, so the
        // result is never negative.
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>
    /// Calls f once per pixel, row by row from the top; callbacks that draw random numbers depend
    /// on this order.
    /// </summary>
    static void Fill(uint[] px, Func<int, int, uint> f)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) px[y * Size + x] = f(x, y);
    }

    static void Set(uint[] px, int x, int y, uint c)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison covers both ends.
        // Pixels outside the tile are dropped.
        if ((uint)x < Size && (uint)y < Size) px[y * Size + x] = c;
    }

    static float Jitter(Random rng, float amount) => ((float)rng.NextDouble() * 2 - 1) * amount;

    /// <summary>Colours are 0xRRGGBB or 0xRRGGBBAA; six-digit ones become opaque.</summary>
    static uint Opaque(uint c) => c <= 0xFFFFFF ? (c << 8) | 0xFF : c;

    static uint Shade(uint c, float f)
    {
        // A transparent 0 would come back as opaque black, so patterns return 0u for holes without
        // shading it.
        c = Opaque(c);
        float k = 1 + f;
        // Scales each channel by 1 + f and caps it: with f = 0.1, 200 becomes 220 and 250 stops at
        // 255.
        uint r = Clamp(((c >> 24) & 0xFF) * k), g = Clamp(((c >> 16) & 0xFF) * k), b = Clamp(((c >> 8) & 0xFF) * k);
        return (r << 24) | (g << 16) | (b << 8) | (c & 0xFF);
    }

    /// <summary>
    /// Here f is the share of brightness kept: 0.8 calls Shade with -0.2.
    /// </summary>
    static uint Dark(uint c, float f) => Shade(c, f - 1);

    static uint WithAlpha(uint c, uint a) => (Opaque(c) & 0xFFFFFF00) | a;

    static uint Clamp(float v) => (uint)Math.Clamp((int)v, 0, 255);

    /// <summary>
    /// Adding y / 7 moves the lower shelf on by one colour, so the shelves don't match: x = 4 gives
    /// case 1 at y = 3 but case 2 at y = 10.
    /// </summary>
    static uint BookColour(int x, int y, uint c) => ((x / 3 + y / 7) % 3) switch { 0 => c, 1 => 0x2A4A7AFF, _ => 0x3A6A2AFF };

    static void Blob(uint[] px, int cx, int cy, uint c, Random rng)
    {
        Set(px, cx, cy, c);
        Set(px, cx + 1, cy, Shade(c, -0.15f));
        if (rng.Next(2) == 0) Set(px, cx, cy + 1, Shade(c, 0.1f));
    }

    static void Cobble(uint[] px, uint c1, uint c2, Random rng)
    {
        Fill(px, (x, y) => Shade(c2, Jitter(rng, 0.05f)));
        for (int i = 0; i < 9; i++)
        {
            int cx = rng.Next(Size), cy = rng.Next(Size), r = 2 + rng.Next(2);
            // Drawn once per stone, so each is a single flat tone; later stones cover earlier
            // ones.
            uint stone = Shade(c1, Jitter(rng, 0.12f));
            // Stones wrap round the edges so the tile repeats without a seam. Size is added first
            // because % keeps a negative sign: 0 - 3 + 16 gives 13.
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                    if (x * x + y * y <= r * r) Set(px, (cx + x + Size) % Size, (cy + y + Size) % Size, stone);
        }
    }

    static void Flower(uint[] px, uint petal, uint stem, Random rng, bool tall)
    {
        int top = tall ? 3 : 5;
        for (int y = top + 3; y < Size; y++) Set(px, 7, y, Opaque(stem));
        Set(px, 6, 12, Opaque(stem)); Set(px, 5, 11, Opaque(stem)); Set(px, 8, 11, Opaque(stem)); Set(px, 9, 10, Opaque(stem));
        // Petals overwrite the stem's top pixel. The round head is 3, 5, 5 and 3 pixels wide by
        // row; the tall one is 3, then 5 for the other rows.
        for (int y = top; y < top + 4; y++)
            for (int x = 5; x < 10; x++)
                if (tall ? (x > 5 && x < 9) || y > top : Math.Abs(x - 7) + Math.Abs(y - top - 1.5) <= 2.5)
                    Set(px, x, y, Shade(petal, Jitter(rng, 0.08f)));
        if (!tall) Set(px, 7, top + 1, 0xF8D040FF);
    }

    static void Blades(uint[] px, uint c1, uint c2, Random rng, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // x is 1 to 14 and height 6 to 14, so even a leaning blade stays inside the tile. Only
            // the part above half height leans: at height 9, steps 5 to 8 shift.
            int x = 1 + rng.Next(Size - 2), height = 6 + rng.Next(9);
            int lean = rng.Next(3) - 1;
            for (int h = 0; h < height; h++)
                Set(px, x + (h > height / 2 ? lean : 0), Size - 1 - h, Shade(i % 2 == 0 ? c1 : c2, Jitter(rng, 0.08f)));
        }
    }
}
