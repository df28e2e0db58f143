using System.Numerics;
using Raylib_cs;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Meshes with one topology (same triangles, texture coordinates and colours; only positions and normals differ),
/// such as the frames of a baked animation. Each member's positions and normals are rows of a float texture per
/// sub-mesh; the family draws from its first member's vertex arrays, each instance picking its frame in the vertex
/// stage, so all frames of a sub-mesh go out in one instanced call.
/// </summary>
internal sealed unsafe class PoseFamily : IDisposable
{
    /// <summary>Widest sub-mesh (in vertices) kept in a texture row.</summary>
    public const int MaxVertices = 8192;

    private readonly Dictionary<EMesh, int> frames = new(ReferenceEqualityComparer.Instance);
    private readonly Part[] parts;

    private sealed class Part
    {
        public int[] Order = Array.Empty<int>();
        public float[] Data = Array.Empty<float>();
        public int Rows;
        public uint Texture;
        public int TextureRows;
    }

    public PoseFamily(EMesh first, int[][] orders)
    {
        Base = first;
        BaseVersion = first.Version;
        parts = new Part[orders.Length];
        for (int s = 0; s < orders.Length; s++) parts[s] = new Part { Order = orders[s] };
        Join(first);
    }

    /// <summary>The member whose vertex arrays every draw of the family uses.</summary>
    public EMesh Base { get; }

    /// <summary>The base's version when the family formed; once the base changes the family is no longer drawn.</summary>
    public int BaseVersion { get; }

    public bool Valid => Base.Version == BaseVersion;

    public int Count => frames.Count;

    /// <summary>A member's frame (its rows in the textures), joining it first when new.</summary>
    public int FrameOf(EMesh mesh) => frames.TryGetValue(mesh, out int f) ? f : Join(mesh);

    private int Join(EMesh mesh)
    {
        int frame = frames.Count;
        frames[mesh] = frame;
        var v = mesh.Vertices; var n = mesh.Normals;
        foreach (var p in parts)
        {
            int w = p.Order.Length;
            if (p.Data.Length < (frame + 1) * 2 * w * 4) Array.Resize(ref p.Data, Math.Max(4, (frame + 1) * 2) * 2 * w * 4);
            int o = frame * 2 * w * 4;
            for (int i = 0; i < w; i++)
            {
                int s = p.Order[i];
                Vector3 q = v[s], m = s < n.Length ? n[s] : Vector3.UnitY;
                p.Data[o + i * 4] = q.X; p.Data[o + i * 4 + 1] = q.Y; p.Data[o + i * 4 + 2] = q.Z; p.Data[o + i * 4 + 3] = 1f;
                int r = o + (w + i) * 4;
                p.Data[r] = m.X; p.Data[r + 1] = m.Y; p.Data[r + 2] = m.Z; p.Data[r + 3] = 0f;
            }
            p.Rows = (frame + 1) * 2;
        }
        return frame;
    }

    /// <summary>The texture of a sub-mesh's frames, uploaded again when members joined since.</summary>
    public Texture2D TextureFor(int subMesh)
    {
        var p = parts[subMesh];
        int w = p.Order.Length;
        if (p.Texture == 0 || p.TextureRows != p.Rows)
        {
            if (p.Texture != 0) Rlgl.UnloadTexture(p.Texture);
            fixed (float* d = p.Data) p.Texture = Rlgl.LoadTexture(d, w, p.Rows, PixelFormat.UncompressedR32G32B32A32, 1);
            p.TextureRows = p.Rows;
            var t = new Texture2D { Id = p.Texture, Width = w, Height = p.Rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
            Raylib.SetTextureFilter(t, TextureFilter.Point);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        return new Texture2D { Id = p.Texture, Width = w, Height = p.Rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
    }

    public void Dispose()
    {
        foreach (var p in parts) if (p.Texture != 0) Rlgl.UnloadTexture(p.Texture);
    }
}
