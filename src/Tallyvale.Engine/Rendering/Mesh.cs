using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, colours and texture coordinates per vertex, and one or more sub-meshes of
/// triangle indices (one material each). Front faces wind clockwise seen from the front (left-handed world), so the
/// normal of a triangle (a, b, c) is (b − a) × (c − a). <see cref="Version"/> grows on every change so the backend
/// re-uploads; after editing the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color32[] colors = Array.Empty<Color32>();
    private int[][] subMeshes = { Array.Empty<int>() };

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public string Name { get; set; } = "Mesh";
    public int Version { get; private set; }
    public Bounds Bounds { get; set; }

    /// <summary>A coarser stand-in of the same shape and sub-meshes, drawn instead while the mesh's bounding radius on
    /// screen is below <see cref="LowDetailBelowPixels"/>; null draws this mesh at every size.</summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>The on-screen bounding radius, in pixels, under which <see cref="LowDetail"/> looks the same as this
    /// mesh (what it lacks is then about a pixel or smaller). Renderers may scale it for cheaper quality.</summary>
    public float LowDetailBelowPixels { get; set; }
    public int VertexCount => vertices.Length;

    /// <summary>Vertex positions. Setting replaces the array (kept, not copied).</summary>
    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>One per vertex, or empty.</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] UV { get => uv; set { uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }
    /// <summary>Vertex colours, one per vertex, or empty (then white).</summary>
    public Color32[] Colors { get => colors; set { colors = value ?? Array.Empty<Color32>(); MarkChanged(); } }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            subMeshes = next;
            MarkChanged();
        }
    }

    /// <summary>All triangles of every sub-mesh in order; setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Length == 1) return subMeshes[0];
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            subMeshes = new[] { value ?? Array.Empty<int>() };
            MarkChanged();
        }
    }

    /// <summary>The index array of a sub-mesh (the stored array: call <see cref="MarkChanged"/> after editing it).</summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= subMeshes.Length) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = triangles ?? Array.Empty<int>();
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles: each vertex takes the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                Vector3 f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Normals = n;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy under a new name.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color32[])colors.Clone(),
            subMeshes = subMeshes.Select(s => (int[])s.Clone()).ToArray(),
            Bounds = Bounds,
        };
        return m;
    }

    /// <summary>
    /// Merges parts into a new mesh. Vertices are moved by each part's matrix (normals by its inverse transpose)
    /// unless <paramref name="useMatrices"/> is false. With <paramref name="mergeSubMeshes"/> every part lands in one
    /// sub-mesh; otherwise each part becomes its own sub-mesh, in list order. Every attribute a part carries is kept;
    /// parts without colours get white, without uv get (0, 0). A mirroring matrix keeps faces facing outward.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, bool useMatrices = true, string name = "Combined")
    {
        int total = 0;
        bool anyNormals = false, anyUv = false, anyColors = false;
        foreach (var p in parts)
        {
            total += p.Mesh.VertexCount;
            anyNormals |= p.Mesh.normals.Length > 0;
            anyUv |= p.Mesh.uv.Length > 0;
            anyColors |= p.Mesh.colors.Length > 0;
        }

        var v = new Vector3[total];
        var n = anyNormals ? new Vector3[total] : Array.Empty<Vector3>();
        var t = anyUv ? new Vector2[total] : Array.Empty<Vector2>();
        var c = anyColors ? new Color32[total] : Array.Empty<Color32>();
        var subs = new List<int[]>();
        var merged = new List<int>();
        int baseVertex = 0;

        foreach (var p in parts)
        {
            Mesh src = p.Mesh;
            Matrix4x4 m = useMatrices ? p.Transform : Matrix4x4.Identity;
            Matrix4x4 nm = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < src.VertexCount; i++)
            {
                int k = baseVertex + i;
                v[k] = Vector3.Transform(src.vertices[i], m);
                if (anyNormals)
                {
                    Vector3 sn = i < src.normals.Length ? Vector3.TransformNormal(src.normals[i], nm) : Vector3.UnitY;
                    float len = sn.Length();
                    n[k] = len > 1e-12f ? sn / len : Vector3.UnitY;
                }
                if (anyUv) t[k] = i < src.uv.Length ? src.uv[i] : Vector2.Zero;
                if (anyColors) c[k] = i < src.colors.Length ? src.colors[i] : Color32.White;
            }

            int[] tris = p.SubMeshIndex >= 0 && p.SubMeshIndex < src.SubMeshCount ? src.subMeshes[p.SubMeshIndex] : Array.Empty<int>();
            var moved = new int[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                moved[i] = tris[i] + baseVertex;
                moved[i + 1] = tris[mirrored ? i + 2 : i + 1] + baseVertex;
                moved[i + 2] = tris[mirrored ? i + 1 : i + 2] + baseVertex;
            }
            if (mergeSubMeshes) merged.AddRange(moved); else subs.Add(moved);
            baseVertex += src.VertexCount;
        }

        var result = new Mesh(name) { vertices = v, normals = n, uv = t, colors = c };
        result.subMeshes = mergeSubMeshes ? new[] { merged.ToArray() } : subs.Count == 0 ? new[] { Array.Empty<int>() } : subs.ToArray();
        result.RecalculateBounds();
        result.MarkChanged();
        return result;
    }
}
