/*
 * Builds a small scene that exercises the renderer's features, setting up camera, sun, render
 * settings and post-processing first, then the objects and two particle systems. Build does it all
 * in one call through the Part helper, and the crystal mesh and the textures are generated in
 * code, so no asset files are read here. RenderBenchmark also calls Build, then destroys each root
 * object except the camera, sun and post-processing volume.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Showcase;

/// <summary>
/// The renderer's test scene: cubes and spheres, a textured slab, a glowing crystal, a transparent panel, fog, a
/// shadow, particles and a sky, with the game's camera, light and post-processing values.
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// Needs a context that can supply RenderSettings. The objects are not returned; callers find
    /// them through the scene's roots.
    /// </summary>
    public static void Build(EngineContext context)
    {
        // RenderBenchmark keeps the roots named "Main Camera", "Sun" and "PostFX" by exact name,
        // so renaming one here would make it destroy that object.
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 260f;
        cam.PostProcessing = true;
        // From 9.5 up and tilted 32 degrees down, the middle of the view meets height 0 about 15.2
        // ahead, near z = 4.7, among the first shapes.
        camObj.Transform.Position = new Vector3(0f, 9.5f, -10.5f);
        camObj.Transform.LocalEulerAngles = new Vector3(32f, 0f, 0f);

        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.0625f;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.55f;
        sun.ShadowBias = 0.04f;
        sunObj.Transform.LocalEulerAngles = new Vector3(52f, -28f, 0f);

        var rs = context.Get<RenderSettings>();
        rs.Sun = sun;
        rs.AmbientMode = AmbientMode.Trilight;
        // The three ambient colours share the factor 0.78; change it in all three to dim or
        // brighten the ambient light without shifting its tint.
        rs.AmbientSkyColor = new Color(0.78f, 0.86f, 1f) * 0.78f;
        rs.AmbientEquatorColor = new Color(0.98f, 0.84f, 0.92f) * 0.78f;
        rs.AmbientGroundColor = new Color(0.55f, 0.7f, 0.5f) * 0.78f;
        rs.Fog = true;
        // The FarCube row runs from about 50 to 177 away from the camera, so it shows fog from
        // none to full. The far clip plane at 260 lies beyond the fog's end.
        rs.FogStartDistance = 55f;
        rs.FogEndDistance = 175f;
        rs.FogColor = new Color(0.93f, 0.84f, 0.92f);
        rs.Skybox = new Material(MaterialKind.Sky, "Sky") { MainTexture = SkyGradient() };
        // The slab's top, which the shapes stand on.
        rs.GroundHeight = 0.1f;

        var volume = new SceneObject("PostFX").AddComponent<PostFxVolume>();
        volume.Priority = 10;
        // The bloom threshold of 1.2 is above the colours of the lit materials, which stay at or
        // below 1, and below the crystal's green 2.6 and blue 3, so the crystal's own colour is
        // bright enough to bloom.
        volume.Profile = new PostFxProfile
        {
            BloomEnabled = true, BloomIntensity = 0.5f, BloomThreshold = 1.2f, BloomScatter = 0.6f,
            ToneMapping = ToneMapping.Neutral,
            ColorAdjustmentsEnabled = true, Saturation = 14f, Contrast = 14f, PostExposure = 0f,
            VignetteEnabled = true, VignetteIntensity = 0.22f, VignetteSmoothness = 0.45f,
        };

        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere();
        Material Lit(Color c, float s) => new(MaterialKind.Lit) { Color = c, Smoothness = s, EnableInstancing = true };

        var ground = Lit(new Color(0.55f, 0.78f, 0.45f), 0.1f);
        // The cube is 1 high and centred at -0.5, which puts the ground's top at 0, just under the
        // slab's.
        Part("Ground", cube, ground, new Vector3(0f, -0.5f, 60f), new Vector3(80f, 1f, 160f));

        // Repeats the checker 2 times one way and 8 the other, as the slab is far longer than it
        // is wide.
        var road = new Material(MaterialKind.Lit, "Road") { Color = new Color(0.95f, 0.85f, 0.75f), MainTexture = Checker(), Smoothness = 0.2f, MainTextureScale = new Vector2(2f, 8f) };
        Part("Slab", cube, road, new Vector3(0f, 0.05f, 40f), new Vector3(8f, 0.1f, 100f));

        var red = Lit(new Color(0.95f, 0.3f, 0.35f), 0.5f);
        var blue = Lit(new Color(0.3f, 0.55f, 1f), 0.8f);
        // Five pairs at z = 2, 8, 14, 20 and 26, cubes left and spheres right. Each cube is turned
        // 20 degrees more than the last, from 0 to 80, so its faces meet the light at different
        // angles.
        for (int i = 0; i < 5; i++)
        {
            Part("Cube", cube, red, new Vector3(-2.5f, 0.6f, 2f + i * 6f), Vector3.One * 1.2f, Transform.Euler(0f, 20f * i, 0f));
            Part("Sphere", sphere, blue, new Vector3(2.5f, 0.7f, 2f + i * 6f), Vector3.One * 1.4f);
        }
        // x marks: a tall cube on the right of the screen.
        Part("RightMarker", cube, Lit(new Color(1f, 0.85f, 0.2f), 0.3f), new Vector3(5f, 1.5f, 6f), new Vector3(0.6f, 3f, 0.6f));

        // Components above 1 are deliberate: an unlit material gets no brightness from the sun, so
        // the glow has to come from the colour itself.
        var glow = new Material(MaterialKind.Unlit, "Glow") { Color = new Color(0.6f, 2.6f, 3f) };
        Part("Crystal", Octahedron(), glow, new Vector3(0f, 1.6f, 8f), new Vector3(1.2f, 2f, 1.2f), Transform.Euler(0f, 30f, 0f));

        var glass = new Material(MaterialKind.Transparent, "Panel") { Color = new Color(0.3f, 0.7f, 1f, 0.45f) };
        Part("Panel", Primitives.Quad(), glass, new Vector3(0f, 1.5f, 3f), new Vector3(4f, 3f, 1f));

        // i % 2 switches x between -6 and 6 while z steps by 18, from 40 to 166.
        for (int i = 0; i < 8; i++)
            Part("FarCube", cube, red, new Vector3(-6f + (i % 2) * 12f, 2f, 40f + i * 18f), new Vector3(3f, 4f, 3f));

        var fx = new SceneObject("Sparkle").AddComponent<ParticleSystem>();
        // Same position as the crystal, so the sparkles come from around it.
        fx.Transform.Position = new Vector3(0f, 1.6f, 8f);
        fx.MaxParticles = 300;
        fx.Shape.Type = ParticleShapeType.Sphere;
        fx.Shape.Radius = 0.5f;
        fx.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        fx.StartSpeed = new MinMaxCurve(2f, 5f);
        fx.StartSize = new MinMaxCurve(0.15f, 0.3f);
        fx.GravityModifier = 0.3f;
        // At 60 a second and at most 0.8 s of life, about 48 are alive at once, well under the
        // limit of 300.
        fx.RateOverTime = 60f;
        fx.StartColor = new Color(1f, 0.9f, 0.4f);
        fx.SizeOverLifetimeEnabled = true;
        // The curve falls from 1 to 0 over the particle's life, so sparkles shrink away and do not
        // vanish at full size.
        fx.SizeOverLifetime = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.Material = new Material(MaterialKind.SoftParticle, "Soft") { MainTexture = SoftCircle() };

        var confetti = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(-2f, 0.5f, 5f);
        confetti.Shape.Type = ParticleShapeType.Cone;
        confetti.Shape.Angle = 38f;
        confetti.Shape.Radius = 0.6f;
        confetti.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        confetti.StartLifetime = new MinMaxCurve(1f, 1.6f);
        confetti.StartSpeed = new MinMaxCurve(6f, 11f);
        confetti.StartSize3D = true;
        confetti.StartSizeX = new MinMaxCurve(0.12f, 0.22f);
        confetti.StartSizeY = new MinMaxCurve(0.03f, 0.05f);
        confetti.StartSizeZ = new MinMaxCurve(0.12f, 0.22f);
        confetti.StartRotation3D = true;
        confetti.StartRotationX = confetti.StartRotationY = confetti.StartRotationZ = new MinMaxCurve(0f, 2f * MathF.PI);
        confetti.GravityModifier = 1.3f;
        // No steady stream: the confetti comes from the burst of 150 at time 0.
        confetti.RateOverTime = 0f;
        confetti.Bursts.Add(new ParticleBurst(0f, 150));
        confetti.Duration = 1f;
        // Five colour keys spaced 0.25 apart, with randomColor choosing among them; the single
        // alpha key of 1 keeps the pieces opaque.
        confetti.StartColor = new MinMaxGradient(new Gradient(
            new[] { new GradientColorKey(new Color(1f, 0.85f, 0.2f), 0f), new GradientColorKey(new Color(0.3f, 0.9f, 0.4f), 0.25f), new GradientColorKey(new Color(0.3f, 0.6f, 1f), 0.5f), new GradientColorKey(new Color(1f, 0.4f, 0.4f), 0.75f), new GradientColorKey(new Color(0.7f, 0.4f, 1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f) }), randomColor: true);
        confetti.RenderMode = ParticleRenderMode.Mesh;
        confetti.Mesh = cube;
        confetti.Material = new Material(MaterialKind.Transparent, "Confetti") { Color = Color.White };
        confetti.SimulationSpace = ParticleSimulationSpace.World;
    }

    /// <summary>
    /// Makes a root object, so the local position is also the world position. The rotation is
    /// nullable because a default Quaternion is all zeros and not a valid rotation; leaving it out
    /// gives Identity.
    /// </summary>
    private static void Part(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Quaternion? rot = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = rot ?? Quaternion.Identity;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }

    /// <summary>
    /// Eight triangles over six corners. Each face gets its own three vertices, 24 in all, because
    /// shared corners would have their normals averaged and the crystal would look rounded.
    /// </summary>
    private static Mesh Octahedron()
    {
        Vector3[] c = { new(0, 0.5f, 0), new(0, -0.5f, 0), new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0, 0.5f), new(0, 0, -0.5f) };
        // Each triple is ordered so that the cross product of its first two edges points outwards,
        // as in 0, 4, 2, which gives (+, +, +). Swapping two indices would turn that face inside
        // out.
        int[] faces = { 0, 4, 2, 0, 3, 4, 0, 5, 3, 0, 2, 5, 1, 2, 4, 1, 4, 3, 1, 3, 5, 1, 5, 2 };
        var v = new Vector3[faces.Length];
        var t = new int[faces.Length];
        for (int i = 0; i < faces.Length; i++) { v[i] = c[faces[i]]; t[i] = i; }
        var m = new Mesh("Crystal") { Vertices = v, Triangles = t };
        // Normals and bounds are worked out from the vertices and triangles, so both must be set
        // before these calls.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Draws 4 by 4 squares of 16 pixels, with dark lines along their left and lower-index edges.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(64, 64) { Name = "Checker", Filter = TextureFilter.Trilinear, AnisoLevel = 4 };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The parity of column plus row picks the shade: pixel (17, 3) is in column 1, row
                // 0, so it gets 170.
                byte g = (byte)((((x / 16) + (y / 16)) % 2 == 0) ? 235 : 170);
                // Comes after the shade so that the line wins: pixel (16, 3) ends as 120.
                if (x % 16 == 0 || y % 16 == 0) g = 120;
                t.SetPixel(x, y, new Color32(g, g, g));
            }
        // Gives up the readable pixel copy, so all SetPixel calls must come before this.
        t.Apply(makeNoLongerReadable: true);
        return t;
    }

    /// <summary>
    /// A vertical gradient; the four columns are identical. The wrap is clamped so that the top
    /// colour doesn't bleed into the bottom.
    /// </summary>
    private static Texture2D SkyGradient()
    {
        var t = new Texture2D(4, 64, mipmaps: false) { Name = "SkyGradient", Wrap = TextureWrap.Clamp };
        var low = new Color(0.98f, 0.84f, 0.92f);
        var high = new Color(0.45f, 0.65f, 1f);
        for (int y = 0; y < 64; y++)
        {
            // Dividing by 63, not 64, makes the last row exactly 1.
            float v = y / 63f;
            // The lower half stays flat, then blends towards the high colour: row 47 has v = 0.746
            // and a factor of 0.54. The factor reaches 1 at v of about 0.955, shortly before the
            // top.
            var c = v < 0.5f ? low : Color.Lerp(low, high, (v - 0.5f) * 2.2f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// White in each pixel with only alpha fading, so the particle's tint is kept and no dark
    /// fringe appears at the edge.
    /// </summary>
    private static Texture2D SoftCircle()
    {
        var t = new Texture2D(64, 64, mipmaps: false) { Name = "Soft", Wrap = TextureWrap.Clamp };
        for (int i = 0; i < 64; i++)
            for (int j = 0; j < 64; j++)
            {
                // Samples pixel centres and maps them to -1..1, which keeps the disc symmetric:
                // index 0 gives -0.984 and index 63 gives 0.984.
                float u = (j + 0.5f) / 64f * 2f - 1f, v = (i + 0.5f) / 64f * 2f - 1f;
                // 1 at the centre, 0 from radius 1 outwards; without the clamp the corners would
                // go negative and wrap in the byte cast.
                float c = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
                // Smoothstep eases the fade at both ends: halfway out c is 0.5, the curve gives
                // 0.5 and alpha is 127.
                t.SetPixel(j, i, new Color32(255, 255, 255, (byte)(c * c * (3f - 2f * c) * 255f)));
            }
        t.Apply();
        return t;
    }
}
