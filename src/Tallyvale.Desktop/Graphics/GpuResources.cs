/*
 * Keeps one record per engine mesh and texture, keyed by identity, so the renderer can ask for the
 * GPU copy each frame and pay for an upload only when the version differs. The mesh path starts in
 * Get, which rebuilds parts, vertex orders and measurements together; GetMerged and FamilyOf call
 * it first and build on those orders. AreaOf and ExtentOf only read the record, so Get must have
 * run. FamilyOf groups meshes that differ only in positions and normals into shared PoseFamily
 * objects. Uploads and Dispose need the window's GL context, and Dispose releases meshes, families
 * and textures.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallyvale.Engine.Rendering;
using EMesh = Tallyvale.Engine.Rendering.Mesh;
using ETexture = Tallyvale.Engine.Rendering.Texture2D;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version changes. Each
/// sub-mesh becomes its own raylib mesh holding only the vertices it uses (raylib indices are 16-bit), with the
/// triangle winding reversed: the engine's front faces wind clockwise, OpenGL's counter-clockwise.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Compared by reference: two meshes with equal contents still get a record and buffers each.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, (int Version, Rl.Texture2D Texture)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> warn;
    /// <summary>
    /// Meshes that have found no partner yet, by topology signature. A list, because different
    /// topologies can hash to the same signature.
    /// </summary>
    private readonly Dictionary<int, List<EMesh>> loners = new();
    /// <summary>
    /// Families by the same signature; one key can hold several, through hash collisions or because
    /// an earlier family is no longer valid.
    /// </summary>
    private readonly Dictionary<int, List<PoseFamily>> families = new();

    /// <summary>
    /// Read only by FilterOf, to choose the sampling filter.
    /// </summary>
    private readonly bool software;

    /// <param name="software">The driver rasterises on the CPU, where every texture tap costs: no anisotropic filtering.</param>
    public GpuResources(Action<string> warn, bool software)
    {
        this.warn = warn;
        this.software = software;
    }

    /// <summary>
    /// Counts rebuilds of whole meshes, not of sub-meshes; building the merged mesh does not add to
    /// it.
    /// </summary>
    public int MeshUploads { get; private set; }

    /// <summary>The raylib mesh of a sub-mesh, or null when it is empty or too large.</summary>
    public Rl.Mesh? Get(EMesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
        // A new record starts at version -1. All parts are rebuilt together, whichever sub-mesh
        // was asked for.
        if (gpu.Version != mesh.Version)
        {
            // The structs hold the only handles to the old buffers, so these are unloaded before
            // the array is replaced.
            foreach (var p in gpu.Parts) if (p is Rl.Mesh m) Raylib.UnloadMesh(m);
            if (gpu.Merged is Rl.Mesh merged) Raylib.UnloadMesh(merged);
            gpu.Merged = null;
            gpu.MergedUploaded = false;
            gpu.Parts = new Rl.Mesh?[mesh.SubMeshCount];
            // The extra last slot is the merged mesh's order, reached as Orders[^1] throughout.
            gpu.Orders = new int[mesh.SubMeshCount + 1][];
            for (int i = 0; i < gpu.Parts.Length; i++) gpu.Parts[i] = Upload(mesh, i, out gpu.Orders[i]);
            // Needs every part's order, so it comes after the loop. Only the order is made here;
            // the merged buffers wait for GetMerged.
            gpu.Orders[^1] = MergedOrder(gpu);
            Measure(mesh, gpu);
            // Set even when some parts came out null, so a mesh with bad indices is warned about
            // once per version and not on every draw.
            gpu.Version = mesh.Version;
            MeshUploads++;
        }
        // An index past the last sub-mesh gives null, like an empty part.
        return subMesh < gpu.Parts.Length ? gpu.Parts[subMesh] : null;
    }

    /// <summary>Most sub-meshes one merged draw takes (the scene program's per-sub-mesh colour rows).</summary>
    public const int MaxMerged = 8;

    /// <summary>
    /// All sub-meshes of a mesh as one raylib mesh, each vertex's sub-mesh index in its second texture coordinate, so
    /// one draw can colour each part apart; null when the mesh has fewer than two parts, more than
    /// <see cref="MaxMerged"/> or too many vertices. Its pose rows are the family's part at index SubMeshCount.
    /// </summary>
    public Rl.Mesh? GetMerged(EMesh mesh)
    {
        // Brings parts and orders up to date; a version change also clears MergedUploaded, so the
        // merged mesh is rebuilt below.
        Get(mesh, 0);
        var gpu = meshes[mesh];
        if (gpu.MergedUploaded) return gpu.Merged;
        // Set before the test, so a mesh that cannot be merged is also settled once per version
        // and simply returns null.
        gpu.MergedUploaded = true;
        if (gpu.Orders[^1].Length > 0) gpu.Merged = UploadMerged(mesh, gpu);
        return gpu.Merged;
    }

    /// <summary>
    /// Joins the part orders in sub-mesh order, skipping null parts. Parts of 4, 0 and 6 vertices
    /// give 10 entries, the third part's starting at 4. UploadMerged lays its vertices out the same
    /// way, and the two must stay in step.
    /// </summary>
    private static int[] MergedOrder(GpuMesh gpu)
    {
        int parts = 0, total = 0;
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            if (gpu.Parts[s] is null) continue;
            parts++;
            total += gpu.Orders[s].Length;
        }
        // Empty parts do not count towards the two needed, but they do count against MaxMerged,
        // because the vertices carry the original sub-mesh index, which must stay below that
        // limit.
        if (parts < 2 || gpu.Parts.Length > MaxMerged || total > PoseFamily.MaxVertices) return Array.Empty<int>();
        var order = new int[total];
        int at = 0;
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            if (gpu.Parts[s] is null) continue;
            gpu.Orders[s].CopyTo(order, at);
            at += gpu.Orders[s].Length;
        }
        return order;
    }

    /// <summary>A sub-mesh's share of its mesh's surface, and whether it is the largest (after <see cref="Get(EMesh, int)"/>).</summary>
    public (float Share, bool Largest) AreaOf(EMesh mesh, int subMesh)
    {
        // Direct lookup: a mesh never passed to Get throws here, and one changed since then gives
        // its old shares.
        var gpu = meshes[mesh];
        return subMesh < gpu.AreaShares.Length ? (gpu.AreaShares[subMesh], gpu.Largest == subMesh) : (0f, false);
    }

    /// <summary>The box a mesh's vertices span, tighter than its bounds, which may leave room for poses (after
    /// <see cref="Get(EMesh, int)"/>).</summary>
    public (Vector3 Min, Vector3 Max) ExtentOf(EMesh mesh)
    {
        var gpu = meshes[mesh];
        return (gpu.Min, gpu.Max);
    }

    /// <summary>
    /// The box covers all of the mesh's vertices, including ones no triangle uses.
    /// </summary>
    private static void Measure(EMesh mesh, GpuMesh gpu)
    {
        gpu.AreaShares = SubMeshAreas.Shares(mesh, out gpu.Largest);
        var v = mesh.Vertices;
        // Starts from the first vertex, so the origin is not drawn into the box of a mesh that
        // lies away from it. Without vertices the box is zero-sized at the origin.
        Vector3 min = v.Length > 0 ? v[0] : Vector3.Zero, max = min;
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        (gpu.Min, gpu.Max) = (min, max);
    }

    /// <summary>
    /// Returns the cached texture while its version matches, otherwise uploads the pixels. The
    /// fallback is handed back as it is and never stored, so it stays the caller's to unload.
    /// </summary>
    public Rl.Texture2D Get(ETexture? tex, Rl.Texture2D fallback)
    {
        if (tex is null) return fallback;
        if (textures.TryGetValue(tex, out var entry) && entry.Version == tex.Version) return entry.Texture;
        var pixels = tex.PixelsForUpload;
        // With no pixels to send, an older upload is still better than the fallback.
        if (pixels is null) return textures.TryGetValue(tex, out entry) ? entry.Texture : fallback;
        Rl.Texture2D gpu;
        fixed (Color32* p = pixels)
        {
            // A known texture is overwritten in place, so its GL id stays the same for whoever
            // holds it.
            if (textures.TryGetValue(tex, out entry))
            {
                gpu = entry.Texture;
                Raylib.UpdateTexture(gpu, p);
            }
            else
            {
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
        }
        // Comes before the filter is chosen: it raises gpu.Mipmaps, which FilterOf needs to allow
        // trilinear or anisotropic sampling. After an update it also rebuilds the smaller levels
        // from the new pixels.
        if (tex.Mipmaps) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureWrap(gpu, tex.Wrap == Tallyvale.Engine.Rendering.TextureWrap.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, FilterOf(tex, gpu.Mipmaps > 1));
        textures[tex] = (tex.Version, gpu);
        // Only once the upload has copied the pixels, as the engine side may let go of them here.
        tex.ReleaseAfterUpload();
        return gpu;
    }

    private bool cheapFiltering;

    /// <summary>Bilinear from the nearest mip level for every filtered texture; changing it refilters what is loaded.</summary>
    public bool CheapFiltering
    {
        get => cheapFiltering;
        set
        {
            if (cheapFiltering == value) return;
            cheapFiltering = value;
            foreach (var (tex, entry) in textures) Raylib.SetTextureFilter(entry.Texture, FilterOf(tex, entry.Texture.Mipmaps > 1));
        }
    }

    /// <summary>
    /// The order of the tests is the priority: point filtering survives every setting, then cheap
    /// filtering, then the software limit. Anisotropy needs mipmaps and rounds down to a supported
    /// step, so level 12 gives 8X; level 12 without mipmaps ends as bilinear.
    /// </summary>
    private Rl.TextureFilter FilterOf(ETexture tex, bool mips)
    {
        if (tex.Filter == Tallyvale.Engine.Rendering.TextureFilter.Point) return Rl.TextureFilter.Point;
        if (cheapFiltering) return Rl.TextureFilter.Bilinear;
        if (software) return mips ? Rl.TextureFilter.Trilinear : Rl.TextureFilter.Bilinear;
        if (tex.AnisoLevel >= 16 && mips) return Rl.TextureFilter.Anisotropic16X;
        if (tex.AnisoLevel >= 8 && mips) return Rl.TextureFilter.Anisotropic8X;
        if (tex.AnisoLevel >= 2 && mips) return Rl.TextureFilter.Anisotropic4X;
        return tex.Filter == Tallyvale.Engine.Rendering.TextureFilter.Trilinear && mips ? Rl.TextureFilter.Trilinear : Rl.TextureFilter.Bilinear;
    }

    /// <summary>
    /// The pose family of a mesh and its frame there, or null while no other mesh of its topology has been seen
    /// (or it is too large for one texture row).
    /// </summary>
    public (PoseFamily? Family, int Frame) FamilyOf(EMesh mesh)
    {
        // Eligible and the PoseFamily constructor use the orders this call refreshes.
        Get(mesh, 0);
        var gpu = meshes[mesh];
        // The answer is remembered per version, also when it is "none". A lone mesh still turns
        // positive later, because the partner that finds it writes into its record.
        if (gpu.FamilyVersion == mesh.Version) return gpu.Family is { Valid: true } ? (gpu.Family, gpu.Frame) : (null, 0);
        // A second version seen here marks the mesh as edited for good, so one that keeps changing
        // does not keep starting families.
        gpu.Edited |= gpu.FamilyVersion != -1;
        gpu.FamilyVersion = mesh.Version;
        gpu.Family = null;
        if (gpu.Edited || !Eligible(mesh, gpu)) return (null, 0);
        int sig = Signature(mesh);
        if (families.TryGetValue(sig, out var fams))
            foreach (var f in fams)
                if (f.Valid && SameTopology(f.Base, mesh)) { gpu.Family = f; gpu.Frame = f.FrameOf(mesh); return (f, gpu.Frame); }
        // No valid family matched, so look for a waiting mesh to found one with.
        if (!loners.TryGetValue(sig, out var list)) loners[sig] = list = new List<EMesh>();
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            // Skips waiting meshes that have changed since they were listed: their stored orders
            // may no longer fit their present triangles.
            if (ReferenceEquals(other, mesh) || !meshes.TryGetValue(other, out var og) || og.Edited || og.FamilyVersion != other.Version || og.Version != other.Version) continue;
            if (!SameTopology(other, mesh)) continue;
            list.RemoveAt(i);
            // The waiting mesh becomes the base at frame 0, and its vertex orders serve all
            // members. That works because equal triangles always yield equal orders in Upload.
            var fam = new PoseFamily(other, og.Orders);
            if (!families.TryGetValue(sig, out fams)) families[sig] = fams = new List<PoseFamily>();
            fams.Add(fam);
            og.Family = fam;
            og.Frame = 0;
            gpu.Family = fam;
            gpu.Frame = fam.FrameOf(mesh);
            return (fam, gpu.Frame);
        }
        list.Add(mesh);
        return (null, 0);
    }

    /// <summary>
    /// Every sub-mesh must have uploaded and fit the family's vertex limit; one null part rules out
    /// the whole mesh.
    /// </summary>
    private static bool Eligible(EMesh mesh, GpuMesh gpu)
    {
        if (gpu.Parts.Length == 0 || mesh.Vertices.Length != mesh.VertexCount) return false;
        for (int s = 0; s < gpu.Parts.Length; s++)
            if (gpu.Parts[s] is null || gpu.Orders[s].Length > PoseFamily.MaxVertices) return false;
        return true;
    }

    /// <summary>
    /// Hashes what members of a family share. Positions and normals are left out, since those are
    /// what differs between poses. Equal signatures are only a hint, which SameTopology confirms.
    /// </summary>
    private static int Signature(EMesh mesh)
    {
        var h = new HashCode();
        h.Add(mesh.VertexCount);
        h.Add(mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++) h.AddBytes(MemoryMarshal.AsBytes(mesh.GetTriangles(s).AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.UV.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
        return h.ToHashCode();
    }

    /// <summary>
    /// Exact comparison, byte for byte on UVs and colours, so even a tiny difference in one UV
    /// keeps two meshes apart.
    /// </summary>
    private static bool SameTopology(EMesh a, EMesh b)
    {
        if (a.VertexCount != b.VertexCount || a.SubMeshCount != b.SubMeshCount) return false;
        for (int s = 0; s < a.SubMeshCount; s++)
            if (!a.GetTriangles(s).AsSpan().SequenceEqual(b.GetTriangles(s))) return false;
        return MemoryMarshal.AsBytes(a.UV.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.UV.AsSpan()))
            && MemoryMarshal.AsBytes(a.Colors.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Colors.AsSpan()));
    }

    /// <summary>
    /// Numbers the vertices by first use. Triangles 7,3,9 and 9,3,4 give the order 7,3,9,4 and,
    /// with the last two corners swapped, the indices 0,2,1 and 2,3,1. A null result leaves
    /// vertexOrder empty.
    /// </summary>
    private Rl.Mesh? Upload(EMesh mesh, int subMesh, out int[] vertexOrder)
    {
        vertexOrder = Array.Empty<int>();
        int[] tris = mesh.GetTriangles(subMesh);
        if (tris.Length < 3) return null;
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (int t in tris)
        {
            // The unsigned cast catches negative indices in the same test.
            if ((uint)t >= (uint)mesh.VertexCount) { warn($"Mesh '{mesh.Name}' has an index out of range."); return null; }
            if (!remap.ContainsKey(t)) { remap[t] = order.Count; order.Add(t); }
        }
        if (order.Count > ushort.MaxValue)
        {
            warn($"Mesh '{mesh.Name}' sub-mesh {subMesh} has more than 65535 vertices and is not drawn.");
            return null;
        }

        vertexOrder = order.ToArray();
        var m = Allocate(vertexOrder.Length, tris.Length / 3, false);
        Fill(ref m, mesh, vertexOrder, 0);
        int triCount = tris.Length / 3;
        for (int i = 0; i < triCount; i++)
        {
            m.Indices[i * 3] = (ushort)remap[tris[i * 3]];
            // Second and third corners trade places, which reverses the winding.
            m.Indices[i * 3 + 1] = (ushort)remap[tris[i * 3 + 2]];
            m.Indices[i * 3 + 2] = (ushort)remap[tris[i * 3 + 1]];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The uploaded sub-meshes back to back, with their own (already reversed) triangles offset.</summary>
    private static Rl.Mesh UploadMerged(EMesh mesh, GpuMesh gpu)
    {
        int vertices = gpu.Orders[^1].Length, triangles = 0;
        foreach (var p in gpu.Parts) if (p is Rl.Mesh part) triangles += part.TriangleCount;
        var m = Allocate(vertices, triangles, true);
        int v0 = 0, i0 = 0;
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            if (gpu.Parts[s] is not Rl.Mesh part) continue;
            Fill(ref m, mesh, gpu.Orders[s], v0);
            // Uses the original sub-mesh number, not a count of non-empty parts, so colour rows
            // line up even when a part was skipped.
            for (int k = 0; k < gpu.Orders[s].Length; k++) { m.TexCoords2[(v0 + k) * 2] = s; m.TexCoords2[(v0 + k) * 2 + 1] = 0f; }
            // Reads the part's CPU-side indices, which raylib keeps after upload until UnloadMesh.
            // Part indices start at 0, so v0 shifts them to the part's place: index 2 of a part
            // placed at 4 becomes 6.
            for (int k = 0; k < part.TriangleCount * 3; k++) m.Indices[i0 + k] = (ushort)(part.Indices[k] + v0);
            v0 += gpu.Orders[s].Length;
            i0 += part.TriangleCount * 3;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Uses raylib's allocator because UnloadMesh frees these arrays with its matching free.
    /// TexCoords2 stays null for single parts, which have no sub-mesh index to carry.
    /// </summary>
    private static Rl.Mesh Allocate(int vertices, int triangles, bool subMeshIndex)
    {
        var m = new Rl.Mesh { VertexCount = vertices, TriangleCount = triangles };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        if (subMeshIndex) m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        return m;
    }

    /// <summary>Writes the engine vertices of order into the mesh's arrays from vertex at on.</summary>
    private static void Fill(ref Rl.Mesh m, EMesh mesh, int[] order, int at)
    {
        // Normals, UVs and colours may be shorter than the vertices; the gaps get an upward
        // normal, a zero UV and white.
        var v = mesh.Vertices; var nr = mesh.Normals; var uv = mesh.UV; var col = mesh.Colors;
        for (int k = 0; k < order.Length; k++)
        {
            // s is the engine's vertex, i its slot in the uploaded mesh. Upload has already
            // checked s against VertexCount.
            int s = order[k], i = at + k;
            Vector3 p = v[s];
            Vector3 q = s < nr.Length ? nr[s] : Vector3.UnitY;
            Vector2 t = s < uv.Length ? uv[s] : Vector2.Zero;
            Color32 c = s < col.Length ? col[s] : Color32.White;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values)
        {
            foreach (var p in g.Parts) if (p is Rl.Mesh m) Raylib.UnloadMesh(m);
            if (g.Merged is Rl.Mesh merged) Raylib.UnloadMesh(merged);
        }
        // The families are created here, so their GPU data is released here too; meshes only refer
        // to them.
        foreach (var list in families.Values) foreach (var f in list) f.Dispose();
        families.Clear();
        loners.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
