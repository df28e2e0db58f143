/*
 * Finds interface sprites and the display font by name and remembers each answer for the current
 * engine context. Get looks in the cache, then for a nine-patch, then for a plain picture, and
 * last takes the caller's fallback. Both loaders decode with PngImage and finish in MakeSprite;
 * the nine-patch loader first cuts off the marked frame and turns its marks into the sprite's
 * border. The named properties are Get with a fixed name and, for some, a generic shape as
 * fallback.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>
/// Optional interface art under "Tallyvale/UI/", by name, with fallbacks. Every answer (a hit, a fallback or nothing)
/// is cached, so a missing file is looked for once.
/// A sprite resource is a nine-patch PNG ("name.9.png": the one-pixel frame marks the stretchable middle);
/// a plain texture ("name.png") becomes a sprite of the whole picture without border.
/// </summary>
public static class Art
{
    public const string Folder = "Tallyvale/UI/";
    public const string DisplayFontPath = "Tallyvale/Fonts/LuckiestGuy-Regular";

    private sealed class State
    {
        /// <summary>
        /// A stored null is an answer too: it means that nothing was found and no fallback was
        /// given. Names are case-sensitive.
        /// </summary>
        public readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
        public Font? Display;
        public bool DisplayTried;
    }

    private static State S => EngineContext.Current.Get<State>();

    public static Sprite? Get(string name, Sprite? fallback = null)
    {
        var cache = S.Cache;
        // The first request settles the answer, fallback included. If a missing name was first
        // asked for without a fallback, a later call that brings one still gets null.
        if (cache.TryGetValue(name, out var known)) return known;
        // A nine-patch that is absent, unreadable or too small yields null, so the plain picture
        // of the same name gets its turn.
        var sprite = LoadSprite(Folder + name) ?? LoadTexture(Folder + name) ?? fallback;
        cache[name] = sprite;
        return sprite;
    }

    /// <summary>The display font, looked for once.</summary>
    public static Font? Display
    {
        get
        {
            var s = S;
            if (!s.DisplayTried)
            {
                // Set before loading, so a font that is not found is not looked for again on each
                // access.
                s.DisplayTried = true;
                s.Display = Font.Load(DisplayFontPath);
            }
            return s.Display;
        }
    }

    /// <summary>
    /// Properties without a fallback can be null; the others give the generic disc or rounded
    /// square, which FallbackIcons.Or recognises as missing art.
    /// </summary>
    public static Sprite? Logo => Get("logo");
    public static Sprite? Coin => Get("coin", SpriteFactory.Circle);
    public static Sprite? Shield => Get("shield", SpriteFactory.Circle);
    public static Sprite? Slow => Get("slow", SpriteFactory.Circle);
    public static Sprite? Gift => Get("gift", SpriteFactory.Rounded);
    public static Sprite? Chest => Get("chest", SpriteFactory.Rounded);
    public static Sprite? Rays => Get("rays");
    public static Sprite? Glow => Get("glow", SpriteFactory.Circle);
    public static Sprite? Sparkle => Get("sparkle", SpriteFactory.Circle);
    public static Sprite? Cart => Get("k_shoppingCart");
    public static Sprite? Trophy => Get("k_trophy");
    public static Sprite? Pause => Get("k_pause");
    public static Sprite? Star => Get("k_star");
    public static Sprite? PipOn => Get("pip_on", SpriteFactory.Circle);
    public static Sprite? PipOff => Get("pip_off", SpriteFactory.Circle);
    public static Sprite? Button => Get("button", SpriteFactory.Rounded);
    public static Sprite? Panel => Get("panel", SpriteFactory.Rounded);

    private static Sprite? LoadSprite(string path)
    {
        var bytes = Resources.LoadBytes(path + ".9");
        if (bytes is null) return null;
        var pixels = PngImage.Decode(bytes, out int w, out int h);
        // The frame takes one pixel on each side, so 3 x 3 is the smallest picture with anything
        // inside it.
        if (pixels is null || w < 3 || h < 3) return null;
        int iw = w - 2, ih = h - 2;
        var inner = new Color32[iw * ih];
        // Copies the picture without its frame: inner row y comes from row y + 1, starting at
        // column 1.
        for (int y = 0; y < ih; y++) Array.Copy(pixels, (y + 1) * w + 1, inner, y * iw, iw);
        // the stretch marks: top row (texture row h-1) across, left column down
        var (x0, x1) = Marked(i => pixels[(h - 1) * w + 1 + i], iw);
        var (y0, y1) = Marked(i => pixels[(i + 1) * w], ih); // i counts rows from the bottom
        // The border is left, bottom, right, top, each counting the pixels outside the stretchable
        // part. With iw = 10 and marks from 3 to 6, the left is 3 and the right 10 - 1 - 6 = 3.
        var border = new Vector4(x0, y0, iw - 1 - x1, ih - 1 - y1);
        // An axis without marks comes back as (-1, -2), so last is below first. One such axis is
        // enough to drop the whole border.
        if (x1 < x0 || y1 < y0) border = Vector4.Zero;
        return MakeSprite(path, inner, iw, ih, border);
    }

    private static (int First, int Last) Marked(Func<int, Color32> at, int n)
    {
        int first = -1, last = -2;
        for (int i = 0; i < n; i++)
        {
            var c = at(i);
            // A mark is a dark pixel of at least about half opacity. Only the first and last
            // count, so marks at 2 and 7 with a gap between them still mean 2 to 7.
            if (c.A < 128 || c.R > 64 || c.G > 64 || c.B > 64) continue;
            if (first < 0) first = i;
            last = i;
        }
        return (first, last);
    }

    private static Sprite? LoadTexture(string path)
    {
        var bytes = Resources.LoadBytes(path);
        if (bytes is null) return null;
        var pixels = PngImage.Decode(bytes, out int w, out int h);
        return pixels is null ? null : MakeSprite(path, pixels, w, h, Vector4.Zero);
    }

    private static Sprite MakeSprite(string path, Color32[] pixels, int w, int h, Vector4 border)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        var tex = new Texture2D(w, h, mipmaps: true) { Name = name, Wrap = TextureWrap.Clamp, Filter = TextureFilter.Trilinear };
        tex.SetPixels32(pixels);
        // Runs after SetPixels32 so that the upload and the mipmaps use the new pixels; afterwards
        // the texture can no longer be read back.
        tex.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        var sprite = Sprite.Create(tex, 100f, border);
        sprite.Name = name;
        return sprite;
    }
}
