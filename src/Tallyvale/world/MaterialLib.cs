using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// Every material of the world, made at run time from four templates (lit, unlit, sprite, sky). Shared ones are
/// cached by colour and rounded smoothness so objects of one colour use one instanced material and batch.
/// Shared materials must not be modified by callers.
/// </summary>
public static class MaterialLib
{
    private sealed class State
    {
        public readonly Dictionary<(Color, int), Material> Cache = new();
        public readonly Dictionary<(Color, Texture2D, Vector2, int), Material> TexCache = new();
        public Material? Lit, Unlit, Sprite;
        public Texture2D? SoftCircle;
        public bool PipelineActive = true;
        public Func<MaterialKind, bool> Supported = _ => true;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Whether the renderer runs the configurable pipeline with post-processing (ours does unless told otherwise).</summary>
    public static bool PipelineActive { get => S.PipelineActive; set => S.PipelineActive = value; }

    /// <summary>Which shader kinds this device can draw; a hook for renderers that lack some.</summary>
    internal static Func<MaterialKind, bool> ShaderSupported { get => S.Supported; set => S.Supported = value; }

    /// <summary>Smoothness × 100 rounded half to even: the cache key of a smoothness.</summary>
    internal static int Round100(float s) => (int)Math.Round(s * 100.0, MidpointRounding.ToEven);

    public static Material Lit(Color c, float smoothness)
    {
        var key = (c, Round100(smoothness) + 1);
        if (S.Cache.TryGetValue(key, out var m)) return m;
        m = NewLit(c, smoothness);
        m.EnableInstancing = true;
        S.Cache[key] = m;
        return m;
    }

    /// <summary>A lit material of its own, which the caller may recolour.</summary>
    public static Material LitUnique(Color c, float smoothness)
    {
        var m = NewLit(c, smoothness);
        m.EnableInstancing = true;
        return m;
    }

    public static Material LitTextured(Color c, Texture2D tex, Vector2 tiling, float smoothness)
    {
        var key = (c, tex, tiling, Round100(smoothness));
        if (S.TexCache.TryGetValue(key, out var m)) return m;
        m = NewLit(c, smoothness);
        m.EnableInstancing = true;
        foreach (var slot in new[] { "_BaseMap", "_MainTex" })
        {
            if (!m.HasProperty(slot)) continue;
            m.MainTexture = tex;
            m.MainTextureScale = tiling;
        }
        // The road and ground should not mirror the sky.
        if (m.HasProperty("_EnvironmentReflections")) m.SetFloat("_EnvironmentReflections", 0f);
        if (m.HasProperty("_GlossyReflections")) m.SetFloat("_GlossyReflections", 0f);
        S.TexCache[key] = m;
        return m;
    }

    /// <summary>Self-lit: colours above 1 glow through the bloom.</summary>
    public static Material Unlit(Color c)
    {
        var key = (c, -1);
        if (S.Cache.TryGetValue(key, out var m)) return m;
        m = UnlitUnique(c);
        S.Cache[key] = m;
        return m;
    }

    public static Material UnlitUnique(Color c)
    {
        var m = new Material(UnlitTemplate) { Name = "TV_Unlit" };
        m.Color = c;
        return m;
    }

    /// <summary>A new alpha-blended material drawn in the transparent queue.</summary>
    public static Material Transparent(Color c)
    {
        var m = new Material(SpriteTemplate) { Name = "TV_Transparent" };
        m.Color = c;
        m.RenderQueueValue = RenderQueue.Transparent;
        return m;
    }

    /// <summary>A new blended material showing the soft dot, for particles.</summary>
    public static Material SoftParticle()
    {
        var m = new Material(MaterialKind.SoftParticle, "TV_SoftParticle") { Color = SpriteTemplate.Color };
        m.MainTexture = SoftCircle;
        return m;
    }

    /// <summary>64 × 64 white dot whose alpha falls off smoothly to the rim.</summary>
    public static Texture2D SoftCircle
    {
        get
        {
            var s = S;
            if (s.SoftCircle is not null) return s.SoftCircle;
            const int N = 64;
            var px = new Color32[N * N];
            for (int i = 0; i < N; i++)
            {
                for (int j = 0; j < N; j++)
                {
                    float u = (j + 0.5f) / N * 2f - 1f, v = (i + 0.5f) / N * 2f - 1f;
                    float c = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
                    px[i * N + j] = new Color32(255, 255, 255, (byte)(int)(c * c * (3f - 2f * c) * 255f));
                }
            }
            var tex = new Texture2D(N, N, mipmaps: false) { Name = "TV_SoftCircle", Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
            tex.SetPixels32(px);
            tex.Apply(updateMipmaps: false);
            return s.SoftCircle = tex;
        }
    }

    /// <summary>A sky material mapping the gradient as a latitude-longitude panorama (row 0 straight down).</summary>
    public static Material Skybox(Texture2D gradient)
    {
        var template = LoadTemplate("Tallyvale/Mat_Sky");
        var m = template is not null ? new Material(template) : new Material(MaterialKind.Sky);
        m.Name = "TV_Sky";
        m.MainTexture = gradient;
        if (m.HasProperty("_Mapping")) m.SetFloat("_Mapping", 1f);
        if (m.HasProperty("_ImageType")) m.SetFloat("_ImageType", 0f);
        if (m.HasProperty("_Exposure")) m.SetFloat("_Exposure", 1f);
        return m;
    }

    private static Material NewLit(Color c, float smoothness)
    {
        var m = new Material(LitTemplate) { Name = "TV_Lit" };
        m.Color = c;
        if (m.HasProperty("_Smoothness")) m.SetFloat("_Smoothness", smoothness);
        else if (m.HasProperty("_Glossiness")) m.SetFloat("_Glossiness", smoothness);
        if (m.HasProperty("_Metallic")) m.SetFloat("_Metallic", 0f);
        return m;
    }

    private static Material LitTemplate
    {
        get
        {
            var s = S;
            return s.Lit ??= Template(s.PipelineActive ? "Tallyvale/Mat_Lit" : "Tallyvale/Mat_LitBuiltin", MaterialKind.Lit);
        }
    }

    private static Material UnlitTemplate
    {
        get
        {
            var s = S;
            return s.Unlit ??= Template(s.PipelineActive ? "Tallyvale/Mat_Unlit" : "Tallyvale/Mat_UnlitBuiltin", MaterialKind.Unlit);
        }
    }

    private static Material SpriteTemplate => S.Sprite ??= Template("Tallyvale/Mat_Sprite", MaterialKind.Transparent);

    /// <summary>The resource's material when it names a supported shader, else the fallback kind, else the sprite shader.</summary>
    private static Material Template(string resource, params MaterialKind[] fallbacks)
    {
        var loaded = LoadTemplate(resource);
        if (loaded is not null) return loaded;
        foreach (var kind in fallbacks)
            if (S.Supported(kind)) return new Material(kind, "TV_Template_" + kind);
        return new Material(MaterialKind.Transparent, "TV_Template_Sprite");
    }

    private static Material? LoadTemplate(string resource)
    {
        string? text = Resources.LoadText(resource);
        if (text is null || !Json.TryRead<MaterialTemplateFile>(text, out var file, out _) || file is null) return null;
        if (!Enum.TryParse<MaterialKind>(file.kind, ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || !S.Supported(kind)) return null;
        var m = new Material(kind, "TV_Template_" + kind);
        if (file.color is not null && Color.TryParseHex(file.color, out var c)) m.Color = c;
        if (file.smoothness is float sm) m.Smoothness = sm;
        if (file.metallic is float me) m.Metallic = me;
        if (file.renderQueue is int q) m.RenderQueueValue = q;
        return m;
    }
}
