using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine.UI;

namespace Tallyvale.Desktop.UI;

/// <summary>
/// The GPU side of the baked outline atlas: moves outline quads' texture coordinates from their glyph in the font
/// atlas to the glyph's baked cell, and keeps one mipmapped texture per page, uploaded again only after new cells.
/// </summary>
internal sealed unsafe class OutlinePages
{
    private OutlineAtlas atlas = new();
    private readonly List<(Texture2D Texture, int Version)> textures = new();

    /// <summary>Cells baked so far (the benchmark's view of the cache).</summary>
    public int CellCount => atlas.CellCount;
    /// <summary>Time spent baking cells and uploading pages so far.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>A new window: the old one's textures are gone, and so are the font atlases its cells came from.</summary>
    public void Reset()
    {
        // the old window's textures went with it
        atlas = new OutlineAtlas();
        textures.Clear();
    }

    /// <summary>
    /// Points an outline vertex at its glyph's baked cell (the same texel scale, so the quad's linear mapping holds);
    /// the page, or -1 when the glyph cannot be baked (the vertex is then not drawn).
    /// </summary>
    public int Remap(ref UIVertex v, GlyphCoverage coverage)
    {
        float w = coverage.Width, h = coverage.Height;
        var region = v.RingRegion;
        int x0 = (int)MathF.Round(region.X * w), y0 = (int)MathF.Round(region.Y * h);
        int x1 = (int)MathF.Round(region.Z * w), y1 = (int)MathF.Round(region.W * h);
        // the ring's radius in texels: along x from du per x, along y from dv per y
        float radius = 0.5f * (MathF.Abs(v.Ring.X) * w + MathF.Abs(v.Ring.Z) * h);
        // a new cell is only placed here; it is baked with the others before its page is uploaded
        if (!atlas.TryGet(coverage, x0, y0, x1 - x0, y1 - y0, radius, (int)v.Ring.W, out var cell)) return -1;
        float size = atlas.PageSize;
        v.UV = new Vector2((v.UV.X * w - x0 + cell.GlyphX) / size, (v.UV.Y * h - y0 + cell.GlyphY) / size);
        return cell.Page;
    }

    /// <summary>Uploads every page that gained cells since its last upload.</summary>
    public void UploadChanged()
    {
        for (int page = 0; page < atlas.PageCount; page++) Texture(page);
    }

    /// <summary>The page's texture with its baked mip levels, uploaded again when cells were baked on it since; 0 when it cannot be made.</summary>
    public uint Texture(int page)
    {
        while (textures.Count <= page) textures.Add((default, -1));
        var (texture, version) = textures[page];
        long start = Stopwatch.GetTimestamp();
        int now = atlas.PageVersion(page);
        if (texture.Id != 0 && version == now) return texture.Id;
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        fixed (byte* pixels = atlas.PagePixels(page))
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels, Width = atlas.PageSize, Height = atlas.PageSize, Mipmaps = atlas.LevelCount,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        textures[page] = (texture, now);
        BakeMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (texture.Id == 0) return 0;
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture.Id;
    }
}
