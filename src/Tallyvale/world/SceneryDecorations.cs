using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The small roadside decorations, the bunting lines and the balloon clusters. Every kind is one shared mesh with a
/// sub-mesh per material; the theme comes in only through the materials chosen at placement.
/// </summary>
public static partial class Scenery
{

    private sealed class DecoCache
    {
        public readonly Dictionary<DecoKind, Mesh> Decos = new();
        public Mesh? Bunting, Balloons;
    }

    private static DecoCache Decor => EngineContext.Current.Get<DecoCache>();

    public static MeshPart P(Mesh mesh, Vector3 pos, Vector3 scale, int subMesh, Quaternion? rot = null) =>
        new(mesh, pos, scale, subMesh, rot);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector3 U(float s) => new(s, s, s);
    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>Kinds outside the enumeration are built as ember stones.</summary>
    private static DecoKind Known(DecoKind kind) => Enum.IsDefined(kind) ? kind : DecoKind.EmberStone;

    /// <summary>The shared mesh of one decoration kind.</summary>
    public static Mesh DecoMesh(DecoKind kind)
    {
        kind = Known(kind);
        var cache = Decor.Decos;
        if (cache.TryGetValue(kind, out var mesh)) return mesh;
        var (count, parts) = DecoParts(kind);
        mesh = MeshLib.Combine("TV_Deco_" + kind, count, parts);
        if (kind == DecoKind.Bollard)
        {
            // Six sides and the far ball differ from the near ones by under 2 cm on a bollard 0.6 m in radius; the
            // four-sided one with an octahedron ball by under 6 cm.
            mesh.LowDetail = MeshLib.Combine("TV_Deco_Bollard_Far", count, parts.ConvertAll(q => Coarser(q, FarSphere, FarPrism)));
            mesh.LowDetailBelowPixels = BollardFarBelowPixels;
            mesh.LowDetail.LowDetail = MeshLib.Combine("TV_Deco_Bollard_Tiny", count, parts.ConvertAll(q => Coarser(q, TinySphere, TinyPrism)));
            mesh.LowDetail.LowDetailBelowPixels = BollardTinyBelowPixels;
        }
        cache[kind] = mesh;
        return mesh;
    }

    /// <summary>On-screen radii under which the bollard's far and tiny stand-ins are within about a pixel of the level above.</summary>
    public const float BollardFarBelowPixels = 30f, BollardTinyBelowPixels = 10f;

    private static (int, List<MeshPart>) DecoParts(DecoKind kind)
    {
        var ls = LowSphere;
        var lc = LowCylinder;
        var cone = MeshLib.Cone;
        var crystal = MeshLib.Crystal;
        var p = new List<MeshPart>();
        switch (kind)
        {
            case DecoKind.Flowers:
            {
                p.Add(P(ls, Vector3.Zero, V(1.3f, 0.35f, 0.9f), 0));
                Vector2[] spots = { new(-0.35f, 0.1f), new(0.1f, -0.2f), new(0.4f, 0.15f), new(-0.05f, 0.3f), new(0.25f, -0.35f) };
                for (int k = 0; k < spots.Length; k++)
                {
                    float x = spots[k].X, z = spots[k].Y, h = 0.32f + 0.08f * (k % 3);
                    p.Add(P(lc, V(x, h / 2f, z), V(0.05f, h / 2f, 0.05f), 0));
                    p.Add(P(ls, V(x, h, z), V(0.3f, 0.1f, 0.3f), 1));
                    p.Add(P(ls, V(x, h + 0.04f, z), V(0.12f, 0.08f, 0.12f), 2));
                }
                return (3, p);
            }
            case DecoKind.Bush:
                p.Add(P(ls, V(0, 0.35f, 0), V(1.1f, 0.85f, 1f), 0));
                p.Add(P(ls, V(-0.5f, 0.25f, 0.1f), V(0.75f, 0.6f, 0.7f), 0));
                p.Add(P(ls, V(0.5f, 0.22f, -0.05f), V(0.7f, 0.55f, 0.7f), 0));
                foreach (var b in new[] { V(0.1f, 0.78f, -0.3f), V(-0.35f, 0.6f, -0.35f), V(0.45f, 0.5f, -0.3f), V(-0.15f, 0.55f, 0.45f), V(0.35f, 0.7f, 0.2f) })
                    p.Add(P(ls, b, U(0.17f), 1));
                return (2, p);
            case DecoKind.Tuft:
                for (int k = 0; k < 6; k++)
                {
                    float a = 1.05f * k;
                    p.Add(P(cone, V(0.18f * MathF.Cos(a), 0, 0.18f * MathF.Sin(a)), V(0.14f, 0.45f + 0.12f * (k % 3), 0.14f), 0,
                        Transform.Euler(18f * MathF.Sin(a), 0, -18f * MathF.Cos(a))));
                }
                return (1, p);
            case DecoKind.Pebbles:
                p.Add(P(crystal, V(0, 0.12f, 0), V(0.7f, 0.45f, 0.6f), 0, Transform.Euler(0, 20, 0)));
                p.Add(P(crystal, V(0.5f, 0.07f, 0.25f), V(0.4f, 0.3f, 0.35f), 0, Transform.Euler(0, 60, 10)));
                p.Add(P(crystal, V(-0.4f, 0.05f, -0.3f), V(0.3f, 0.22f, 0.3f), 0));
                return (1, p);
            case DecoKind.SnowPile:
                p.Add(P(ls, Vector3.Zero, V(1.4f, 0.6f, 1.1f), 0));
                p.Add(P(ls, V(0.5f, 0, 0.3f), V(0.8f, 0.4f, 0.7f), 0));
                p.Add(P(crystal, V(-0.3f, 0.35f, 0), V(0.25f, 0.6f, 0.25f), 1, Transform.Euler(0, 0, 12)));
                return (2, p);
            case DecoKind.Snowman:
                p.Add(P(ls, V(0, 0.38f, 0), U(0.8f), 0));
                p.Add(P(ls, V(0, 0.95f, 0), U(0.58f), 0));
                p.Add(P(ls, V(0, 1.38f, 0), U(0.42f), 0));
                p.Add(P(lc, V(0, 1.6f, 0), V(0.48f, 0.03f, 0.48f), 1));
                p.Add(P(lc, V(0, 1.74f, 0), V(0.3f, 0.14f, 0.3f), 1));
                p.Add(P(ls, V(-0.08f, 1.44f, -0.18f), U(0.06f), 1));
                p.Add(P(ls, V(0.08f, 1.44f, -0.18f), U(0.06f), 1));
                p.Add(P(ls, V(0, 1f, -0.28f), U(0.07f), 1));
                p.Add(P(ls, V(0, 0.85f, -0.26f), U(0.07f), 1));
                p.Add(P(cone, V(0, 1.36f, -0.2f), V(0.08f, 0.22f, 0.08f), 2, Transform.Euler(-90, 0, 0)));
                p.Add(P(lc, V(0, 1.2f, 0), V(0.46f, 0.05f, 0.46f), 2));
                return (3, p);
            case DecoKind.CandyCane:
                for (int k = 0; k < 7; k++) p.Add(P(lc, V(0, 0.12f + 0.24f * k, 0), V(0.2f, 0.12f, 0.2f), k % 2));
                for (int i = 0; i < 5; i++)
                {
                    float a = (i + 0.5f) / 5f * MathF.PI;
                    p.Add(P(lc, V(0.22f - 0.22f * MathF.Cos(a), 1.68f + 0.22f * MathF.Sin(a), 0), V(0.2f, 0.08f, 0.2f), (i + 1) % 2,
                        Transform.Euler(0, 0, -a * Mathf.Rad2Deg)));
                }
                return (2, p);
            case DecoKind.Gumdrops:
                p.Add(P(ls, V(0, 0.18f, 0), U(0.7f), 0));
                p.Add(P(ls, V(0.55f, 0.12f, 0.2f), U(0.5f), 1));
                p.Add(P(ls, V(-0.45f, 0.1f, -0.25f), U(0.45f), 2));
                return (3, p);
            case DecoKind.Bollard:
                p.Add(P(lc, V(0, 0.45f, 0), V(0.26f, 0.45f, 0.26f), 0));
                p.Add(P(lc, V(0, 0.75f, 0), V(0.3f, 0.06f, 0.3f), 1));
                p.Add(P(ls, V(0, 0.95f, 0), U(0.26f), 1));
                return (2, p);
            default:
                p.Add(P(crystal, V(0, 0.18f, 0), V(0.9f, 0.6f, 0.8f), 0, Transform.Euler(0, 30, 0)));
                p.Add(P(crystal, V(0.3f, 0.35f, -0.2f), V(0.22f, 0.4f, 0.22f), 1));
                p.Add(P(crystal, V(-0.35f, 0.1f, 0.25f), V(0.18f, 0.3f, 0.18f), 1));
                return (2, p);
        }
    }

    /// <summary>Adds one decoration of the kind in the theme's colours under root.</summary>
    public static void BuildDeco(Transform root, Theme t, DecoKind kind, Rng rng)
    {
        kind = Known(kind);
        Material Lit(Color c, float s) => MaterialLib.Lit(c, s);
        Color Pick() => Flag(t, rng.Next(t.Flags.Length));
        Material[] mats;
        bool shadows = false;
        switch (kind)
        {
            case DecoKind.Flowers:
                mats = new[] { Lit(t.PropB, 0.2f), Lit(Pick(), 0.4f), Lit(C(1f, 0.86f, 0.3f), 0.4f) };
                break;
            case DecoKind.Bush:
            {
                var leaf = rng.Next(2) == 0 ? t.PropA : t.PropB;
                mats = new[] { Lit(leaf, 0.2f), Lit(Pick(), 0.5f) };
                shadows = true;
                break;
            }
            case DecoKind.Tuft:
                mats = new[] { Lit(t.DecoGrass, 0.2f) };
                break;
            case DecoKind.Pebbles:
                mats = new[] { Lit(Color.Lerp(t.GroundA, new Color(0.5f, 0.5f, 0.55f, 1f), 0.55f), 0.3f) };
                break;
            case DecoKind.SnowPile:
                mats = new[] { Lit(Color.White, 0.4f), Lit(t.PropAccent, 0.85f) };
                break;
            case DecoKind.Snowman:
                mats = new[] { Lit(Color.White, 0.35f), Lit(C(0.12f, 0.12f, 0.18f), 0.5f), Lit(Pick(), 0.4f) };
                shadows = true;
                break;
            case DecoKind.CandyCane:
                mats = new[] { Lit(Color.White, 0.7f), Lit(Pick(), 0.7f) };
                shadows = true;
                break;
            case DecoKind.Gumdrops:
                mats = new[] { Lit(Flag(t, 0), 0.75f), Lit(Flag(t, 1), 0.75f), Lit(Flag(t, 2), 0.75f) };
                break;
            case DecoKind.Bollard:
                mats = new[] { Lit(t.PropTrunk, 0.6f), MaterialLib.Unlit(Pick()) };
                break;
            default:
                mats = new[] { Lit(t.PropA, 0.2f), MaterialLib.Unlit(t.PropAccent) };
                break;
        }
        MeshLib.Part(root, DecoMesh(kind), mats, Vector3.Zero, shadows, "Deco");
    }

    /// <summary>Flag colour i, repeating when the theme has fewer; white when it has none.</summary>
    private static Color Flag(Theme t, int i) => t.Flags.Length == 0 ? Color.White : t.Flags[i % t.Flags.Length];

    private static float RopeY(float k) => 2.85f - 1.8f * k * (1f - k);

    /// <summary>
    /// One segment of bunting: a pole at the rear end and a sagging rope with nine pennants to the front end, where
    /// the next segment's pole stands. The length of the first call is kept.
    /// </summary>
    public static Mesh Bunting(float length)
    {
        var cache = Decor;
        if (cache.Bunting is not null) return cache.Bunting;
        var bunting = BuntingLine("TV_Bunting", length, LowCylinder, LowSphere, MeshLib.Cube, 0.035f, 8, MeshLib.Cone);
        // Far off: coarser pole and ball, the rope in fewer straight strands (a little thicker than the square rope,
        // so it looks as wide) and each pennant flat.
        bunting.LowDetail = BuntingLine("TV_Bunting_Far", length, FarPrism, FarSphere, Strand, 0.045f, 4, Pennant);
        bunting.LowDetailBelowPixels = BuntingFarBelowPixels;
        bunting.LowDetail.LowDetail = BuntingLine("TV_Bunting_Tiny", length, TinyPrism, TinySphere, Strand, 0.045f, 2, Pennant);
        bunting.LowDetail.LowDetailBelowPixels = BuntingTinyBelowPixels;
        return cache.Bunting = bunting;
    }

    /// <summary>
    /// On-screen radii under which the far bunting (six-sided pole, far ball, four rope pieces, flat pennants) and the
    /// tiny one (four-sided pole, octahedron ball, two rope pieces) are within about a pixel of the level above: the
    /// rope sags off the straight pieces by 1.4 and 5.6 cm and the ball loses under 2 and 6 cm, on a line 6.3 m in
    /// radius; a flat pennant's outline is within 1 mm of the thin cone's seen at its angle to the road.
    /// </summary>
    public const float BuntingFarBelowPixels = 240f, BuntingTinyBelowPixels = 60f;

    /// <summary>One bunting line of length l from the given pole, ball, rope piece (ropeWidth thick, in ropePieces
    /// straight pieces) and pennant meshes.</summary>
    private static Mesh BuntingLine(string name, float l, Mesh pole, Mesh ball, Mesh rope, float ropeWidth, int ropePieces, Mesh pennant)
    {
        float z0 = -l / 2f;
        var p = new List<MeshPart>
        {
            P(pole, V(0, 1.45f, z0), V(0.12f, 1.45f, 0.12f), 0),
            P(ball, V(0, 2.98f, z0), U(0.26f), 1),
        };
        for (int i = 0; i < ropePieces; i++)
        {
            float k0 = i / (float)ropePieces, k1 = (i + 1) / (float)ropePieces;
            var p0 = V(0, RopeY(k0), z0 + k0 * l);
            var p1 = V(0, RopeY(k1), z0 + k1 * l);
            var d = p1 - p0;
            p.Add(P(rope, (p0 + p1) / 2f, V(ropeWidth, ropeWidth, d.Length() + 0.02f), 0, Transform.LookRotation(d, Vector3.UnitY)));
        }
        for (int j = 0; j < 9; j++)
        {
            float f = (j + 0.5f) / 9f;
            p.Add(P(pennant, V(0, RopeY(f), z0 + f * l), V(0.5f, 0.62f, 0.07f), 1 + j % 3, Transform.Euler(0, 35, 180)));
        }
        return MeshLib.Combine(name, 4, p);
    }

    /// <summary>Pole, then the three flag colours (repeating when the theme has fewer).</summary>
    public static Material[] BuntingMaterials(Theme t) => new[]
    {
        MaterialLib.Lit(t.Pole, 0.5f),
        MaterialLib.Lit(Flag(t, 0), 0.35f),
        MaterialLib.Lit(Flag(t, 1), 0.35f),
        MaterialLib.Lit(Flag(t, 2), 0.35f),
    };

    /// <summary>Three balloons on strings that meet at the ground point under the cluster.</summary>
    public static Mesh Balloons
    {
        get
        {
            var cache = Decor;
            if (cache.Balloons is not null) return cache.Balloons;
            Vector3[] b = { V(-0.45f, 2.3f, 0), V(0.4f, 2.5f, 0.15f), V(0, 2.95f, -0.2f) };
            var p = new List<MeshPart>();
            for (int k = 0; k < 3; k++)
            {
                p.Add(P(LowSphere, b[k], V(0.8f, 0.95f, 0.8f), k + 1));
                p.Add(P(MeshLib.Cone, b[k] - V(0, 0.5f, 0), V(0.14f, 0.12f, 0.14f), k + 1));
                var s = b[k] - V(0, 0.55f, 0);
                p.Add(P(MeshLib.Cube, s / 2f, V(0.02f, 0.02f, s.Length()), 0, Transform.LookRotation(s, Vector3.UnitY)));
            }
            return cache.Balloons = MeshLib.Combine("TV_Balloons", 4, p);
        }
    }

    /// <summary>A bobbing balloon cluster in the theme's flag colours, starting at a random one.</summary>
    public static void BuildBalloons(Transform root, Theme t, Rng rng)
    {
        int a = rng.Next(t.Flags.Length);
        var mats = new Material[4];
        mats[0] = MaterialLib.Lit(C(0.95f, 0.95f, 0.95f), 0.3f);
        for (int i = 1; i <= 3; i++)
        {
            var c = Flag(t, a + i - 1);
            mats[i] = t.GlowBalloons ? MaterialLib.Unlit(c) : MaterialLib.Lit(c, 0.85f);
        }
        var part = MeshLib.Part(root, Balloons, mats, Vector3.Zero, false, "Balloons");
        part.SceneObject.AddComponent<Floater>().Seed(rng.Value() * 10f);
    }
}
