using System.Runtime.CompilerServices;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Baked outline cells (<see cref="OutlineBake"/>) of the glyphs that outlined texts use, packed in shelves on square
/// RGBA pages that carry their whole mip chain. A cell is baked the first time a glyph is drawn at an outline radius
/// and copy count, and kept; the radius is rounded to a quarter texel so texts of nearby sizes share cells. The first
/// <see cref="BakedLevels"/> levels apply the outline rule to the atlas's own levels (small text reads those); the
/// smaller ones average 2 × 2 texels. A drawing backend uploads a page again when its <see cref="PageVersion"/> moved.
/// </summary>
public sealed class OutlineAtlas
{
    /// <summary>Mip levels baked by the outline rule; cells start and end on whole texels of each of them.</summary>
    public const int BakedLevels = 4;
    /// <summary>Space left between cells (and their alignment), so a page's smaller mip levels do not blend neighbours.</summary>
    public const int Gap = 1 << (BakedLevels - 1);
    /// <summary>The largest radius baked, in atlas texels; larger outlines are baked at this one.</summary>
    public const float MaxRadius = 48f;

    private readonly record struct Key(GlyphCoverage Source, int X, int Y, int W, int H, int QuarterTexels, int Copies);

    private sealed class Page
    {
        public byte[] Pixels = null!;
        public int ShelfY, ShelfHeight, CursorX, Version, AveragedAt;
    }

    private readonly Dictionary<Key, OutlineCell> cells = new();
    private readonly List<Page> pages = new();
    private readonly List<(Key Key, OutlineCell Cell)> pending = new();

    public OutlineAtlas(int pageSize = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 64);
        if ((pageSize & (pageSize - 1)) != 0) throw new ArgumentException("a page is a power of two wide", nameof(pageSize));
        PageSize = pageSize;
        LevelCount = System.Numerics.BitOperations.Log2((uint)pageSize) + 1;
    }

    public int PageSize { get; }
    /// <summary>Mip levels of a page, down to one texel.</summary>
    public int LevelCount { get; }
    public int PageCount => pages.Count;
    /// <summary>Cells baked so far.</summary>
    public int CellCount => cells.Count;

    /// <summary>A page's texels, RGBA, rows from v = 0, every mip level after the one before (as a mipmapped upload takes them).</summary>
    public byte[] PagePixels(int page)
    {
        BakePending();
        return pages[page].Pixels;
    }

    /// <summary>Where a mip level starts in <see cref="PagePixels"/>, in bytes.</summary>
    public int LevelOffset(int level)
    {
        int offset = 0;
        for (int l = 0; l < level; l++) offset += LevelBytes(l);
        return offset;
    }

    private int LevelBytes(int level) => (PageSize >> level) * (PageSize >> level) * 4;

    /// <summary>Grows each time a cell is baked on the page.</summary>
    public int PageVersion(int page)
    {
        BakePending();
        return pages[page].Version;
    }

    /// <summary>The radius a cell is baked at: a quarter texel steps, between a quarter and <see cref="MaxRadius"/>.</summary>
    public static float BakedRadius(float radius) => QuarterTexels(radius) / 4f;

    private static int QuarterTexels(float radius) =>
        float.IsFinite(radius) ? (int)MathF.Round(Math.Clamp(radius, 0.25f, MaxRadius) * 4f) : 1;

    /// <summary>
    /// The cell of the glyph at (x, y, w, h) of the coverage outlined at the radius (coverage texels) by the copies,
    /// baked on first use; false when the glyph is too large for a page.
    /// </summary>
    public bool TryGet(GlyphCoverage source, int x, int y, int w, int h, float radius, int copies, out OutlineCell cell)
    {
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        copies = Math.Clamp(copies, 1, OutlineBake.MaxCopies);
        var key = new Key(source, x, y, w, h, QuarterTexels(radius), copies);
        if (cells.TryGetValue(key, out cell)) return true;
        float r = key.QuarterTexels / 4f;
        int pad = OutlineBake.Padding(r);
        int cw = Align(w + 2 * pad), ch = Align(h + 2 * pad);
        if (!Place(cw, ch, out int page, out int px, out int py)) { cell = default; return false; }
        cell = new OutlineCell(page, px, py, cw, ch, pad);
        cells[key] = cell;
        pending.Add((key, cell));
        return true;
    }

    /// <summary>
    /// Bakes the cells placed since the last call, side by side on several cores (each writes only its own cell),
    /// then remakes the averaged levels of the pages they went to. Reading a page's texels or version does this first.
    /// </summary>
    public void BakePending()
    {
        if (pending.Count == 0) return;
        foreach (var (key, _) in pending) key.Source.Level(BakedLevels - 1);
        if (pending.Count == 1) BakeOne(0);
        else Parallel.For(0, pending.Count, BakeOne);
        foreach (var (_, cell) in pending) pages[cell.Page].Version++;
        for (int page = 0; page < pages.Count; page++)
        {
            var p = pages[page];
            if (p.AveragedAt == p.Version) continue;
            for (int level = BakedLevels; level < LevelCount; level++) Average(p.Pixels, level);
            p.AveragedAt = p.Version;
        }
        pending.Clear();
    }

    private void BakeOne(int i)
    {
        var (key, cell) = pending[i];
        var p = pages[cell.Page];
        float r = key.QuarterTexels / 4f;
        for (int level = 0; level < BakedLevels && level < LevelCount; level++)
            OutlineBake.Bake(key.Source, key.X, key.Y, key.W, key.H, r, key.Copies, level,
                p.Pixels.AsSpan(LevelOffset(level), LevelBytes(level)), PageSize >> level, cell.X, cell.Y, cell.Width, cell.Height);
    }

    /// <summary>Finds room for a cell: on the last page's shelf, a new shelf below it, or a new page.</summary>
    private bool Place(int cw, int ch, out int page, out int px, out int py)
    {
        page = px = py = 0;
        if (cw + 2 * Gap > PageSize || ch + 2 * Gap > PageSize) return false;
        if (pages.Count > 0)
        {
            var last = pages[^1];
            if (last.CursorX + cw + Gap <= PageSize && last.ShelfY + ch + Gap <= PageSize)
            {
                page = pages.Count - 1;
                return Take(last, cw, ch, out px, out py);
            }
            int nextShelf = Align(last.ShelfY + last.ShelfHeight);
            if (nextShelf + ch + Gap <= PageSize)
            {
                last.ShelfY = nextShelf;
                last.ShelfHeight = 0;
                last.CursorX = Gap;
                page = pages.Count - 1;
                return Take(last, cw, ch, out px, out py);
            }
        }
        var fresh = new Page { Pixels = new byte[LevelOffset(LevelCount)], ShelfY = Gap, CursorX = Gap };
        pages.Add(fresh);
        page = pages.Count - 1;
        return Take(fresh, cw, ch, out px, out py);
    }

    private static bool Take(Page p, int cw, int ch, out int px, out int py)
    {
        px = p.CursorX;
        py = p.ShelfY;
        p.CursorX = Align(p.CursorX + cw + Gap);
        p.ShelfHeight = Math.Max(p.ShelfHeight, ch + Gap);
        return true;
    }

    private static int Align(int v) => (v + Gap - 1) / Gap * Gap;

    /// <summary>Makes a level from the one above it, each texel the mean of four.</summary>
    // baked while the first frames are drawn: compiled optimised straight away
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Average(byte[] pixels, int level)
    {
        int uw = PageSize >> (level - 1), w = PageSize >> level;
        int up = LevelOffset(level - 1), down = LevelOffset(level);
        for (int y = 0; y < w; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = up + ((2 * y) * uw + 2 * x) * 4 + c, b = a + uw * 4;
                    pixels[down + (y * w + x) * 4 + c] = (byte)((pixels[a] + pixels[a + 4] + pixels[b] + pixels[b + 4] + 2) / 4);
                }
    }
}

/// <summary>Where a baked outline lies: its page, its corner and size in page texels, and the empty border around the glyph.</summary>
public readonly record struct OutlineCell(int Page, int X, int Y, int Width, int Height, int Padding)
{
    /// <summary>Page texel where the glyph region's corner lands.</summary>
    public float GlyphX => X + Padding;
    public float GlyphY => Y + Padding;
}
