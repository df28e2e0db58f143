using System.Runtime.CompilerServices;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Bakes a glyph's soft outline once, so drawing it is one texture read per pixel: each texel of the outline cell
/// holds what <see cref="RadialOutline"/>'s copies of the glyph (moved around a circle of the radius, each read with
/// bilinear filtering and only inside the glyph's region) cover drawn over each other at full alpha, in alpha, and
/// the sum of their coverages (copies ÷ 16) in red. The sum lets a translucent outline darken where copies overlap,
/// as the copies themselves would: see <see cref="Alpha"/>.
/// </summary>
public static class OutlineBake
{
    /// <summary>The most copies an outline stands for (the red channel's scale).</summary>
    public const int MaxCopies = 16;

    /// <summary>Empty texels around a glyph in its cell: the outline's reach plus the bilinear footprint and a spare texel.</summary>
    public static int Padding(float radius) => (int)MathF.Ceiling(radius) + 2;

    // Scratch space per thread, cleared before each use: hosts on other threads bake at the same time.
    [ThreadStatic] private static float[]? clearScratch, sumScratch;

    /// <summary>
    /// Writes one mip level of the outline cell of the glyph at (x, y, w, h) of the coverage (radius in its texels)
    /// into that level of an RGBA page of the given level width. The cell's corner and size are in the page's full-size
    /// texels, multiples of 2^level, with the glyph's corner <see cref="Padding"/> texels in. Each level applies the
    /// rule to the same level of the atlas, as the copies drawn at that size would read it.
    /// </summary>
    // baked while the first frames are drawn: compiled optimised straight away
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bake(GlyphCoverage source, int x, int y, int w, int h, float radius, int copies, int level,
        Span<byte> rgba, int destWidth, int cellX, int cellY, int cellWidth, int cellHeight)
    {
        copies = Math.Clamp(copies, 1, MaxCopies);
        int pad = Padding(radius);
        int s = 1 << level;
        int cw = cellWidth >> level, ch = cellHeight >> level, dx = cellX >> level, dy = cellY >> level;
        byte[] src = source.Level(level);
        int lw = source.LevelWidth(level), lh = source.LevelHeight(level);
        var clear = Scratch(ref clearScratch, cw * ch);
        var sum = Scratch(ref sumScratch, cw * ch);
        clear.Fill(1f);
        sum.Clear();
        for (int k = 0; k < copies; k++)
        {
            double angle = 2.0 * Math.PI * k / copies;
            float ox = (float)(Math.Cos(angle) * radius), oy = (float)(Math.Sin(angle) * radius);
            // texel i of the cell has its centre over atlas texel x - pad + (i + 0.5) s; the copy moved by (ox, oy)
            // shows there what the atlas holds that far back: a bilinear tap with the same weights across the cell
            float bx = (x - pad - ox) / s, by = (y - pad - oy) / s;
            int fx = (int)MathF.Floor(bx), fy = (int)MathF.Floor(by);
            float wx = bx - fx, wy = by - fy;
            // weights over 255: the level holds bytes
            const float k255 = 1f / 255f;
            float w00 = (1 - wx) * (1 - wy) * k255, w10 = wx * (1 - wy) * k255, w01 = (1 - wx) * wy * k255, w11 = wx * wy * k255;
            // taps outside the glyph's region read as clear
            int i0 = Math.Max(0, (int)MathF.Ceiling((pad + ox) / s - 0.5f - 1e-4f));
            int i1 = Math.Min(cw - 1, (int)MathF.Floor((pad + ox + w) / s - 0.5f + 1e-4f));
            int j0 = Math.Max(0, (int)MathF.Ceiling((pad + oy) / s - 0.5f - 1e-4f));
            int j1 = Math.Min(ch - 1, (int)MathF.Floor((pad + oy + h) / s - 0.5f + 1e-4f));
            bool columnsInside = i0 + fx >= 0 && i1 + fx + 1 < lw;
            for (int j = j0; j <= j1; j++)
            {
                int ty = j + fy;
                int cell = j * cw;
                if (columnsInside && ty >= 0 && ty + 1 < lh)
                {
                    // the whole row's taps lie inside the level
                    int r0 = ty * lw + fx, r1 = r0 + lw;
                    for (int i = i0; i <= i1; i++)
                    {
                        float a = w00 * src[r0 + i] + w10 * src[r0 + i + 1] + w01 * src[r1 + i] + w11 * src[r1 + i + 1];
                        if (a <= 0f) continue;
                        clear[cell + i] *= 1f - a;
                        sum[cell + i] += a;
                    }
                    continue;
                }
                for (int i = i0; i <= i1; i++)
                {
                    int tx = i + fx;
                    float a = w00 * Raw(src, lw, lh, tx, ty) + w10 * Raw(src, lw, lh, tx + 1, ty)
                        + w01 * Raw(src, lw, lh, tx, ty + 1) + w11 * Raw(src, lw, lh, tx + 1, ty + 1);
                    if (a <= 0f) continue;
                    clear[cell + i] *= 1f - a;
                    sum[cell + i] += a;
                }
            }
        }
        // Texels centred beyond the glyph grown by the radius lie outside the outline quad and are only ever read
        // blended with texels inside it: they take the rule's value at the quad's edge, so the quad's edge cuts the
        // outline as sharply as drawing the copies there does, even where a texel of a small mip level spans it.
        float ex0 = x - radius + Inset, ex1 = x + w + radius - Inset, ey0 = y - radius + Inset, ey1 = y + h + radius - Inset;
        for (int j = 0; j < ch; j++)
        {
            float py = y - pad + (j + 0.5f) * s;
            for (int i = 0; i < cw; i++)
            {
                float px = x - pad + (i + 0.5f) * s;
                if (px >= ex0 && px <= ex1 && py >= ey0 && py <= ey1) continue;
                var (union, total) = At(src, lw, lh, s, x, y, w, h, Math.Clamp(px, ex0, ex1), Math.Clamp(py, ey0, ey1), radius, copies);
                clear[j * cw + i] = 1f - union;
                sum[j * cw + i] = total;
            }
        }
        for (int j = 0; j < ch; j++)
        {
            int row = ((dy + j) * destWidth + dx) * 4;
            for (int i = 0; i < cw; i++)
            {
                int t = j * cw + i, o = row + i * 4;
                rgba[o] = (byte)MathF.Round(Math.Min(sum[t], MaxCopies) * (255f / MaxCopies));
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round((1f - clear[t]) * 255f);
            }
        }
    }

    // how far inside the outline quad's edge its texels' value is taken
    private const float Inset = 0.01f;

    /// <summary>The rule at one point of the atlas (full-size texels): the copies' union and the sum of their coverages.</summary>
    // baked while the first frames are drawn: compiled optimised straight away
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float Union, float Sum) At(byte[] src, int lw, int lh, int s, int x, int y, int w, int h, float px, float py, float radius, int copies)
    {
        float clear = 1f, sum = 0f;
        for (int k = 0; k < copies; k++)
        {
            double angle = 2.0 * Math.PI * k / copies;
            float tx = px - (float)(Math.Cos(angle) * radius), ty = py - (float)(Math.Sin(angle) * radius);
            if (tx < x || ty < y || tx > x + w || ty > y + h) continue;
            float u = tx / s - 0.5f, v = ty / s - 0.5f;
            int ix = (int)MathF.Floor(u), iy = (int)MathF.Floor(v);
            float fx = u - ix, fy = v - iy;
            float a = (1 - fx) * (1 - fy) * Tap(src, lw, lh, ix, iy) + fx * (1 - fy) * Tap(src, lw, lh, ix + 1, iy)
                + (1 - fx) * fy * Tap(src, lw, lh, ix, iy + 1) + fx * fy * Tap(src, lw, lh, ix + 1, iy + 1);
            clear *= 1f - a;
            sum += a;
        }
        return (1f - clear, sum);
    }

    private static float Raw(byte[] a, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? a[y * w + x] : 0f;

    /// <summary>A texel's coverage 0..1; clear outside the level.</summary>
    private static float Tap(byte[] a, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? a[y * w + x] / 255f : 0f;

    /// <summary>
    /// The outline's alpha from a baked texel at the fragment's alpha: what the copies would cover, exact for copies
    /// that cover a point fully or not at all (and at full alpha), and a close bound where their edges overlap.
    /// The interface shader computes the same.
    /// </summary>
    public static float Alpha(float union, float sumOver16, float alpha)
    {
        float sum = sumOver16 * MaxCopies;
        float many = 1f - MathF.Pow(MathF.Max(1f - alpha, 1e-6f), sum);
        return MathF.Min(union, many);
    }

    private static Span<float> Scratch(ref float[]? buffer, int n)
    {
        if (buffer is null || buffer.Length < n) buffer = new float[Math.Max(n, (buffer?.Length ?? 0) * 2)];
        return buffer.AsSpan(0, n);
    }
}
