/*
 * Perlin finds the lattice cell around a point, picks a gradient for each of its four corners
 * through a shuffled table, and blends the corner values by smoothed offsets. The table is built
 * once and only read afterwards, so calls share no changing state. The pattern repeats every 256
 * units along each axis.
 */
namespace Brickwild.Platform;

/// <summary>Two-dimensional gradient noise with values in about 0 to 1 (0.5 on the integer lattice).</summary>
public static class Noise
{
    static readonly byte[] s_perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // Fixed seed: terrain must be the same on every machine and run.
        var rng = new Random(0x5EED);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512];
        // The second half repeats the first, so corner lookups need no wrapping: the largest index
        // is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Perlin(float x, float y)
    {
        double fx = Math.Floor(x), fy = Math.Floor(y);
        // The mask wraps negatives too: x = -0.25 gives floor -1, xi 255 and xf 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        double xf = x - fx, yf = y - fy;
        double u = Fade(xf), v = Fade(yf);
        byte[] p = s_perm;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        double x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        double x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        double n = Lerp(x1, x2, v); // about -1..1
        double r = (n + 1) * 0.5;
        return (float)Math.Clamp(r, 0, 1);
    }

    static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);
    static double Lerp(double a, double b, double t) => a + (b - a) * t;

    static double Grad(int hash, double x, double y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
