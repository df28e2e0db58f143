using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine.UI;
using EFont = Tallyvale.Engine.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Tallyvale.Desktop.UI;

/// <summary>
/// Rasterises interface fonts with raylib: a TrueType font becomes an atlas of the standard codepoints at its atlas
/// size, the built-in face uses raylib's default font. Each glyph's atlas rectangle is registered with the engine font.
/// </summary>
internal sealed unsafe class RaylibFontAtlas : IFontAtlasProvider
{
    private readonly List<RlFont> loaded = new();
    // what each atlas texture's glyphs cover, for baking their outlines; texture names are reused by later windows
    private readonly Dictionary<uint, GlyphCoverage> coverages = new();
    private GlyphCoverage? builtinCoverage;

    /// <summary>The coverage of an atlas texture this provider made, or of raylib's default font read back once; null for others.</summary>
    public GlyphCoverage? CoverageOf(uint texture)
    {
        if (texture == 0) return null;
        var builtin = Raylib.GetFontDefault().Texture;
        if (builtin.Id != texture) return coverages.GetValueOrDefault(texture);
        if (builtinCoverage is not null) return builtinCoverage;
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(builtin);
        if (image.Data is null) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        builtinCoverage = AlphaOf(image);
        Raylib.UnloadImage(image);
        return builtinCoverage;
    }

    private static GlyphCoverage AlphaOf(Raylib_cs.Image rgba)
    {
        int n = rgba.Width * rgba.Height;
        var alpha = new byte[n];
        byte* p = (byte*)rgba.Data;
        for (int i = 0; i < n; i++) alpha[i] = p[i * 4 + 3];
        return new GlyphCoverage(rgba.Width, rgba.Height, alpha);
    }

    public void Prepare(EFont font)
    {
        int[] codepoints = EFont.StandardCodepoints.ToArray();
        RlFont rl;
        bool builtin = font.Data is null;
        if (builtin) rl = Raylib.GetFontDefault();
        else
        {
            rl = Rasterise(font.Data!, font.AtlasSize, codepoints, out var coverage);
            if (rl.GlyphCount <= 0 || rl.Texture.Id == 0) { rl = Raylib.GetFontDefault(); builtin = true; }
            else
            {
                Raylib.GenTextureMipmaps(ref rl.Texture);
                Raylib.SetTextureFilter(rl.Texture, TextureFilter.Trilinear);
                loaded.Add(rl);
                if (coverage is not null) coverages[rl.Texture.Id] = coverage;
            }
        }
        float atlasW = rl.Texture.Width, atlasH = rl.Texture.Height;
        // raylib scales a face so that ascent - descent spans its pixel size; the engine's sizes are ems.
        float pxPerEm = builtin ? rl.BaseSize : rl.BaseSize / (font.Ascent - font.Descent);
        int ascentPx = builtin ? 0 : (int)(font.Ascent * pxPerEm);
        for (int i = 0; i < rl.GlyphCount; i++)
        {
            GlyphInfo g = rl.Glyphs[i];
            Rectangle rec = rl.Recs[i];
            float x0, top;
            float? advance = null;
            if (builtin)
            {
                x0 = 0f;
                top = rec.Height * 0.8f;
                advance = ((g.AdvanceX > 0 ? g.AdvanceX : rec.Width) + 1f) / pxPerEm;
            }
            else
            {
                x0 = g.OffsetX;
                top = ascentPx - g.OffsetY;
            }
            var quad = new Engine.Rect(x0 / pxPerEm, (top - rec.Height) / pxPerEm, rec.Width / pxPerEm, rec.Height / pxPerEm);
            var uvMin = new Vector2(rec.X / atlasW, (rec.Y + rec.Height) / atlasH);
            var uvMax = new Vector2((rec.X + rec.Width) / atlasW, rec.Y / atlasH);
            font.SetAtlasGlyph(g.Value, advance, quad, uvMin, uvMax);
        }
        font.Atlas = rl;
        font.AtlasChanged();
    }

    /// <summary>
    /// What raylib's LoadFontFromMemory does, with the atlas uploaded as RGBA (white, coverage in alpha) rather than
    /// grey and alpha: it samples the same, and its mipmaps are made by the GL path the scene's textures already
    /// warmed up, where a first grey-alpha mipmap costs a software GL tens of milliseconds on the first frame.
    /// </summary>
    private static RlFont Rasterise(byte[] data, int size, int[] codepoints, out GlyphCoverage? coverage)
    {
        coverage = null;
        const int Padding = 4;
        var font = new RlFont { BaseSize = size, GlyphCount = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs is null) return default;
        font.GlyphPadding = Padding;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, Padding, 0);
        font.Recs = recs;
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        coverage = AlphaOf(atlas);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id != 0) return font;
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(recs);
        return default;
    }
}
