using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class OutlineAtlasTests
{
    // An atlas of 128 × 64 texels with two "glyphs": a ring with soft edges and a bar touching its region's sides,
    // each with four clear texels of padding, as a rasterised atlas has them.
    private static readonly (int X, int Y, int W, int H) RingGlyph = (4, 4, 30, 34), BarGlyph = (42, 4, 20, 40);

    private static GlyphCoverage Atlas()
    {
        const int w = 128, h = 64;
        var alpha = new byte[w * h];
        for (int y = 0; y < RingGlyph.H; y++)
            for (int x = 0; x < RingGlyph.W; x++)
            {
                float dx = x + 0.5f - RingGlyph.W / 2f, dy = y + 0.5f - RingGlyph.H / 2f;
                float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 10f);
                alpha[(RingGlyph.Y + y) * w + RingGlyph.X + x] = (byte)MathF.Round(Math.Clamp(4f - d, 0f, 1f) * 255f);
            }
        for (int y = 0; y < BarGlyph.H; y++)
            for (int x = 0; x < BarGlyph.W; x++)
                alpha[(BarGlyph.Y + y) * w + BarGlyph.X + x] = (byte)(x < 6 || y > 33 ? 255 : (x * 37 + y * 11) % 97);
        return new GlyphCoverage(w, h, alpha);
    }

    /// <summary>The copies drawn one over another at a point of the atlas (texel units), each a bilinear read of the level, clear outside the region.</summary>
    private static (float Union, float Sum) Copies(GlyphCoverage c, int level, (int X, int Y, int W, int H) g, float px, float py, float radius, int copies, float alpha = 1f)
    {
        byte[] a = c.Level(level);
        int lw = c.LevelWidth(level), lh = c.LevelHeight(level);
        float s = 1 << level;
        float clear = 1f, sum = 0f;
        for (int k = 0; k < copies; k++)
        {
            double angle = 2 * Math.PI * k / copies;
            float tx = px - (float)(Math.Cos(angle) * radius), ty = py - (float)(Math.Sin(angle) * radius);
            if (tx < g.X || ty < g.Y || tx > g.X + g.W || ty > g.Y + g.H) continue;
            float u = tx / s - 0.5f, v = ty / s - 0.5f;
            int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
            float fx = u - x0, fy = v - y0;
            float Texel(int x, int y) => x >= 0 && y >= 0 && x < lw && y < lh ? a[y * lw + x] / 255f : 0f;
            float tap = (1 - fx) * (1 - fy) * Texel(x0, y0) + fx * (1 - fy) * Texel(x0 + 1, y0)
                + (1 - fx) * fy * Texel(x0, y0 + 1) + fx * fy * Texel(x0 + 1, y0 + 1);
            clear *= 1f - tap * alpha;
            sum += tap;
        }
        return (1f - clear, sum);
    }

    private static byte Texel(OutlineAtlas atlas, OutlineCell cell, int level, int i, int j, int channel)
    {
        int w = atlas.PageSize >> level;
        int x = (cell.X >> level) + i, y = (cell.Y >> level) + j;
        return atlas.PagePixels(cell.Page)[atlas.LevelOffset(level) + (y * w + x) * 4 + channel];
    }

    [Theory]
    // glyph (0 ring, 1 bar), radius in texels, copies, mip level
    [InlineData(0, 1f, 8, 0)]
    [InlineData(0, 3.25f, 12, 0)]
    [InlineData(1, 4.5f, 12, 0)]
    [InlineData(1, 7.75f, 16, 0)]
    [InlineData(0, 5f, 12, 1)]
    [InlineData(1, 6.5f, 16, 2)]
    [InlineData(0, 9f, 16, 3)]
    public void BakedOutlineHoldsWhatTheCopiesCoverAtEveryTexel(int glyph, float radius, int copies, int level)
    {
        var coverage = Atlas();
        var g = glyph == 0 ? RingGlyph : BarGlyph;
        var atlas = new OutlineAtlas(256);
        Assert.True(atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, radius, copies, out var cell));
        int s = 1 << level, covered = 0;
        for (int j = 0; j < cell.Height / s; j++)
            for (int i = 0; i < cell.Width / s; i++)
            {
                // texel centre, in atlas texels; beyond the glyph grown by the radius (outside the outline quad) the
                // cell holds the value at the quad's edge
                float px = g.X - cell.Padding + (i + 0.5f) * s, py = g.Y - cell.Padding + (j + 0.5f) * s;
                px = Math.Clamp(px, g.X - radius + 0.01f, g.X + g.W + radius - 0.01f);
                py = Math.Clamp(py, g.Y - radius + 0.01f, g.Y + g.H + radius - 0.01f);
                var (union, sum) = Copies(coverage, level, g, px, py, radius, copies);
                Assert.InRange(Texel(atlas, cell, level, i, j, 3) / 255f, union - 1.5f / 255, union + 1.5f / 255);
                Assert.InRange(Texel(atlas, cell, level, i, j, 0) / 255f * OutlineBake.MaxCopies, sum - 0.05f, sum + 0.05f);
                if (union > 0.5f) covered++;
            }
        Assert.True(covered > 4);
    }

    [Theory]
    [InlineData(0.25f, 8)]
    [InlineData(2.6f, 12)]
    [InlineData(11f, 16)]
    [InlineData(OutlineAtlas.MaxRadius, 16)]
    public void PaddingHoldsTheWholeOutlineAndCellsNeverShareTexels(float radius, int copies)
    {
        var coverage = Atlas();
        var atlas = new OutlineAtlas(512);
        var cells = new List<OutlineCell>();
        var alone = new List<(OutlineAtlas Atlas, OutlineCell Cell)>();
        // many sizes of the same glyphs, so shelves and pages fill
        for (int n = 0; n < 12; n++)
        {
            var g = n % 2 == 0 ? RingGlyph : BarGlyph;
            float r = radius + n * 0.25f;
            if (!atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, r, copies, out var cell)) continue;
            // radii past the largest share its cell
            if (cells.Contains(cell)) continue;
            cells.Add(cell);
            var single = new OutlineAtlas(512);
            Assert.True(single.TryGet(coverage, g.X, g.Y, g.W, g.H, r, copies, out var only));
            alone.Add((single, only));
            // the glyph grown by the radius, where its outline quad reaches, lies inside the cell
            float reach = OutlineAtlas.BakedRadius(r);
            Assert.True(cell.GlyphX - reach >= cell.X + 1 && cell.GlyphY - reach >= cell.Y + 1);
            Assert.True(cell.GlyphX + g.W + reach <= cell.X + cell.Width - 1 && cell.GlyphY + g.H + reach <= cell.Y + cell.Height - 1);
            Assert.True(cell.X + cell.Width <= atlas.PageSize && cell.Y + cell.Height <= atlas.PageSize);
        }
        // at every baked level the texels around each cell stay clear, so no cell bleeds into another
        for (int level = 0; level < OutlineAtlas.BakedLevels; level++)
            foreach (var cell in cells)
            {
                int s = 1 << level, cw = cell.Width / s, ch = cell.Height / s, size = atlas.PageSize >> level;
                for (int i = -1; i <= cw; i++)
                    for (int j = -1; j <= ch; j += i == -1 || i == cw ? 1 : ch + 1)
                    {
                        int x = (cell.X >> level) + i, y = (cell.Y >> level) + j;
                        if (x < 0 || y < 0 || x >= size || y >= size) continue;
                        Assert.Equal(0, atlas.PagePixels(cell.Page)[atlas.LevelOffset(level) + (y * size + x) * 4 + 3]);
                    }
            }
        Assert.NotEmpty(cells);
        // cells baked together (on several cores) hold what each baked alone holds
        for (int c = 0; c < cells.Count; c++)
            for (int j = 0; j < cells[c].Height; j++)
                for (int i = 0; i < cells[c].Width; i++)
                    Assert.Equal(Texel(alone[c].Atlas, alone[c].Cell, 0, i, j, 3), Texel(atlas, cells[c], 0, i, j, 3));
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
            {
                var p = cells[a];
                var q = cells[b];
                if (p.Page != q.Page) continue;
                bool apart = p.X + p.Width + OutlineAtlas.Gap <= q.X || q.X + q.Width + OutlineAtlas.Gap <= p.X
                    || p.Y + p.Height + OutlineAtlas.Gap <= q.Y || q.Y + q.Height + OutlineAtlas.Gap <= p.Y;
                Assert.True(apart, $"cells {a} and {b} touch");
            }
    }

    [Fact]
    public void AGlyphIsBakedOncePerRadiusStepAndCopyCount()
    {
        var coverage = Atlas();
        var atlas = new OutlineAtlas(256);
        var g = RingGlyph;
        Assert.True(atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, 3.0f, 12, out var first));
        int version = atlas.PageVersion(first.Page);
        // within an eighth of a texel the same cell serves
        Assert.True(atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, 3.1f, 12, out var same));
        Assert.Equal(first, same);
        Assert.Equal(version, atlas.PageVersion(first.Page));
        Assert.True(atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, 3.0f, 8, out var fewer));
        Assert.True(atlas.TryGet(coverage, g.X, g.Y, g.W, g.H, 3.5f, 12, out var wider));
        Assert.Equal(3, new[] { first, fewer, wider }.Distinct().Count());
        Assert.Equal(3, atlas.CellCount);
        Assert.True(atlas.PageVersion(first.Page) > version);
        // a glyph larger than a page has no cell
        Assert.False(new OutlineAtlas(64).TryGet(coverage, 0, 0, 128, 64, 2f, 8, out _));
    }

    [Theory]
    // copies' coverages at a point, alpha of the outline colour
    [InlineData(new[] { 1f, 1f, 1f, 0f }, 0.5f)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f }, 0.3f)]
    [InlineData(new[] { 0.5f, 0f, 0f }, 1f)]
    [InlineData(new[] { 0.3f, 0.3f, 0.2f }, 0.85f)]
    [InlineData(new[] { 0.9f, 0.6f, 0.2f, 0.05f }, 0.6f)]
    [InlineData(new[] { 0.1f, 0.1f }, 0.45f)]
    [InlineData(new float[0], 0.9f)]
    public void TranslucentOutlineDarkensWhereCopiesOverlapAsTheCopiesWould(float[] taps, float alpha)
    {
        float clear = 1f, clearFull = 1f, sum = 0f;
        foreach (float a in taps)
        {
            clear *= 1f - a * alpha;
            clearFull *= 1f - a;
            sum += a;
        }
        float expected = 1f - clear;
        float baked = OutlineBake.Alpha(1f - clearFull, sum / OutlineBake.MaxCopies, alpha);
        // copies that cover fully or not at all come out exact; overlapping soft edges stay close
        float tolerance = taps.All(a => a is 0f or 1f) ? 1e-4f : 0.08f;
        Assert.InRange(baked, expected - tolerance, expected + tolerance);
    }
}
