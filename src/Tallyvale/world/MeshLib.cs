using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// Shared meshes (primitives, cone, crystal, white quad), mesh combining and the two ways of placing meshes as scene
/// objects. Every mesh is built once per context and shared; callers must not modify shared meshes.
/// </summary>
public static class MeshLib
{
    private sealed class Cache
    {
        public readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
        public Mesh? Cone, Crystal, WhiteQuad;
    }

    private static Cache State => EngineContext.Current.Get<Cache>();

    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Capsule => Get(PrimitiveType.Capsule);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Quad => Get(PrimitiveType.Quad);

    public static Mesh Get(PrimitiveType kind)
    {
        var cache = State.Primitives;
        if (!cache.TryGetValue(kind, out var mesh))
        {
            mesh = Primitives.Create(kind);
            if (kind == PrimitiveType.Sphere)
            {
                mesh.LowDetail = Scenery.MidSphere;
                mesh.LowDetailBelowPixels = SphereMidBelowPixels;
            }
            cache[kind] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Bounding radius on screen, in pixels, under which the 10 by 6 sphere's outline is within about a pixel of the
    /// 12 by 8 one's: they differ by up to 5 % of the radius, and the bounding radius is √3 times the radius.
    /// </summary>
    public const float SphereMidBelowPixels = 32f;

    /// <summary>
    /// The triangles of mesh that face some point of the box from where it is placed by at least one of placements:
    /// seen from anywhere in the box the others are back faces, so drawing only these gives the same picture. Unused
    /// vertices are dropped; the bounds stay those of the whole mesh.
    /// </summary>
    public static Mesh FacingPart(Mesh mesh, IReadOnlyList<Matrix4x4> placements, Vector3 boxMin, Vector3 boxMax, string name)
    {
        var v = mesh.Vertices;
        var corners = new Vector3[8];
        for (int c = 0; c < 8; c++)
            corners[c] = new Vector3((c & 1) == 0 ? boxMin.X : boxMax.X, (c & 2) == 0 ? boxMin.Y : boxMax.Y, (c & 4) == 0 ? boxMin.Z : boxMax.Z);
        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        var kept = new List<int>();
        var subs = new int[mesh.SubMeshCount][];
        for (int s = 0; s < subs.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            var keep = new List<int>(tris.Length);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (!FacesBox(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], placements, corners)) continue;
                for (int k = 0; k < 3; k++)
                {
                    int o = tris[i + k];
                    if (remap[o] < 0) { remap[o] = kept.Count; kept.Add(o); }
                    keep.Add(remap[o]);
                }
            }
            subs[s] = keep.ToArray();
        }
        static T[] Pick<T>(T[] all, List<int> at) => all.Length == 0 ? all : at.Select(i => all[i]).ToArray();
        var part = new Mesh(name)
        {
            Vertices = Pick(v, kept), Normals = Pick(mesh.Normals, kept), UV = Pick(mesh.UV, kept), Colors = Pick(mesh.Colors, kept),
            SubMeshCount = subs.Length,
        };
        for (int s = 0; s < subs.Length; s++) part.SetTriangles(subs[s], s);
        part.Bounds = mesh.Bounds;
        return part;
    }

    // Whether the triangle's front side faces one of the corners (the half-space of eyes that see a front face is
    // convex, so a box sees it only if a corner does) under one of the placements. A mirroring placement turns it.
    private static bool FacesBox(Vector3 a, Vector3 b, Vector3 c, IReadOnlyList<Matrix4x4> placements, Vector3[] corners)
    {
        foreach (var m in placements)
        {
            Vector3 wa = Vector3.Transform(a, m), wb = Vector3.Transform(b, m), wc = Vector3.Transform(c, m);
            var n = Vector3.Cross(wb - wa, wc - wa);
            if (m.GetDeterminant() < 0f) n = -n;
            if (n.LengthSquared() < 1e-20f) continue;
            foreach (var e in corners)
                if (Vector3.Dot(n, e - wa) > 0f) return true;
        }
        return false;
    }

    /// <summary>A copy of the quad with white vertex colours, for shaders that multiply by vertex colour.</summary>
    public static Mesh WhiteQuad
    {
        get
        {
            var s = State;
            if (s.WhiteQuad is not null) return s.WhiteQuad;
            var m = Quad.Clone("TV_WhiteQuad");
            var colors = new Color32[m.VertexCount];
            Array.Fill(colors, Color32.White);
            m.Colors = colors;
            return s.WhiteQuad = m;
        }
    }

    /// <summary>7-sided cone, base radius 0.5 on y = 0, apex (0, 1, 0), flat shaded with a base cap.</summary>
    public static Mesh Cone
    {
        get
        {
            var s = State;
            if (s.Cone is not null) return s.Cone;
            var v = new List<Vector3>(42);
            static Vector3 P(float t) => new(0.5f * MathF.Cos(t), 0f, 0.5f * MathF.Sin(t));
            for (int i = 0; i < 7; i++)
            {
                float a = i * 2f * MathF.PI / 7f, b = (i + 1) * 2f * MathF.PI / 7f;
                v.Add(P(a)); v.Add(new Vector3(0f, 1f, 0f)); v.Add(P(b));
                v.Add(P(a)); v.Add(P(b)); v.Add(Vector3.Zero);
            }
            return s.Cone = Build("TV_Cone", v.ToArray(), Sequence(v.Count));
        }
    }

    /// <summary>Octahedron with corners at ±0.5 on each axis, flat shaded.</summary>
    public static Mesh Crystal
    {
        get
        {
            var s = State;
            if (s.Crystal is not null) return s.Crystal;
            Vector3[] c =
            {
                new(0, 0.5f, 0), new(0, -0.5f, 0), new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0, 0.5f), new(0, 0, -0.5f),
            };
            int[] faces = { 0, 4, 2, 0, 3, 4, 0, 5, 3, 0, 2, 5, 1, 2, 4, 1, 4, 3, 1, 3, 5, 1, 5, 2 };
            var v = faces.Select(i => c[i]).ToArray();
            return s.Crystal = Build("TV_Crystal", v, Sequence(v.Length));
        }
    }

    private static int[] Sequence(int n) => Enumerable.Range(0, n).ToArray();

    private static Mesh Build(string name, Vector3[] vertices, int[] triangles)
    {
        var m = new Mesh(name) { Vertices = vertices };
        m.SetTriangles(triangles, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// One mesh with subMeshCount sub-meshes; sub-mesh i holds exactly the parts whose index is i (possibly none).
    /// Attributes are carried over and normals are not recomputed, so smooth and flat parts keep their shading.
    /// </summary>
    public static Mesh Combine(string name, int subMeshCount, IReadOnlyList<MeshPart> parts)
    {
        var layers = new List<CombineInstance>(subMeshCount);
        var group = new List<CombineInstance>();
        for (int i = 0; i < subMeshCount; i++)
        {
            group.Clear();
            foreach (var p in parts)
                if (p.SubMesh == i) group.Add(new CombineInstance(p.Mesh, p.Matrix, 0));
            // Every sub-mesh of a source part goes in; the primitives have one.
            ExpandSubMeshes(group);
            layers.Add(new CombineInstance(Mesh.Combine(group, mergeSubMeshes: true, useMatrices: true, name: name), Matrix4x4.Identity, 0));
        }
        var result = Mesh.Combine(layers, mergeSubMeshes: false, useMatrices: false, name: name);
        result.SubMeshCount = Math.Max(1, subMeshCount);
        result.RecalculateBounds();
        return result;
    }

    private static void ExpandSubMeshes(List<CombineInstance> group)
    {
        for (int k = group.Count - 1; k >= 0; k--)
        {
            var g = group[k];
            for (int s = g.Mesh.SubMeshCount - 1; s >= 1; s--) group.Insert(k + 1, new CombineInstance(g.Mesh, g.Transform, s));
        }
    }

    /// <summary>A child object showing mesh with one material.</summary>
    public static Transform Part(Transform parent, Mesh mesh, Material material, Vector3 localPos, Vector3 localScale,
        bool castShadows, string name) =>
        Part(parent, mesh, material, localPos, localScale, Quaternion.Identity, castShadows, name);

    public static Transform Part(Transform parent, Mesh mesh, Material material, Vector3 localPos, Vector3 localScale,
        Quaternion localRot, bool castShadows, string name)
    {
        var obj = new SceneObject(name, parent);
        var t = obj.Transform;
        t.LocalPosition = localPos;
        t.LocalRotation = localRot;
        t.LocalScale = localScale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        r.ReceiveShadows = true;
        return t;
    }

    /// <summary>A child object showing mesh with a material per sub-mesh, at unit scale and no rotation.</summary>
    public static Transform Part(Transform parent, Mesh mesh, Material[] materials, Vector3 localPos, bool castShadows, string name)
    {
        var t = Part(parent, mesh, materials[0], localPos, Vector3.One, Quaternion.Identity, castShadows, name);
        t.SceneObject.GetComponent<MeshRenderer>()!.Materials = materials;
        return t;
    }

    /// <summary>An empty child object, a joint to rotate parts about.</summary>
    public static Transform Pivot(Transform parent, Vector3 localPos, string name)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = localPos;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return t;
    }
}
