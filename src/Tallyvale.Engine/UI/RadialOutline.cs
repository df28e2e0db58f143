using System.Numerics;
using System.Runtime.InteropServices;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>
/// A soft outline: what 8 to 16 copies of the graphic, offset around a circle of the given distance and drawn under
/// it, would cover. A mesh of textured quads (text) gets one outline quad per quad, grown by the distance, that the
/// renderer fills with the union of the copies in one pass (<see cref="UIVertex.Ring"/>); any other mesh gets the
/// copies themselves, cut so one mesh stays below <see cref="VertexLimit"/>.
/// </summary>
public class RadialOutline : BaseMeshEffect
{
    /// <summary>The most vertices one interface mesh may carry.</summary>
    public const int VertexLimit = 64000;

    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private float distance = 3f;
    // scratch space per thread: hosts on other threads rebuild their meshes at the same time
    [ThreadStatic] private static List<UIVertex>? sourceScratch, resultScratch;

    public Color EffectColor { get => effectColor; set { effectColor = value; Refresh(); } }
    public float Distance { get => distance; set { distance = value; Refresh(); } }

    /// <summary>Stores colour and distance and rebuilds the graphic.</summary>
    public void Set(Color color, float dist)
    {
        effectColor = color;
        distance = dist;
        Refresh();
    }

    /// <summary>Copies the outline stands for around a stream of n vertices: 8 up to distance 2.5, 12 up to 5.5, else 16;
    /// for drawn copies halved while over the limit (never below 4 unless even 4 would break it).</summary>
    public static int CopyCount(int vertexCount, float dist)
    {
        int c = dist <= 2.5f ? 8 : dist <= 5.5f ? 12 : 16;
        while ((long)vertexCount * (c + 1) > VertexLimit && c > 4) c /= 2;
        // A stream so large that even four copies break the limit keeps only the copies that fit.
        if ((long)vertexCount * (c + 1) > VertexLimit) c = Math.Max(0, VertexLimit / Math.Max(1, vertexCount) - 1);
        return c;
    }

    public override void ModifyMesh(List<UIVertex> triangles)
    {
        if (!IsActiveAndEnabled || distance <= 0f) return;
        var source = sourceScratch ??= new List<UIVertex>();
        var result = resultScratch ??= new List<UIVertex>();
        source.Clear();
        source.AddRange(triangles);
        int n = source.Count;
        if (n == 0) return;
        result.Clear();
        var color = Color32.FromColor(effectColor);
        if (2L * n > VertexLimit || !AppendRings(source, result, distance, color))
        {
            result.Clear();
            int c = CopyCount(n, distance);
            if (result.Capacity < n * (c + 1)) result.Capacity = n * (c + 1);
            for (int k = 0; k < c; k++)
            {
                float angle = 2f * MathF.PI * k / c;
                Shadow.AppendCopy(source, result, new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance), color);
            }
        }
        result.AddRange(source);
        triangles.Clear();
        triangles.AddRange(result);
    }

    /// <summary>
    /// Appends one outline quad per source quad (six vertices: bl, tl, tr, tr, br, bl with texture coordinates linear
    /// in position); false, with the output partly written, when the source is not made of such quads.
    /// </summary>
    public static bool AppendRings(List<UIVertex> source, List<UIVertex> output, float dist, Color32 color)
    {
        int n = source.Count;
        if (n % 6 != 0) return false;
        var s = CollectionsMarshal.AsSpan(source);
        int copies = CopyCount(0, dist);
        for (int i = 0; i < n; i += 6)
        {
            var q = s.Slice(i, 6);
            if (!SameCorner(q[2], q[3]) || !SameCorner(q[0], q[5])) return false;
            if (!Mapping(q[0], q[1], q[2], out var m)) return false;
            // the fourth corner must follow the same mapping, with v depending on y alone
            if (MathF.Abs(m.M21) > 1e-6f || Vector2.DistanceSquared(Map(m, q[0], q[4].Position), q[4].UV) > 1e-8f) return false;
            float x0 = MathF.Min(MathF.Min(q[0].Position.X, q[1].Position.X), MathF.Min(q[2].Position.X, q[4].Position.X)) - dist;
            float x1 = MathF.Max(MathF.Max(q[0].Position.X, q[1].Position.X), MathF.Max(q[2].Position.X, q[4].Position.X)) + dist;
            float y0 = MathF.Min(MathF.Min(q[0].Position.Y, q[1].Position.Y), MathF.Min(q[2].Position.Y, q[4].Position.Y)) - dist;
            float y1 = MathF.Max(MathF.Max(q[0].Position.Y, q[1].Position.Y), MathF.Max(q[2].Position.Y, q[4].Position.Y)) + dist;
            var region = new Vector4(
                MathF.Min(MathF.Min(q[0].UV.X, q[1].UV.X), MathF.Min(q[2].UV.X, q[4].UV.X)),
                MathF.Min(MathF.Min(q[0].UV.Y, q[1].UV.Y), MathF.Min(q[2].UV.Y, q[4].UV.Y)),
                MathF.Max(MathF.Max(q[0].UV.X, q[1].UV.X), MathF.Max(q[2].UV.X, q[4].UV.X)),
                MathF.Max(MathF.Max(q[0].UV.Y, q[1].UV.Y), MathF.Max(q[2].UV.Y, q[4].UV.Y)));
            var ring = new Vector4(m.M11 * dist, m.M12 * dist, m.M22 * dist, copies);
            float z = q[0].Position.Z;
            var bl = Corner(q[0], q[0], m, new Vector3(x0, y0, z), color, region, ring);
            var tl = Corner(q[1], q[0], m, new Vector3(x0, y1, z), color, region, ring);
            var tr = Corner(q[2], q[0], m, new Vector3(x1, y1, z), color, region, ring);
            var br = Corner(q[4], q[0], m, new Vector3(x1, y0, z), color, region, ring);
            output.Add(bl); output.Add(tl); output.Add(tr);
            output.Add(tr); output.Add(br); output.Add(bl);
        }
        return true;
    }

    private static bool SameCorner(in UIVertex a, in UIVertex b) => a.Position == b.Position && a.UV == b.UV;

    /// <summary>The linear map from position offsets (from a) to texture offsets, through the corners a, b, c.</summary>
    private static bool Mapping(in UIVertex a, in UIVertex b, in UIVertex c, out Matrix3x2 m)
    {
        m = default;
        Vector2 e1 = new(b.Position.X - a.Position.X, b.Position.Y - a.Position.Y);
        Vector2 e2 = new(c.Position.X - b.Position.X, c.Position.Y - b.Position.Y);
        float det = e1.X * e2.Y - e2.X * e1.Y;
        if (MathF.Abs(det) < 1e-9f || b.Position.Z != a.Position.Z || c.Position.Z != a.Position.Z) return false;
        Vector2 t1 = b.UV - a.UV, t2 = c.UV - b.UV;
        // uv offset = (M11 dx + M12 dy, M21 dx + M22 dy)
        m.M11 = (t1.X * e2.Y - t2.X * e1.Y) / det;
        m.M12 = (t2.X * e1.X - t1.X * e2.X) / det;
        m.M21 = (t1.Y * e2.Y - t2.Y * e1.Y) / det;
        m.M22 = (t2.Y * e1.X - t1.Y * e2.X) / det;
        return true;
    }

    private static Vector2 Map(in Matrix3x2 m, in UIVertex origin, Vector3 p)
    {
        float dx = p.X - origin.Position.X, dy = p.Y - origin.Position.Y;
        return new Vector2(origin.UV.X + m.M11 * dx + m.M12 * dy, origin.UV.Y + m.M21 * dx + m.M22 * dy);
    }

    /// <summary>A corner of the outline quad: the outline colour at the alpha of the source corner it grew from.</summary>
    private static UIVertex Corner(in UIVertex from, in UIVertex origin, in Matrix3x2 m, Vector3 p, Color32 color, Vector4 region, Vector4 ring)
    {
        var v = new UIVertex(p, new Color32(color.R, color.G, color.B, (byte)(from.Color.A * color.A / 255)), Map(m, origin, p));
        v.RingRegion = region;
        v.Ring = ring;
        return v;
    }
}
