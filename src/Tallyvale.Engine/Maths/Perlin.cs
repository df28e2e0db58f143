/*
 * Blends gradients from the four grid corners around a point, chosen through a permutation table
 * that is shuffled once with a fixed seed. The pattern repeats every 256 units along each axis.
 */
namespace Tallyvale.Engine;

/// <summary>Two-dimensional gradient noise with values of about 0..1.</summary>
public static class Perlin
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var rng = new Rng(1337);
        var p = new byte[512];
        var basis = new byte[256];
        for (int i = 0; i < 256; i++) basis[i] = (byte)i;
        for (int i = 255; i > 0; i--) { int j = rng.Next(i + 1); (basis[i], basis[j]) = (basis[j], basis[i]); }
        // The table is doubled so that lookups need no wrapping: the largest index is 255 + 255 +
        // 1 = 511.
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        // Floor, unlike a plain cast, keeps the fraction positive below zero: -0.25 gives cell -1
        // and fraction 0.75, and the mask then turns -1 into 255.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -0.7..0.7
        return Math.Clamp(n * 0.7f + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    };
}
