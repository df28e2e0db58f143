/*
 * Builds simple meshes in code through a private Builder that collects vertices, normals, texture
 * coordinates and triangle indices. Create picks a shape method, which adds vertices, joins them
 * into triangles by index and calls Finish to turn the lists into a Mesh. Sphere and Capsule stack
 * latitude rings and stitch neighbours; the others place their vertices directly. Vertices must be
 * added before the triangles that use them, because Tri reads their positions and normals.
 */
using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// The standard meshes, centred on the origin: sphere of diameter 1; capsule and cylinder along y, height 2 and
/// diameter 1 (the cylinder with flat caps); cube of edge 1; quad of edge 1 in the x-y plane facing −z with texture
/// coordinates 0..1. Each call builds a new mesh.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Steps around the y axis. Round shapes place Segments + 1 columns (13 for 12 steps): the last
    /// repeats the first position so that u can end at 1 instead of jumping back to 0.
    /// </summary>
    private const int Segments = 12;
    /// <summary>
    /// Steps from pole to pole. Keep this even: Capsule splits at Rings / 2, which is the equator
    /// only for an even count.
    /// </summary>
    private const int Rings = 8;

    /// <summary>
    /// The last arm serves Quad and also any undefined value, so Create does not throw for one.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Cube(),
        _ => Quad(),
    };

    public static Mesh Sphere()
    {
        var b = new Builder();
        // Nine rings run from theta 0 (top pole) to pi. At a pole the ring's vertices practically
        // coincide, and Tri drops the empty triangles that result.
        for (int i = 0; i <= Rings; i++) b.Ring(i * MathF.PI / Rings, 0f, i / (float)Rings);
        b.StitchRings(Rings + 1);
        return b.Finish("Sphere");
    }

    public static Mesh Capsule()
    {
        var b = new Builder();
        int half = Rings / 2;
        // The equator ring appears twice (top and bottom hemisphere), joined by the straight middle.
        int ring = 0;
        // The counter carries on through both loops, 0 to 9 over 9, so v falls evenly from 1 to 0
        // across the doubled equator.
        for (int i = 0; i <= half; i++) b.Ring(i * MathF.PI / Rings, 0.5f, ring++ / (float)(Rings + 1));
        for (int i = half; i <= Rings; i++) b.Ring(i * MathF.PI / Rings, -0.5f, ring++ / (float)(Rings + 1));
        b.StitchRings(Rings + 2);
        return b.Finish("Capsule");
    }

    public static Mesh Cylinder()
    {
        var b = new Builder();
        for (int j = 0; j <= Segments; j++)
        {
            float a = j * 2f * MathF.PI / Segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float u = j / (float)Segments;
            b.Add(new Vector3(n.X * 0.5f, 1f, n.Z * 0.5f), n, new Vector2(u, 1f));
            b.Add(new Vector3(n.X * 0.5f, -1f, n.Z * 0.5f), n, new Vector2(u, 0f));
        }
        for (int j = 0; j < Segments; j++)
        {
            // Columns were added top then bottom, so even indices are top and odd are bottom: j =
            // 2 joins 4 and 5 to 6 and 7.
            int t0 = 2 * j, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.Tri(t0, t1, b0);
            b.Tri(b0, t1, b1);
        }
        // The caps get their own rim vertices because their normals point along y; sharing the
        // side's vertices would shade the edge as if it were round.
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, y, 0f);
            int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= Segments; j++)
            {
                float a = j * 2f * MathF.PI / Segments;
                b.Add(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a)), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            // A fan around the centre, whose rim starts at centre + 1. Both caps use the same
            // index order, and Tri reverses it for the top one.
            for (int j = 0; j < Segments; j++) b.Tri(centre, centre + 1 + j, centre + 2 + j);
        }
        return b.Finish("Cylinder");
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face, chosen so u runs along the face's right when seen from outside.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // The chosen up axis is never parallel to the normal, so this has length 1: for the +x
            // face, y × x gives −z.
            Vector3 right = Vector3.Cross(up, n);
            Vector3 c = n * 0.5f;
            // Each face adds four vertices of its own, keeping its normal flat; s is the first,
            // and the triangles count on from it.
            int s = b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
            b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
            b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
            b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
            b.Tri(s, s + 1, s + 2);
            b.Tri(s, s + 2, s + 3);
        }
        return b.Finish("Cube");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 0));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 0));
        b.Tri(0, 1, 2);
        b.Tri(0, 2, 3);
        return b.Finish("Quad");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        /// <summary>
        /// Grows the three vertex lists together, so one index addresses position, normal and
        /// texture coordinate, and returns that index.
        /// </summary>
        public int Add(Vector3 p, Vector3 normal, Vector2 tex)
        {
            v.Add(p); n.Add(normal); uv.Add(tex);
            return v.Count - 1;
        }

        /// <summary>A latitude ring at polar angle theta of a radius-0.5 sphere shifted by yOffset.</summary>
        public void Ring(float theta, float yOffset, float vFromTop)
        {
            for (int j = 0; j <= Segments; j++)
            {
                float phi = j * 2f * MathF.PI / Segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Add(dir * 0.5f + new Vector3(0f, yOffset, 0f), dir, new Vector2(j / (float)Segments, 1f - vFromTop));
            }
        }

        /// <summary>
        /// Assumes the rings are the builder's first vertices, in order, each Segments + 1 wide.
        /// With w = 13, i = 1 and j = 2 the corners are 15, 16, 28 and 29.
        /// </summary>
        public void StitchRings(int ringCount)
        {
            int w = Segments + 1;
            for (int i = 0; i < ringCount - 1; i++)
                for (int j = 0; j < Segments; j++)
                {
                    int a = i * w + j, b = a + 1, c = a + w, d = c + 1;
                    Tri(a, b, c);
                    Tri(b, d, c);
                }
        }

        /// <summary>Adds a triangle wound so its face normal agrees with its vertex normals (front faces outward).</summary>
        public void Tri(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The cross product's length is twice the area. A small threshold is used rather than
            // zero because the sine of a float pi is not exactly 0, which leaves slivers at the
            // bottom pole.
            if (face.LengthSquared() < 1e-14f) return;
            // A negative dot product means the face points against its summed vertex normals;
            // swapping two corners turns it round.
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public Mesh Finish(string name)
        {
            var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Triangles = t.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }
}
