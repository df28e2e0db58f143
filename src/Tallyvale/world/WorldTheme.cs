using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The look of the world: painted sky, fog, ambient light, sun, and a fixed backdrop of hills, clouds and a rainbow.
/// Theme changes blend from what is on screen over <see cref="BlendSeconds"/> of game time. Also builds the
/// roadside props.
/// </summary>
public sealed class WorldTheme : Component
{
    public const int SkyHeight = 256;
    public const float BlendSeconds = 2.8f;
    private const int SkyWidth = 4;

    private Light? sun;
    private Texture2D? skyTex;
    private readonly Color32[] skyPixels = new Color32[SkyWidth * SkyHeight];
    private Material? hillMat, cloudMat, skyMat;
    private Transform? rainbow;
    private float rainbowFrom, rainbowTo;
    private Theme from = Theme.All[0], to = Theme.All[0];
    private float blend = 1f;

    /// <summary>The theme the world shows or is blending to.</summary>
    public int Index { get; private set; }

    public Theme Current => Theme.All[Index];

    /// <summary>Blend progress 0..1; 1 when no blend runs.</summary>
    public float Blend => blend;

    public Texture2D? SkyTexture => skyTex;
    public Material? SkyMaterial => skyMat;
    public Material? HillMaterial => hillMat;
    public Material? CloudMaterial => cloudMat;
    public Transform? Rainbow => rainbow;

    /// <summary>The player's figures, recoloured with each world.</summary>
    public RunnerLook? Crowd { get; set; }

    /// <summary>Paints the sky, builds the backdrop and applies the first theme.</summary>
    public void Build(Light? sunLight)
    {
        sun = sunLight;
        skyTex = new Texture2D(SkyWidth, SkyHeight, mipmaps: false)
        {
            Name = "TV_SkyTex",
            // Every row is one colour, so clamping loses nothing horizontally and keeps the poles clean.
            Wrap = TextureWrap.Clamp,
            Filter = TextureFilter.Bilinear,
        };
        skyMat = MaterialLib.Skybox(skyTex);
        RenderSettings.Current.Skybox = skyMat;
        BuildBackdrop();
        var t0 = Theme.All[0];
        from = to = t0;
        rainbowFrom = rainbowTo = t0.Rainbow ? 1f : 0f;
        Index = 0;
        blend = 1f;
        Apply(t0, t0, 1f);
    }

    /// <summary>Starts a blend to the theme from what is on screen now, or applies it at once.</summary>
    public void SetTheme(int index, bool instant)
    {
        index = Math.Clamp(index, 0, Theme.All.Count - 1);
        if (index == Index && blend >= 1f && !instant) return;
        var target = Theme.All[index];
        float w = target.Rainbow ? 1f : 0f;
        if (instant)
        {
            rainbowFrom = rainbowTo = w;
            from = target;
        }
        else
        {
            rainbowFrom += (rainbowTo - rainbowFrom) * Eased();
            rainbowTo = w;
            from = Snapshot();
        }
        to = target;
        Index = index;
        blend = instant ? 1f : 0f;
        if (instant) Apply(to, to, 1f);
    }

    public override void Update()
    {
        if (blend >= 1f) return;
        blend = MathF.Min(1f, blend + Time.DeltaTime / BlendSeconds);
        // The curve's end is not exactly 1 in floats; the last frame lands on the target itself.
        Apply(from, to, blend >= 1f ? 1f : Ease.InOutSine(blend));
    }

    private float Eased() => blend >= 1f ? 1f : Math.Clamp(Ease.InOutSine(blend), 0f, 1f);

    /// <summary>The look on screen now: the target itself when idle, else a record of the interpolated fields.</summary>
    internal Theme Snapshot()
    {
        if (blend >= 1f) return to;
        float e = Eased();
        return new Theme
        {
            Name = "Snapshot",
            SkyTop = Color.Lerp(from.SkyTop, to.SkyTop, e),
            SkyMid = Color.Lerp(from.SkyMid, to.SkyMid, e),
            Horizon = Color.Lerp(from.Horizon, to.Horizon, e),
            Fog = Color.Lerp(from.Fog, to.Fog, e),
            Hill = Color.Lerp(from.Hill, to.Hill, e),
            Cloud = Color.Lerp(from.Cloud, to.Cloud, e),
            AmbientSky = Color.Lerp(from.AmbientSky, to.AmbientSky, e),
            AmbientEquator = Color.Lerp(from.AmbientEquator, to.AmbientEquator, e),
            AmbientGround = Color.Lerp(from.AmbientGround, to.AmbientGround, e),
            Sun = Color.Lerp(from.Sun, to.Sun, e),
            SunIntensity = from.SunIntensity + (to.SunIntensity - from.SunIntensity) * e,
            Crowd = Color.Lerp(from.Crowd, to.Crowd, e),
            CrowdHead = Color.Lerp(from.CrowdHead, to.CrowdHead, e),
        };
    }

    private void BuildBackdrop()
    {
        var root = new SceneObject("Backdrop", Transform).Transform;
        var rng = new Rng(7);
        hillMat = MaterialLib.LitUnique(Theme.All[0].Hill, 0.05f);
        var hills = new List<Transform>(14);
        for (int i = 0; i < 14; i++)
        {
            float rx = rng.Value(), rz = rng.Value(), rs = rng.Value();
            float s = 25f + 35f * rs;
            float x = 28f + 60f * rx;
            if (i % 2 == 0) x = -x;
            var hill = MeshLib.Part(root, MeshLib.Sphere, hillMat, Vector3.Zero, new Vector3(s, 0.6f * s, s), false, "Part");
            hill.Position = new Vector3(x, -0.35f * s, 90f + 110f * rz);
            hills.Add(hill);
        }
        SeenFromTheRoad(hills, "TV_Hill");
        rainbow = MeshLib.Part(root, Nature.RainbowMesh, Nature.RainbowMaterials(), Vector3.Zero, false, "Rainbow");
        rainbow.SceneObject.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
        rainbow.Position = new Vector3(24f, -6f, 92f);
        cloudMat = MaterialLib.UnlitUnique(Theme.All[0].Cloud);
        var clouds = new List<Transform>(36);
        for (int i = 0; i < 9; i++)
        {
            var cloud = new SceneObject("Cloud", root).Transform;
            float ra = rng.Value(), ry = rng.Value(), rz = rng.Value();
            float a = 18f + 45f * ra;
            cloud.Position = new Vector3(i % 2 == 1 ? a : -a, 20f + 14f * ry, 55f + 55f * rz);
            for (int j = 0; j < 4; j++)
            {
                float rs = rng.Value(), rh = rng.Value();
                float s = 6f + 6f * rs;
                clouds.Add(MeshLib.Part(cloud, MeshLib.Sphere, cloudMat, new Vector3(4.5f * j - 7f, 2f * rh, 0f),
                    new Vector3(1.4f * s, 0.7f * s, s), false, "Part"));
            }
        }
        SeenFromTheRoad(clouds, "TV_Cloud");
    }

    /// <summary>
    /// Where the chase camera can be: the menu spot, the pull-back over the largest crowd, steering to either road
    /// edge and shakes, with room to spare.
    /// </summary>
    public static readonly Vector3 CameraReachMin = new(-6f, 2f, -24f), CameraReachMax = new(6f, 20f, -4f);

    /// <summary>
    /// Gives the backdrop spheres their own copy of the sphere whose stand-in is only its half that faces the road:
    /// they are far off and never seen from behind, so at every size the stand-in draws the same picture for half the
    /// triangles. The high tier, which draws no stand-ins, keeps the whole sphere.
    /// </summary>
    private static void SeenFromTheRoad(List<Transform> parts, string name)
    {
        // Each side of the road sees its spheres from its own side: a copy for each side halves what is left.
        foreach (bool left in new[] { true, false })
        {
            var side = parts.FindAll(p => p.Position.X < 0f == left);
            if (side.Count == 0) continue;
            var sphere = MeshLib.Sphere;
            string sideName = name + (left ? "_Left" : "_Right");
            var whole = sphere.Clone(sideName);
            var placements = side.ConvertAll(p => p.LocalToWorld);
            whole.LowDetail = MeshLib.FacingPart(sphere, placements, CameraReachMin, CameraReachMax, sideName + "_Facing");
            whole.LowDetailBelowPixels = Scenery.SamePictureBelowPixels;
            foreach (var p in side) p.SceneObject.GetComponent<MeshRenderer>()!.Mesh = whole;
        }
    }

    /// <summary>Shows the look k of the way from a to b: sky, fog, ambient, sun, backdrop colours, rainbow.</summary>
    private void Apply(Theme a, Theme b, float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        var top = Mix(a.SkyTop, b.SkyTop, k);
        var mid = Mix(a.SkyMid, b.SkyMid, k);
        var hor = Mix(a.Horizon, b.Horizon, k);
        var fog = Mix(a.Fog, b.Fog, k);
        PaintSky(skyPixels, top, mid, hor, fog);
        if (skyTex is not null)
        {
            skyTex.SetPixels32(skyPixels);
            skyTex.Apply(updateMipmaps: false);
        }
        var rs = RenderSettings.Current;
        rs.FogColor = fog;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = Mix(a.AmbientSky, b.AmbientSky, k) * VisualTuning.AmbientScale;
        rs.AmbientEquatorColor = Mix(a.AmbientEquator, b.AmbientEquator, k) * VisualTuning.AmbientScale;
        rs.AmbientGroundColor = Mix(a.AmbientGround, b.AmbientGround, k) * VisualTuning.AmbientScale;
        if (sun is not null && sun.IsAlive)
        {
            sun.Color = Mix(a.Sun, b.Sun, k);
            sun.Intensity = (k >= 1f ? b.SunIntensity : a.SunIntensity + (b.SunIntensity - a.SunIntensity) * k) * VisualTuning.SunScale;
        }
        Crowd?.Paint(Mix(a.Crowd, b.Crowd, k), Mix(a.CrowdHead, b.CrowdHead, k));
        if (hillMat is not null) hillMat.Color = Mix(a.Hill, b.Hill, k);
        if (cloudMat is not null) cloudMat.Color = Mix(a.Cloud, b.Cloud, k);
        if (rainbow is not null)
        {
            float w = rainbowFrom + (rainbowTo - rainbowFrom) * k;
            rainbow.SceneObject.SetActive(w > 0.01f);
            rainbow.LocalScale = new Vector3(32f, 32f * w, 32f);
        }
    }

    /// <summary>Linear mix that lands exactly on either end.</summary>
    private static Color Mix(Color a, Color b, float k) => k >= 1f ? b : k <= 0f ? a : Color.LerpUnclamped(a, b, k);

    /// <summary>
    /// Row 0 (straight down) to the top row (straight up): fog below the horizon, the horizon colour at the middle
    /// row, the mid colour within the first tenth above it, easing to the top colour at the zenith.
    /// </summary>
    internal static void PaintSky(Color32[] pixels, Color top, Color mid, Color hor, Color fog)
    {
        int width = pixels.Length / SkyHeight;
        for (int i = 0; i < SkyHeight; i++)
        {
            float t = i / (float)(SkyHeight - 1);
            Color c;
            if (t < 0.5f) c = Color.Lerp(fog, hor, 2f * t);
            else if (t < 0.6f) c = Color.Lerp(hor, mid, (t - 0.5f) / 0.1f);
            else
            {
                float u = Math.Clamp((t - 0.6f) / 0.4f, 0f, 1f);
                c = Color.Lerp(mid, top, u * u * (3f - 2f * u));
            }
            var c32 = Color32.FromColor(c);
            for (int x = 0; x < width; x++) pixels[i * width + x] = c32;
        }
    }

    private static Material Lit(Color c, float s) => MaterialLib.Lit(c, s);
    private static Material Glow(Color c) => MaterialLib.Unlit(c);

    /// <summary>Fills root with the parts of one roadside prop of the kind in the theme's colours.</summary>
    public static void BuildProp(Transform root, Theme t, PropKind kind, Rng rng)
    {
        var cyl = MeshLib.Cylinder;
        var sph = MeshLib.Sphere;
        var cone = MeshLib.Cone;
        var crystal = MeshLib.Crystal;
        var white = Color.White;
        void Part(Mesh mesh, Material mat, Vector3 pos, Vector3 scale, bool shadows = true, Quaternion? rot = null) =>
            MeshLib.Part(root, mesh, mat, pos, scale, rot ?? Quaternion.Identity, shadows, "Part");
        static Vector3 V(float x, float y, float z) => new(x, y, z);
        static Vector3 U(float s) => new(s, s, s);
        Color Pick3() => rng.Next(3) switch { 0 => t.PropA, 1 => t.PropB, _ => t.PropAccent };
        Color Pick2() => rng.Next(2) == 0 ? t.PropA : t.PropB;

        switch (kind)
        {
            case PropKind.Pine:
            case PropKind.SnowPine:
                Part(cyl, Lit(t.PropTrunk, 0.15f), V(0, 0.5f, 0), V(0.35f, 0.5f, 0.35f));
                Part(cone, Lit(t.PropB, 0.15f), V(0, 0.9f, 0), V(2.2f, 2f, 2.2f));
                Part(cone, Lit(t.PropA, 0.15f), V(0, 2f, 0), V(1.6f, 1.7f, 1.6f));
                if (kind == PropKind.SnowPine) Part(cone, Lit(white, 0.5f), V(0, 3.05f, 0), V(0.8f, 0.75f, 0.8f));
                break;
            case PropKind.RoundTree:
            {
                Part(cyl, Lit(t.PropTrunk, 0.15f), V(0, 0.7f, 0), V(0.3f, 0.7f, 0.3f));
                var crown = rng.Next(3) == 0 ? t.PropAccent : t.PropA;
                Part(sph, Lit(crown, 0.15f), V(0, 2f, 0), V(2f, 1.8f, 2f));
                break;
            }
            case PropKind.Rock:
                Part(crystal, Lit(Color.Lerp(t.GroundA, new Color(0.5f, 0.5f, 0.5f, 1f), 0.45f), 0.3f), V(0, 0.35f, 0), V(1.4f, 1.1f, 1.2f));
                break;
            case PropKind.Cactus:
            {
                var body = Lit(Pick2(), 0.25f);
                Part(MeshLib.Capsule, body, V(0, 1.2f, 0), V(0.7f, 1.2f, 0.7f));
                Part(MeshLib.Capsule, body, V(-0.55f, 1.3f, 0), V(0.38f, 0.45f, 0.38f));
                Part(MeshLib.Capsule, body, V(0.55f, 1.65f, 0), V(0.36f, 0.4f, 0.36f));
                if (rng.Next(3) == 0) Part(sph, Lit(t.PropAccent, 0.15f), V(0, 2.45f, 0), U(0.35f));
                break;
            }
            case PropKind.IceCrystal:
                Part(crystal, Lit(t.PropAccent, 0.85f), V(0, 0.9f, 0), V(0.9f, 2f, 0.9f));
                Part(crystal, Lit(Color.Lerp(t.PropAccent, white, 0.4f), 0.85f), V(0.6f, 0.5f, 0.2f), V(0.6f, 1.2f, 0.6f),
                    rot: Transform.Euler(0, 0, -20));
                break;
            case PropKind.Lollipop:
            {
                Part(cyl, Lit(t.PropTrunk, 0.5f), V(0, 1f, 0), V(0.14f, 1f, 0.14f));
                var candy = Pick3();
                var upright = Transform.Euler(90, 0, 0);
                Part(cyl, Lit(candy, 0.7f), V(0, 2.3f, 0), V(1.5f, 0.12f, 1.5f), rot: upright);
                Part(cyl, Lit(white, 0.7f), V(0, 2.3f, -0.02f), V(0.75f, 0.13f, 0.75f), rot: upright);
                break;
            }
            case PropKind.Mushroom:
            {
                Part(cyl, Lit(white, 0.4f), V(0, 0.5f, 0), V(0.5f, 0.5f, 0.5f));
                var cap = Pick2();
                Part(sph, Lit(cap, 0.6f), V(0, 1.1f, 0), V(1.8f, 1f, 1.8f));
                var spot = Lit(white, 0.6f);
                for (int k = 0; k < 3; k++)
                    Part(sph, spot, V(0.5f * MathF.Cos(2.1f * k), 1.48f, 0.5f * MathF.Sin(2.1f * k)), U(0.3f), shadows: false);
                break;
            }
            case PropKind.NeonCrystal:
            {
                var c = Pick3();
                Part(crystal, Glow(c), V(0, 0.8f, 0), V(0.8f, 1.8f, 0.8f), shadows: false);
                Part(crystal, Lit(t.PropTrunk, 0.6f), V(0, 0.15f, 0), V(1.3f, 0.5f, 1.3f));
                break;
            }
            case PropKind.LampPost:
            {
                Part(cyl, Lit(t.PropTrunk, 0.6f), V(0, 1.6f, 0), V(0.16f, 1.6f, 0.16f));
                var lamp = Pick2();
                Part(sph, Glow(lamp), V(0, 3.3f, 0), U(0.55f), shadows: false);
                break;
            }
            case PropKind.LavaRock:
            {
                var c = Pick2();
                Part(crystal, Lit(c, 0.2f), V(0, 0.5f, 0), V(1.8f, 1.4f, 1.6f));
                Part(crystal, Glow(t.PropAccent), V(0.3f, 0.95f, -0.2f), V(0.45f, 0.6f, 0.45f), shadows: false);
                break;
            }
            default:
                Part(cyl, Glow(t.PropAccent), V(0, 0.05f, 0), V(1.8f, 0.03f, 1.2f), shadows: false);
                Part(crystal, Lit(t.PropA, 0.2f), V(0.9f, 0.3f, 0.3f), V(0.8f, 0.7f, 0.8f));
                break;
        }
    }
}
