using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The nature pieces along the road (unicorns, lakes with lilies and ducks, the river) and the backdrop rainbow.
/// Unicorn, duck and rainbow are one shared mesh each with a sub-mesh per material.
/// </summary>
public static class Nature
{
    /// <summary>Unicorn body colours.</summary>
    public static readonly Color[] Pastels =
    {
        new(1f, 1f, 1f, 1f), new(1f, 0.86f, 0.93f, 1f), new(0.9f, 0.86f, 1f, 1f), new(0.85f, 0.97f, 0.93f, 1f),
    };

    /// <summary>Unicorn mane and tail colours, used in rotating order.</summary>
    public static readonly Color[] Mane =
    {
        new(1f, 0.49f, 0.71f, 1f), new(0.71f, 0.48f, 1f, 1f), new(0.43f, 0.78f, 1f, 1f), new(1f, 0.88f, 0.4f, 1f),
    };

    private static readonly Color[] RainbowBands =
    {
        new(1f, 0.42f, 0.5f, 1f), new(1f, 0.66f, 0.35f, 1f), new(1f, 0.92f, 0.45f, 1f),
        new(0.5f, 0.9f, 0.55f, 1f), new(0.45f, 0.75f, 1f, 1f), new(0.72f, 0.55f, 1f, 1f),
    };

    private sealed class Cache
    {
        public Mesh? Unicorn, Duck, Rainbow;
    }

    private static Cache State => EngineContext.Current.Get<Cache>();

    public static MeshPart P(Mesh mesh, Vector3 pos, Vector3 scale, int subMesh, Quaternion? rot = null) =>
        new(mesh, pos, scale, subMesh, rot);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector3 U(float s) => new(s, s, s);
    private static Material Lit(Color c, float s) => MaterialLib.Lit(c, s);
    private static Material Glow(Color c) => MaterialLib.Unlit(c);
    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>The unicorn, head toward −z, standing on y = 0.</summary>
    public static Mesh UnicornMesh
    {
        get
        {
            var s = State;
            if (s.Unicorn is not null) return s.Unicorn;
            var ls = Scenery.LowSphere;
            var lc = Scenery.LowCylinder;
            var cone = MeshLib.Cone;
            var parts = new List<MeshPart>
            {
                P(ls, V(0, 0.8f, 0.05f), V(0.95f, 0.82f, 1.3f), 0),
                P(ls, V(0, 1.25f, -0.5f), V(0.45f, 0.7f, 0.45f), 0, Transform.Euler(-28, 0, 0)),
                P(ls, V(0, 1.72f, -0.72f), V(0.78f, 0.74f, 0.8f), 0),
                P(ls, V(0, 1.56f, -1.06f), V(0.5f, 0.42f, 0.42f), 0),
                P(ls, V(-0.1f, 1.58f, -1.26f), U(0.06f), 3),
                P(ls, V(0.1f, 1.58f, -1.26f), U(0.06f), 3),
                P(ls, V(-0.22f, 1.82f, -1f), U(0.16f), 2),
                P(ls, V(0.22f, 1.82f, -1f), U(0.16f), 2),
                P(ls, V(-0.25f, 1.86f, -1.07f), U(0.055f), 0),
                P(ls, V(0.19f, 1.86f, -1.07f), U(0.055f), 0),
                P(ls, V(-0.33f, 1.64f, -0.95f), V(0.1f, 0.06f, 0.07f), 3),
                P(ls, V(0.33f, 1.64f, -0.95f), V(0.1f, 0.06f, 0.07f), 3),
                P(cone, V(0, 2.02f, -0.86f), V(0.15f, 0.55f, 0.15f), 1, Transform.Euler(-25, 0, 0)),
                P(cone, V(-0.24f, 1.98f, -0.6f), V(0.11f, 0.24f, 0.08f), 0, Transform.Euler(0, 0, 15)),
                P(cone, V(0.24f, 1.98f, -0.6f), V(0.11f, 0.24f, 0.08f), 0, Transform.Euler(0, 0, -15)),
            };
            Vector3[] mane = { V(0, 2.06f, -0.5f), V(0, 1.88f, -0.34f), V(0, 1.66f, -0.24f), V(0, 1.42f, -0.16f) };
            for (int i = 0; i < 4; i++) parts.Add(P(ls, mane[i], U(0.32f - 0.02f * i), 4 + i));
            parts.Add(P(ls, V(0, 2.08f, -0.74f), V(0.26f, 0.16f, 0.22f), 4));
            Vector3[] tail = { V(0, 1f, 0.68f), V(0, 0.82f, 0.84f), V(0, 0.64f, 0.9f), V(0, 0.48f, 0.86f) };
            for (int j = 0; j < 4; j++) parts.Add(P(ls, tail[j], U(0.32f - 0.03f * j), 4 + j));
            Vector2[] feet = { new(-0.24f, -0.38f), new(0.24f, -0.38f), new(-0.24f, 0.42f), new(0.24f, 0.42f) };
            foreach (var f in feet) parts.Add(P(lc, V(f.X, 0.27f, f.Y), U(0.23f), 0));
            foreach (var f in feet) parts.Add(P(lc, V(f.X, 0.06f, f.Y), V(0.25f, 0.06f, 0.25f), 1));
            s.Unicorn = MeshLib.Combine("TV_Unicorn", 8, parts);
            // From afar the same parts of far spheres; the body, the largest part, is about a third of the whole.
            var far = parts.ConvertAll(p => p.Mesh.LowDetail is { } l ? new MeshPart(l, p.Position, p.Scale, p.SubMesh, p.Rotation) : p);
            s.Unicorn.LowDetail = MeshLib.Combine("TV_Unicorn_Far", 8, far);
            s.Unicorn.LowDetailBelowPixels = Scenery.FarSphereBelowPixels * 1.6f;
            s.Unicorn.LowDetail.LowDetail = MeshLib.Combine("TV_Unicorn_Tiny", 8, TinyUnicornParts(parts));
            s.Unicorn.LowDetail.LowDetailBelowPixels = TinyUnicornBelowPixels;
            return s.Unicorn;
        }
    }

    /// <summary>
    /// Bounding radius on screen, in pixels, under which the smallest unicorn looks like the far one: its dropped
    /// 6 cm dots and octahedron balls (under 7 cm off) stay within about a pixel of a figure 1.6 m in radius.
    /// </summary>
    public const float TinyUnicornBelowPixels = 20f;

    /// <summary>
    /// The unicorn for a few dozen pixels: no dots (eye glints, nostrils), octahedra for the small balls, the far
    /// sphere for body and head, four-sided legs and hooves.
    /// </summary>
    private static List<MeshPart> TinyUnicornParts(List<MeshPart> parts)
    {
        var tiny = new List<MeshPart>(parts.Count);
        foreach (var p in parts)
        {
            float size = MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z));
            if (size < 0.07f) continue;
            Mesh m = p.Mesh;
            if (ReferenceEquals(m, Scenery.LowSphere)) m = size <= 0.35f ? Scenery.TinySphere : Scenery.FarSphere;
            else if (ReferenceEquals(m, Scenery.LowCylinder)) m = Scenery.TinyPrism;
            tiny.Add(new MeshPart(m, p.Position, p.Scale, p.SubMesh, p.Rotation));
        }
        return tiny;
    }

    /// <summary>The duck, looking toward −z.</summary>
    public static Mesh DuckMesh
    {
        get
        {
            var s = State;
            if (s.Duck is not null) return s.Duck;
            var ls = Scenery.LowSphere;
            var parts = new[]
            {
                P(ls, V(0, 0.15f, 0), V(0.5f, 0.36f, 0.62f), 0),
                P(ls, V(0, 0.44f, -0.18f), U(0.32f), 0),
                P(ls, V(0, 0.3f, 0.26f), V(0.2f, 0.18f, 0.2f), 0),
                P(ls, V(0, 0.41f, -0.36f), V(0.16f, 0.07f, 0.16f), 1),
                P(ls, V(-0.09f, 0.5f, -0.3f), U(0.06f), 2),
                P(ls, V(0.09f, 0.5f, -0.3f), U(0.06f), 2),
            };
            return s.Duck = MeshLib.Combine("TV_Duck", 3, parts);
        }
    }

    /// <summary>Six concentric half-ring bands of outer radius 1 down to 0.82 in the x-y plane, visible from both sides.</summary>
    public static Mesh RainbowMesh
    {
        get
        {
            var s = State;
            if (s.Rainbow is not null) return s.Rainbow;
            const int Steps = 40, Bands = 6, PerBand = 2 * (Steps + 1);
            var v = new Vector3[Bands * PerBand];
            var n = new Vector3[v.Length];
            var mesh = new Mesh("TV_Rainbow");
            var tris = new int[Bands][];
            for (int i = 0; i < Bands; i++)
            {
                float a = 1f - 0.03f * i, b = a - 0.03f;
                int start = i * PerBand;
                for (int j = 0; j <= Steps; j++)
                {
                    float th = j * MathF.PI / Steps, c = MathF.Cos(th), sn = MathF.Sin(th);
                    v[start + 2 * j] = new Vector3(b * c, b * sn, 0f);
                    v[start + 2 * j + 1] = new Vector3(a * c, a * sn, 0f);
                    n[start + 2 * j] = n[start + 2 * j + 1] = new Vector3(0f, 0f, -1f);
                }
                var t = new int[Steps * 12];
                for (int q = 0; q < Steps; q++)
                {
                    int c = start + 2 * q, k = q * 12;
                    t[k] = c; t[k + 1] = c + 1; t[k + 2] = c + 2;
                    t[k + 3] = c + 1; t[k + 4] = c + 3; t[k + 5] = c + 2;
                    t[k + 6] = c; t[k + 7] = c + 2; t[k + 8] = c + 1;
                    t[k + 9] = c + 1; t[k + 10] = c + 2; t[k + 11] = c + 3;
                }
                tris[i] = t;
            }
            mesh.Vertices = v;
            mesh.Normals = n;
            mesh.SubMeshCount = Bands;
            for (int i = 0; i < Bands; i++) mesh.SetTriangles(tris[i], i);
            mesh.RecalculateBounds();
            return s.Rainbow = mesh;
        }
    }

    /// <summary>Glowing band colours from red outside to violet inside.</summary>
    public static Material[] RainbowMaterials()
    {
        var m = new Material[RainbowBands.Length];
        for (int i = 0; i < m.Length; i++) m[i] = Glow(RainbowBands[i]);
        return m;
    }

    /// <summary>A pastel unicorn with a rainbow mane that hops now and then.</summary>
    public static void BuildUnicorn(Transform root, Rng rng)
    {
        var mats = new Material[8];
        mats[0] = Lit(Pastels[rng.Next(4)], 0.35f);
        mats[1] = Lit(C(1f, 0.8f, 0.25f), 0.85f);
        mats[2] = Lit(C(0.08f, 0.07f, 0.14f), 0.9f);
        mats[3] = Lit(C(1f, 0.62f, 0.75f), 0.3f);
        int m = rng.Next(4);
        for (int i = 0; i < 4; i++) mats[4 + i] = Lit(Mane[(m + i) % 4], 0.4f);
        var part = MeshLib.Part(root, UnicornMesh, mats, Vector3.Zero, true, "Unicorn");
        part.SceneObject.AddComponent<Prance>().Seed(rng.Value() * 10f, 0.25f, 4.2f);
    }

    /// <summary>Water, glowing in themes that want it.</summary>
    private static Material WaterMaterial(Theme t) => t.WaterGlow ? Glow(t.Water) : Lit(t.Water, 0.92f);

    /// <summary>A round lake with its shore; with lilies also lily pads and one to three paddling ducks.</summary>
    public static void BuildLake(Transform root, Theme t, float radius, Rng rng)
    {
        float d2 = 2f * radius;
        MeshLib.Part(root, Scenery.LowCylinder, Lit(t.Bank, 0.1f), V(0, -0.17f, 0), V(d2 + 1.1f, 0.03f, d2 + 1.1f), false, "Shore");
        MeshLib.Part(root, Scenery.LowCylinder, WaterMaterial(t), V(0, -0.14f, 0), V(d2, 0.03f, d2), false, "Water");
        if (!t.Lilies) return;
        var pad = Lit(t.PropB, 0.4f);
        for (int i = 0; i < 4; i++)
        {
            float r1 = rng.Value(), r2 = rng.Value();
            float angle = 2f * MathF.PI * r1, d = (0.45f + 0.4f * r2) * radius;
            MeshLib.Part(root, Scenery.LowCylinder, pad, V(d * MathF.Cos(angle), -0.1f, d * MathF.Sin(angle)),
                V(0.55f, 0.01f, 0.55f), false, "LilyPad");
        }
        var duckMats = new[] { Lit(C(1f, 0.86f, 0.25f), 0.5f), Lit(C(1f, 0.55f, 0.15f), 0.5f), Lit(C(0.08f, 0.07f, 0.14f), 0.9f) };
        int count = rng.Range(1, 4);
        for (int i = 0; i < count; i++)
        {
            float r = rng.Value();
            var duck = MeshLib.Part(root, DuckMesh, duckMats, V((i - 1) * 0.7f, -0.14f, (r - 0.5f) * radius * 0.6f), false, "Duck");
            duck.LocalScale = U(1.1f);
            duck.SceneObject.AddComponent<Paddle>().Seed(rng.Value() * 10f, 0.35f * radius);
        }
    }

    /// <summary>A straight river along the segment with two banks and ripples drifting toward −z.</summary>
    public static void BuildRiver(Transform root, Theme t, float length, float width)
    {
        MeshLib.Part(root, MeshLib.Cube, WaterMaterial(t), V(0, -0.17f, 0), V(width, 0.04f, length), false, "River");
        var bank = Lit(t.Bank, 0.1f);
        MeshLib.Part(root, MeshLib.Cube, bank, V(-(width / 2f + 0.25f), -0.17f, 0), V(0.6f, 0.07f, length), false, "Bank");
        MeshLib.Part(root, MeshLib.Cube, bank, V(width / 2f + 0.25f, -0.17f, 0), V(0.6f, 0.07f, length), false, "Bank");
        var ripple = t.WaterGlow
            ? Glow(Color.LerpUnclamped(t.Water, new Color(3f, 2.6f, 1f, 1f), 0.5f))
            : Lit(Color.LerpUnclamped(t.Water, Color.White, 0.65f), 0.9f);
        var ripples = new SceneObject("Ripples", root).Transform;
        for (int j = 0; j < 5; j++)
        {
            MeshLib.Part(ripples, Scenery.LowSphere, ripple,
                V(((j % 3) - 1) * width * 0.25f, -0.15f, (j + 0.5f) * length / 5f - length / 2f), V(0.7f, 0.02f, 0.14f), false, "Ripple");
        }
        ripples.SceneObject.AddComponent<Flow>().Init(length, 2.2f);
    }
}
