using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// A typeface for interface text. Layout uses the metrics read from its TrueType file (or fixed metrics for the
/// built-in face), so text lays out the same headless and on screen; a drawing backend adds atlas rectangles.
/// A character the face lacks is drawn as its "?" (or as a blank); it never fails.
/// </summary>
public sealed class Font
{
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly TrueTypeFile? file;

    private Font(string name, byte[]? data, TrueTypeFile? file)
    {
        Name = name;
        Data = data;
        this.file = file;
        if (file is not null)
        {
            float k = 1f / file.UnitsPerEm;
            Ascent = file.Ascender * k;
            Descent = file.Descender * k;
            LineHeight = (file.Ascender - file.Descender + file.LineGap) * k;
        }
        else
        {
            Ascent = 0.8f; Descent = -0.2f; LineHeight = 1.15f;
        }
    }

    public string Name { get; }
    /// <summary>The TrueType file, or null for the built-in face.</summary>
    public byte[]? Data { get; }
    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; }
    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descent { get; }
    /// <summary>Distance between baselines at line spacing 1, in ems.</summary>
    public float LineHeight { get; }
    /// <summary>The bold face of the same family, used for bold text; without one bold is drawn thickened.</summary>
    public Font? Bold { get; set; }
    /// <summary>Grows when atlas glyphs were registered; texts using the font lay out again.</summary>
    public int Version { get; private set; }
    /// <summary>The drawing backend's atlas for this font.</summary>
    public object? Atlas { get; set; }
    /// <summary>Pixel size the backend rasterises the atlas at.</summary>
    public int AtlasSize { get; set; } = 64;
    internal bool AtlasRequested;

    /// <summary>Characters every atlas carries: ASCII, Turkish, Spanish and the maths symbols the game shows.</summary>
    public static IReadOnlyList<int> StandardCodepoints { get; } = BuildStandard();

    /// <summary>A font from TrueType bytes, or null when they are not a TrueType font.</summary>
    public static Font? FromTrueType(byte[] data, string name)
    {
        var f = TrueTypeFile.Parse(data);
        return f is null ? null : new Font(name, data, f);
    }

    /// <summary>The face with fixed metrics that stands in when no TrueType font is found (the backend's default font).</summary>
    public static Font CreateBuiltin() => new("Builtin", null, null);

    /// <summary>An app resource font by path without extension ("Tallyvale/Fonts/X"), or null when missing.</summary>
    public static Font? Load(string resourcePath) => FontLibrary.Current.Load(resourcePath);

    /// <summary>The interface's default font: a system font found through fontconfig, else the built-in face.</summary>
    public static Font Default => FontLibrary.Current.Default;

    /// <summary>The first of the named operating-system fonts that exists, or null.</summary>
    public static Font? FromSystem(params string[] familyNames) => FontLibrary.Current.FromSystem(familyNames);

    public bool HasCharacter(int codepoint)
    {
        if (file is null) return codepoint >= 32 && codepoint < 0x250 || codepoint is 0xD7 or 0xF7 or 0xB2;
        return file.GlyphIndex(codepoint) != 0;
    }

    /// <summary>The glyph of a character, falling back to "?" and then to a blank half an em wide.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g)) return g;
        if (!HasCharacter(codepoint) && codepoint != '?' && codepoint > 32) g = GetGlyph('?');
        else g = Measure(codepoint);
        glyphs[codepoint] = g;
        return g;
    }

    private Glyph Measure(int codepoint)
    {
        if (file is null)
        {
            bool blank = codepoint <= 32 || char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF));
            return new Glyph { Advance = blank ? 0.3f : 0.6f, Quad = new Rect(0.05f, 0f, 0.5f, 0.7f), HasImage = !blank };
        }
        int index = file.GlyphIndex(codepoint);
        if (index == 0 && codepoint != '?') return new Glyph { Advance = 0.5f };
        var glyph = new Glyph { Advance = file.AdvanceEm(index) };
        if (file.BoundsEm(index, out var box)) { glyph.Quad = box; glyph.HasImage = true; }
        return glyph;
    }

    /// <summary>
    /// Registers where a character's image lies in the atlas (quad in ems relative to the pen, y up; atlas
    /// coordinates of its bottom-left and top-right corners). A null advance keeps the file's.
    /// </summary>
    public void SetAtlasGlyph(int codepoint, float? advance, Rect quad, Vector2 uvMin, Vector2 uvMax)
    {
        var g = glyphs.TryGetValue(codepoint, out var known) ? known : Measure(codepoint);
        if (advance is float a) g.Advance = a;
        g.Quad = quad;
        g.UvMin = uvMin;
        g.UvMax = uvMax;
        g.HasImage = quad.Width > 0 && quad.Height > 0;
        glyphs[codepoint] = g;
    }

    /// <summary>Ends a registration: forgets fallback glyphs picked before and relays out the texts using the font.</summary>
    public void AtlasChanged()
    {
        var fallbacks = new List<int>();
        foreach (var kv in glyphs) if (!HasCharacter(kv.Key)) fallbacks.Add(kv.Key);
        foreach (var k in fallbacks) glyphs.Remove(k);
        Version++;
        if (EngineContext.HasCurrent) EngineContext.Current.Find<UISystem>()?.MarkAllDirty();
    }

    /// <summary>A backend that makes atlases appeared after this font was laid out without one.</summary>
    internal bool AtlasPending => !AtlasRequested && EngineContext.HasCurrent && EngineContext.Current.Find<UISystem>()?.AtlasProvider is not null;

    /// <summary>Asks the backend for an atlas the first time the font is used.</summary>
    internal void EnsureAtlas()
    {
        if (AtlasRequested || !EngineContext.HasCurrent) return;
        var provider = EngineContext.Current.Find<UISystem>()?.AtlasProvider;
        if (provider is null) return;
        AtlasRequested = true;
        provider.Prepare(this);
    }

    public override string ToString() => Name;

    private static int[] BuildStandard()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (char c in "ÇçĞğİıÖöŞşÜüÂâÎîÛûÁáÉéÍíÑñÓóÚú¿¡«»°×÷²³±·•…–—‘’“”€₺√≠≤≥−") list.Add(c);
        return list.ToArray();
    }
}
