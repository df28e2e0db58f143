using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// HDR to screen, with the ground's shadows from the image's alpha: a bloom chain (bright pass at half or a quarter of the size, downsamples, scatter-weighted upsamples), then one pass of
/// exposure, contrast, colour filter, saturation, neutral tone mapping and sRGB encoding, then FXAA when the window
/// wants it (else the grading pass draws straight to the window). The vignette is the last draw's vertex colours
/// (computed in the grade instead when too strong for their grid).
/// </summary>
internal sealed unsafe class PostProcessor : IDisposable
{
    private const int MaxLevels = 5;
    private readonly Shader bright, down, up, composite, fxaa;
    // The grade with the vignette computed per pixel, made the first time a look needs it.
    private Shader? vignetted;
    private readonly Dictionary<(uint, string), int> locs = new();
    private RenderTexture2D[] downs = Array.Empty<RenderTexture2D>();
    private RenderTexture2D[] ups = Array.Empty<RenderTexture2D>();
    private RenderTexture2D ldr;
    private RenderTexture2D black;
    private int width, height;
    // What the last Run left for Present: whether the edge blend runs, the HDR image, its bloom and profile.
    private bool antiAlias, doBloom, scaled;
    private Rl.Texture2D source, bloom;
    private PostFxProfile? profile;
    private VignetteGrid vignette = new(VignetteGrid.Look.None);

    /// <summary>Halvings the bloom uses (at most five); fewer spread the glow less far and cost less.</summary>
    public int BloomLevels { get; set; } = MaxLevels;

    /// <summary>The bloom's first level at a quarter of the image instead of half: a softer core of each glow for
    /// a sixteenth of the image's pixels in the widest pass instead of a quarter.</summary>
    public bool BloomFromQuarter
    {
        get => fromQuarter;
        set
        {
            if (fromQuarter == value) return;
            fromQuarter = value;
            if (width > 0) Resize(width, height);
        }
    }

    private bool fromQuarter;

    /// <summary>The edge blend from one pair of taps along the edge instead of two.</summary>
    public bool LiteAntiAliasing { get; set; }

    /// <summary>What ground shadows multiply the image by where its alpha is below one (one: no ground shadows).</summary>
    public Vector3 ShadowTint { get; set; } = Vector3.One;

    public PostProcessor()
    {
        bright = Raylib.LoadShaderFromMemory(null, ShaderSource.Get("bright.fs"));
        down = Raylib.LoadShaderFromMemory(null, ShaderSource.Get("down.fs"));
        up = Raylib.LoadShaderFromMemory(null, ShaderSource.Get("up.fs"));
        composite = Raylib.LoadShaderFromMemory(null, ShaderSource.Get("composite.fs", "#define VIGNETTE 0\n"));
        fxaa = Raylib.LoadShaderFromMemory(null, ShaderSource.Get("fxaa.fs"));
        black = RenderTargets.CreateHdr(4, 4, depth: false);
        Raylib.BeginTextureMode(black);
        Raylib.ClearBackground(Rl.Color.Black);
        Raylib.EndTextureMode();
    }

    public void Resize(int w, int h)
    {
        Release();
        width = w;
        height = h;
        ldr = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(ldr.Texture, Rl.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(ldr.Texture, Rl.TextureWrap.Clamp);
        var d = new List<RenderTexture2D>();
        int first = fromQuarter ? 4 : 2;
        int lw = Math.Max(1, w / first), lh = Math.Max(1, h / first);
        while (d.Count < MaxLevels && lw >= 4 && lh >= 4)
        {
            d.Add(RenderTargets.CreateHdr(lw, lh, depth: false));
            lw /= 2; lh /= 2;
        }
        downs = d.ToArray();
        ups = new RenderTexture2D[Math.Max(0, downs.Length - 1)];
        for (int i = 0; i < ups.Length; i++) ups[i] = RenderTargets.CreateHdr(downs[i].Texture.Width, downs[i].Texture.Height, depth: false);
    }

    /// <summary>
    /// Runs the bloom chain from the HDR image and grades it, a null profile only encoding. Where the window needs
    /// no edge blend and the view is the window's size the grade is left to <see cref="Present"/>, which draws it
    /// straight to the window: a software GL waits for every pass that reads the one before, so the intermediate
    /// image would cost a pass of its own.
    /// </summary>
    public void Run(RenderTexture2D hdr, PostFxProfile? p, bool antiAliasing, int windowWidth, int windowHeight, RenderStats stats)
    {
        scaled = hdr.Texture.Width != windowWidth || hdr.Texture.Height != windowHeight;
        // With the light blend and a view drawn smaller, the filtered enlargement already softens the edges.
        antiAlias = antiAliasing && !(LiteAntiAliasing && scaled);
        profile = p;
        var look = Vignette(p, windowWidth, windowHeight);
        // The grid only changes with the look.
        if (vignette.MadeFor != look) vignette = new VignetteGrid(look);
        source = hdr.Texture;
        bloom = black.Texture;
        int levels = Math.Clamp(BloomLevels, 0, downs.Length);
        doBloom = p is not null && p.BloomEnabled && p.BloomIntensity > 0f && levels > 1;
        if (doBloom)
        {
            // Thresholds are given on the gamma scale, as artists pick them; the image is linear.
            float threshold = Lin(MathF.Max(p!.BloomThreshold, 0f));
            BeginBlit(downs[0], bright);
            SetV2(bright, "texel", Texel(hdr.Texture));
            SetF(bright, "threshold", threshold);
            SetV3(bright, "shadowTint", ShadowTint);
            EndBlit(hdr.Texture, downs[0], stats);
            for (int i = 1; i < levels; i++)
            {
                var src = downs[i - 1].Texture;
                BeginBlit(downs[i], down);
                SetV2(down, "texel", Texel(src));
                EndBlit(src, downs[i], stats);
            }
            float scatter = 0.05f + 0.9f * Math.Clamp(p.BloomScatter, 0f, 1f);
            for (int i = levels - 2; i >= 0; i--)
            {
                var lower = i == levels - 2 ? downs[i + 1].Texture : ups[i + 1].Texture;
                BeginBlit(ups[i], up);
                SetV2(up, "texel", Texel(lower));
                SetF(up, "scatter", scatter);
                Raylib.SetShaderValueTexture(up, Loc(up, "lower"), lower);
                EndBlit(downs[i].Texture, ups[i], stats);
            }
            bloom = ups[0].Texture;
        }
        // Graded at the window's size only when that is the view's: enlarging a graded image costs less per pixel.
        if (!antiAlias && !scaled) return;
        BeginBlit(ldr, Grade);
        SetGrade();
        EndBlit(hdr.Texture, ldr, stats);
    }

    /// <summary>Draws the graded image to the current framebuffer: through the edge blend, enlarged by raylib's
    /// plain filtered draw, or (at the view's own size without the blend) graded straight into it.</summary>
    public void Present(int w, int h, bool under, RenderStats stats)
    {
        Rl.Texture2D image = ldr.Texture;
        if (antiAlias)
        {
            Raylib.BeginShaderMode(fxaa);
            SetV2(fxaa, "texel", Texel(ldr.Texture));
            SetI(fxaa, "lite", LiteAntiAliasing ? 1 : 0);
            // Drawn 1:1, every sample sits on a texel centre; scaled up, the samples filter.
            SetI(fxaa, "fetch", scaled ? 0 : 1);
        }
        else if (!scaled)
        {
            image = source;
            Raylib.BeginShaderMode(Grade);
            SetGrade();
        }
        if (under)
        {
            // Under what is already there: the interface's coverage is in the window's alpha.
            Rlgl.SetBlendFactors(Rlgl.ONE_MINUS_DST_ALPHA, Rlgl.ONE, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else Rlgl.DisableColorBlend();
        vignette.Draw(image, w, h);
        Raylib.EndShaderMode();
        if (under) Rlgl.SetBlendMode(BlendMode.Alpha);
        else Rlgl.EnableColorBlend();
        stats.DrawCalls++;
        stats.PostDrawCalls++;
    }

    private static VignetteGrid.Look Vignette(PostFxProfile? p, int w, int h)
    {
        if (p is null || !p.VignetteEnabled || !(p.VignetteIntensity > 0f)) return VignetteGrid.Look.None;
        var c = p.VignetteColor;
        return new VignetteGrid.Look(p.VignetteIntensity, p.VignetteSmoothness, new Vector3(Lin(c.R), Lin(c.G), Lin(c.B)), w / (float)Math.Max(1, h));
    }

    /// <summary>The grading program for the last <see cref="Run"/>'s vignette.</summary>
    private Shader Grade => !vignette.Fits
        ? vignetted ??= Raylib.LoadShaderFromMemory(null, ShaderSource.Get("composite.fs", "#define VIGNETTE 1\n"))
        : composite;

    /// <summary>Sets the grade's uniforms from the profile of the last <see cref="Run"/>.</summary>
    private void SetGrade()
    {
        var s = Grade;
        var p = profile;
        Raylib.SetShaderValueTexture(s, Loc(s, "bloom"), bloom);
        SetF(s, "bloomIntensity", doBloom ? p!.BloomIntensity : 0f);
        SetV3(s, "bloomTint", p is null ? Vector3.One : new Vector3(p.BloomTint.R, p.BloomTint.G, p.BloomTint.B));
        bool grade = p is not null && p.ColorAdjustmentsEnabled;
        SetF(s, "exposure", grade ? MathF.Pow(2f, p!.PostExposure) : 1f);
        SetF(s, "contrast", grade ? 1f + Math.Clamp(p!.Contrast, -100f, 100f) / 100f : 1f);
        SetF(s, "saturation", grade ? 1f + Math.Clamp(p!.Saturation, -100f, 100f) / 100f : 1f);
        var f = grade ? p!.ColorFilter : Tallyvale.Engine.Color.White;
        SetV3(s, "colorFilter", new Vector3(Lin(f.R), Lin(f.G), Lin(f.B)));
        SetI(s, "toneMapping", p is not null && p.ToneMapping == ToneMapping.Neutral ? 1 : 0);
        SetV3(s, "shadowTint", ShadowTint);
        if (vignette.Fits) return;
        var look = vignette.MadeFor;
        SetF(s, "vignetteIntensity", look.Intensity);
        SetF(s, "vignetteSmoothness", look.Smoothness);
        SetV3(s, "vignetteColor", look.Color);
        SetF(s, "aspect", look.Aspect);
    }

    // A pass: begin, set the shader's uniforms, end (no delegates, so a frame allocates nothing).
    private static void BeginBlit(RenderTexture2D dst, Shader shader)
    {
        Raylib.BeginTextureMode(dst);
        Raylib.BeginShaderMode(shader);
    }

    private static void EndBlit(Rl.Texture2D src, RenderTexture2D dst, RenderStats stats)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height), Vector2.Zero, 0f, Rl.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        stats.DrawCalls++;
        stats.PostDrawCalls++;
    }

    private static Vector2 Texel(Rl.Texture2D t) => new(1f / t.Width, 1f / t.Height);
    private static float Lin(float v) => v <= 0f ? 0f : v * v;

    private int Loc(Shader s, string name)
    {
        if (!locs.TryGetValue((s.Id, name), out int l)) locs[(s.Id, name)] = l = Raylib.GetShaderLocation(s, name);
        return l;
    }

    private void SetF(Shader s, string n, float v) => Raylib.SetShaderValue(s, Loc(s, n), &v, ShaderUniformDataType.Float);
    private void SetI(Shader s, string n, int v) => Raylib.SetShaderValue(s, Loc(s, n), &v, ShaderUniformDataType.Int);
    private void SetV2(Shader s, string n, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, n), &v, ShaderUniformDataType.Vec2);
    private void SetV3(Shader s, string n, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, n), &v, ShaderUniformDataType.Vec3);

    private void Release()
    {
        if (ldr.Id != 0) Raylib.UnloadRenderTexture(ldr);
        foreach (var t in downs) RenderTargets.Unload(t);
        foreach (var t in ups) RenderTargets.Unload(t);
        downs = Array.Empty<RenderTexture2D>();
        ups = Array.Empty<RenderTexture2D>();
    }

    public void Dispose()
    {
        Release();
        RenderTargets.Unload(black);
        foreach (var s in new[] { bright, down, up, composite, fxaa }) Raylib.UnloadShader(s);
        if (vignetted is { } v) Raylib.UnloadShader(v);
    }
}
