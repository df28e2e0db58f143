/*
 * Tests the arithmetic behind the road and ground textures on plain grey byte arrays, with no
 * engine host. It starts at the integer hash, which is compared with a separate 64-bit
 * calculation, and moves on to the tiling noise that agrees with the hash on lattice points. The
 * finished images are then judged by averages and medians, because single pixels carry noise.
 */
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class GroundTextureMathTests
{
    [Fact]
    public void Hash_wraps_in_unsigned_arithmetic_and_stays_in_unit_range()
    {
        // h = 0 for the origin and seed 0, so the result is exactly 0.
        Assert.Equal(0f, GroundTextures.Hash(0, 0, 0));
        // The ranges include negative x, down to -5 with y = -32, where a signed shift or division
        // could give a value below 0.
        for (int x = -5; x < 40; x++)
            for (int s = 0; s < 30; s++)
                Assert.InRange(GroundTextures.Hash(x, x * 7 + 3, s), 0f, 1f);
        Assert.Equal(Reference(1, 2, 3), GroundTextures.Hash(1, 2, 3));
        Assert.Equal(Reference(63, 0, 7), GroundTextures.Hash(63, 0, 7));
        // Swapping x and y must change the result, or the noise would be mirrored along the
        // diagonal.
        Assert.NotEqual(GroundTextures.Hash(1, 2, 3), GroundTextures.Hash(2, 1, 3));
    }

    // Independent 64-bit evaluation with explicit masking, to catch overflow or signedness slips.
    private static float Reference(long x, long y, long seed)
    {
        const ulong M = 0xFFFFFFFF;
        // The low 32 bits of a sum or product depend on the low 32 bits of its inputs, so masking
        // afterwards equals 32-bit wrapping. The product below stays under 2^63 and fits a ulong.
        ulong h = ((ulong)x * 374761393UL + (ulong)y * 668265263UL + (ulong)seed * 2246822519UL) & M;
        h ^= h >> 13;
        h = (h * 1274126177UL) & M;
        // Xoring the upper and lower 16 bits gives 0 to 65535, so the quotient runs from 0 to 1
        // with both ends possible.
        return ((h >> 16) ^ (h & 65535)) / 65535f;
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(8, 7)]
    public void TileNoise_repeats_across_the_image_size(int cells, int seed)
    {
        // Coordinate 64 lies one past the last pixel of a 64-pixel image, so it must match
        // coordinate 0 for the texture to repeat without a jump.
        for (int k = 0; k < 64; k++)
        {
            Assert.Equal(GroundTextures.TileNoise(0, k, 64, cells, seed), GroundTextures.TileNoise(64, k, 64, cells, seed), 5);
            Assert.Equal(GroundTextures.TileNoise(k, 0, 64, cells, seed), GroundTextures.TileNoise(k, 64, 64, cells, seed), 5);
        }
        // On lattice points the noise is the hash itself.
        Assert.Equal(GroundTextures.Hash(1, 2, seed), GroundTextures.TileNoise(64f / cells, 128f / cells, 64, cells, seed), 5);
    }

    [Fact]
    public void Textures_are_the_same_at_every_start()
    {
        // The arrays are compared by content; a random source without a fixed seed would make two
        // calls differ.
        Assert.Equal(GroundTextures.RoadGreys(), GroundTextures.RoadGreys());
        Assert.Equal(GroundTextures.GroundGreys(), GroundTextures.GroundGreys());
    }

    // (axis, index, reference index, factor): rows or columns that are seams, half seams or edge strips.
    [Theory]
    [InlineData('r', 0, 2, 0.72)]
    [InlineData('r', 1, 2, 0.86)]
    [InlineData('r', 30, 28, 0.86)]
    [InlineData('r', 31, 28, 0.72)]
    [InlineData('r', 32, 35, 0.72)]
    [InlineData('r', 33, 35, 0.86)]
    [InlineData('r', 63, 60, 0.72)]
    [InlineData('r', 62, 60, 0.86)]
    [InlineData('r', 191, 188, 0.72)]
    [InlineData('r', 16, 15, 1.0)]
    [InlineData('c', 31, 28, 0.72)]
    [InlineData('c', 32, 35, 0.72)]
    [InlineData('c', 33, 35, 0.86)]
    [InlineData('c', 62, 60, 0.86)]
    [InlineData('c', 3, 5, 0.84)]
    [InlineData('c', 4, 5, 1.0)]
    [InlineData('c', 124, 122, 0.84)]
    [InlineData('c', 123, 122, 1.0)]
    [InlineData('c', 1, 5, 0.84 * 0.86)]
    [InlineData('c', 2, 5, 0.84)]
    [InlineData('c', 0, 5, 0.84 * 0.72)]
    public void Road_texture_darkens_seams_and_edge_columns(char axis, int index, int reference, double factor)
    {
        var g = GroundTextures.RoadGreys();
        // Average along the other axis over plain tile interiors (no seam, no edge), inside the same tile.
        double sum = 0, refSum = 0;
        // For a row, 108 of the 128 columns pass the filters below; for a column, 168 of the 192
        // rows do.
        int n = 0;
        int other = axis == 'r' ? GroundTextures.RoadWidth : GroundTextures.RoadHeight;
        for (int k = 0; k < other; k++)
        {
            int m = k % 32;
            // Tiles are 32 pixels wide; positions 0, 1, 30 and 31 within one are seams and would
            // darken both sums.
            if (m < 2 || m > 29) continue;
            // Columns 0 to 3 and 124 to 127 are the darker edge strips, which matter when walking
            // along a row.
            if (axis == 'r' && (k < 4 || k > 123)) continue;
            sum += axis == 'r' ? At(g, index, k) : At(g, k, index);
            refSum += axis == 'r' ? At(g, reference, k) : At(g, k, reference);
            n++;
        }
        Assert.True(n > 50);
        // Dividing the sums cancels the base grey, so what remains is the darkening factor,
        // compared to two decimals.
        Assert.Equal(factor, sum / refSum, 2);
    }

    private static int At(byte[] g, int row, int col) => g[row * GroundTextures.RoadWidth + col];

    [Fact]
    public void Ground_texture_tiles_without_a_visible_line()
    {
        var g = GroundTextures.GroundGreys();
        const int S = GroundTextures.GroundSize;
        int Px(int r, int c) => g[r * S + c];
        // Medians ignore the scattered dark tufts, which fall anywhere.
        double wrapX = Median(Enumerable.Range(0, S).Select(r => Math.Abs(Px(r, S - 1) - Px(r, 0))));
        double wrapY = Median(Enumerable.Range(0, S).Select(c => Math.Abs(Px(S - 1, c) - Px(0, c))));
        // The largest median step between neighbouring columns, over 63 pairs. The wrap from the
        // last column to the first may be as rough as the roughest step inside, but no rougher.
        double inner = Enumerable.Range(1, S - 1)
            .Max(c => Median(Enumerable.Range(0, S).Select(r => Math.Abs(Px(r, c) - Px(r, c - 1)))));
        Assert.True(wrapX <= inner, $"horizontal wrap {wrapX} vs inner {inner}");
        // The limit was measured across columns while this wrap runs across rows, so one grey
        // level of slack is allowed.
        Assert.True(wrapY <= inner + 1, $"vertical wrap {wrapY} vs inner {inner}");
        // The noise is visible at all (about 16 % depth) and tufts exist.
        Assert.True(g.Max() - g.Min() > 20);
        Assert.Contains(g, v => v < 0.80 * 255);
    }

    private static double Median(IEnumerable<int> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        // An even count averages the two middle values: 64 entries use indices 31 and 32. The
        // sequence must not be empty, as index -1 would throw.
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2.0;
    }
}
