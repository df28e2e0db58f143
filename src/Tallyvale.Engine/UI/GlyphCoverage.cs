using System.Runtime.CompilerServices;

namespace Tallyvale.Engine.UI;

/// <summary>
/// How much of each texel of a font atlas a glyph covers (0..255), rows in memory order (row 0 at v = 0): what the
/// outline atlas reads when it bakes a glyph's outline. Its smaller mip levels average 2 × 2 texels, as a GPU's
/// generated mipmaps of the atlas do.
/// </summary>
public sealed class GlyphCoverage
{
    private readonly List<byte[]> levels = new();

    public GlyphCoverage(int width, int height, byte[] alpha)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (alpha.Length < width * height) throw new ArgumentException("fewer texels than the size says", nameof(alpha));
        Width = width;
        Height = height;
        Alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Alpha { get; }

    /// <summary>The coverage of a texel; 0 outside the image.</summary>
    public byte At(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Alpha[y * Width + x] : (byte)0;

    public int LevelWidth(int level) => Math.Max(1, Width >> level);
    public int LevelHeight(int level) => Math.Max(1, Height >> level);

    /// <summary>The coverage of a mip level (0 is the atlas itself), made on first use.</summary>
    // baked while the first frames are drawn: compiled optimised straight away
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] Level(int level)
    {
        lock (levels)
        {
            if (levels.Count == 0) levels.Add(Alpha);
            while (levels.Count <= level)
            {
                int l = levels.Count;
                byte[] up = levels[l - 1];
                int uw = LevelWidth(l - 1), uh = LevelHeight(l - 1), w = LevelWidth(l), h = LevelHeight(l);
                var down = new byte[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int x0 = Math.Min(2 * x, uw - 1), x1 = Math.Min(2 * x + 1, uw - 1);
                        int y0 = Math.Min(2 * y, uh - 1), y1 = Math.Min(2 * y + 1, uh - 1);
                        down[y * w + x] = (byte)((up[y0 * uw + x0] + up[y0 * uw + x1] + up[y1 * uw + x0] + up[y1 * uw + x1] + 2) / 4);
                    }
                levels.Add(down);
            }
            return levels[level];
        }
    }
}
