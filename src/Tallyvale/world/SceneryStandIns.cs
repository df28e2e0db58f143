using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The coarse building blocks the scenery's far stand-ins are made of: fewer sides, no faces that are never seen
/// (bottoms on the ground, ends inside other parts), and no zero-area pole triangles.
/// </summary>
public static partial class Scenery
{
    private sealed class CoarseMeshes
    {
        public Mesh? MidSphere, FarSphere, TinySphere, FarPrism, TinyPrism, Strand, Pennant;
    }

    private static CoarseMeshes Coarse => EngineContext.Current.Get<CoarseMeshes>();

    /// <summary>
    /// The low sphere's 6 by 10 shape without its zero-area pole triangles (100 triangles), as the first stand-in of
    /// the 12 by 8 sphere; drawn smaller still, the far sphere.
    /// </summary>
    public static Mesh MidSphere
    {
        get
        {
            var c = Coarse;
            if (c.MidSphere is not null) return c.MidSphere;
            var m = SphereOf("TV_MidSphere", 6, 10, skipFlat: true);
            m.LowDetail = FarSphere;
            m.LowDetailBelowPixels = FarSphereBelowPixels;
            return c.MidSphere = m;
        }
    }

    /// <summary>The far sphere's 4 by 6 shape without its zero-area pole triangles: the same picture, 36 triangles.</summary>
    public static Mesh FarSphere => Coarse.FarSphere ??= SphereOf("TV_FarSphere", 4, 6, skipFlat: true);

    /// <summary>Octahedron of diameter 1 with smooth normals, for balls a few pixels across.</summary>
    public static Mesh TinySphere
    {
        get
        {
            var c = Coarse;
            if (c.TinySphere is not null) return c.TinySphere;
            Vector3[] d = { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
            int[] faces = { 0, 4, 2, 0, 3, 4, 0, 5, 3, 0, 2, 5, 1, 2, 4, 1, 4, 3, 1, 3, 5, 1, 5, 2 };
            var v = d.Select(x => 0.5f * x).ToArray();
            return c.TinySphere = Make("TV_TinySphere", v, d, Outward(v, d, faces));
        }
    }

    /// <summary>6-sided stand-in of the low cylinder (radius 0.5, y from −1 to 1), smooth sides, top cap only.</summary>
    public static Mesh FarPrism => Coarse.FarPrism ??= Prism("TV_FarPrism", 6);

    /// <summary>4-sided stand-in of the low cylinder, smooth sides, top cap only.</summary>
    public static Mesh TinyPrism => Coarse.TinyPrism ??= Prism("TV_TinyPrism", 4);

    /// <summary>A three-sided strand along z from −0.5 to 0.5 inside the unit cube, 0.75 to 0.87 wide seen from any side; no ends.</summary>
    public static Mesh Strand
    {
        get
        {
            var c = Coarse;
            if (c.Strand is not null) return c.Strand;
            var v = new List<Vector3>(12);
            var n = new List<Vector3>(12);
            var t = new List<int>(18);
            for (int k = 0; k < 3; k++)
            {
                float a = k * 2f * MathF.PI / 3f, b = (k + 1) * 2f * MathF.PI / 3f, m = (a + b) / 2f;
                var pa = new Vector3(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), 0f);
                var pb = new Vector3(0.5f * MathF.Cos(b), 0.5f * MathF.Sin(b), 0f);
                var face = new Vector3(MathF.Cos(m), MathF.Sin(m), 0f);
                int s = v.Count;
                v.AddRange(new[] { pa - 0.5f * Vector3.UnitZ, pa + 0.5f * Vector3.UnitZ, pb + 0.5f * Vector3.UnitZ, pb - 0.5f * Vector3.UnitZ });
                n.AddRange(new[] { face, face, face, face });
                t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
            }
            var va = v.ToArray();
            var na = n.ToArray();
            return c.Strand = Make("TV_Strand", va, na, Outward(va, na, t.ToArray()));
        }
    }

    /// <summary>
    /// The cone's middle section as a flat two-sided triangle: base from (−0.5, 0, 0) to (0.5, 0, 0), apex (0, 1, 0).
    /// A thin cone seen across its flat side has the same outline.
    /// </summary>
    public static Mesh Pennant
    {
        get
        {
            var c = Coarse;
            if (c.Pennant is not null) return c.Pennant;
            Vector3 a = new(-0.5f, 0f, 0f), b = new(0.5f, 0f, 0f), top = new(0f, 1f, 0f);
            var v = new[] { a, top, b, a, top, b };
            var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
            return c.Pennant = Make("TV_Pennant", v, n, Outward(v, n, Enumerable.Range(0, 6).ToArray()));
        }
    }

    /// <summary>The part with its low sphere or low cylinder swapped for the given coarser one.</summary>
    private static MeshPart Coarser(MeshPart p, Mesh sphere, Mesh cylinder)
    {
        var m = ReferenceEquals(p.Mesh, LowSphere) ? sphere : ReferenceEquals(p.Mesh, LowCylinder) ? cylinder : p.Mesh;
        return new MeshPart(m, p.Position, p.Scale, p.SubMesh, p.Rotation);
    }

    private static Mesh Prism(string name, int sides)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int k = 0; k <= sides; k++)
        {
            float a = k * 2f * MathF.PI / sides;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v.Add(0.5f * dir - Vector3.UnitY); n.Add(dir);
            v.Add(0.5f * dir + Vector3.UnitY); n.Add(dir);
        }
        for (int k = 0; k < sides; k++)
        {
            int i = 2 * k;
            t.AddRange(new[] { i, i + 1, i + 2, i + 1, i + 3, i + 2 });
        }
        int cap = v.Count;
        for (int k = 0; k < sides; k++)
        {
            float a = k * 2f * MathF.PI / sides;
            v.Add(new Vector3(0.5f * MathF.Cos(a), 1f, 0.5f * MathF.Sin(a))); n.Add(Vector3.UnitY);
        }
        for (int k = 1; k + 1 < sides; k++) t.AddRange(new[] { cap, cap + k, cap + k + 1 });
        var va = v.ToArray();
        var na = n.ToArray();
        return Make(name, va, na, Outward(va, na, t.ToArray()));
    }

    /// <summary>The triangles wound so each one's front faces the way its vertex normals point.</summary>
    private static int[] Outward(Vector3[] v, Vector3[] n, int[] tris)
    {
        var t = (int[])tris.Clone();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return t;
    }
}
