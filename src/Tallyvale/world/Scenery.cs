using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// Builders of the small roadside scenery. This part holds the low-poly sphere and cylinder with smooth normals
/// that the decorations are made of; the decoration, bunting and balloon builders extend the class.
/// </summary>
public static partial class Scenery
{
    private sealed class LowMeshes
    {
        public Mesh? Sphere, Cylinder;
    }

    /// <summary>Where the far sphere's coarser outline is within about a pixel of the near one's.</summary>
    public const float FarSphereBelowPixels = 14f;

    /// <summary>The limit of a stand-in that draws the same picture as its mesh, only cheaper: any size.</summary>
    public const float SamePictureBelowPixels = 1e6f;

    /// <summary>Sphere of diameter 1: 6 latitude bands by 10 longitude segments, smooth normals; from afar, 4 by 6.</summary>
    public static Mesh LowSphere
    {
        get
        {
            var cache = EngineContext.Current.Get<LowMeshes>();
            if (cache.Sphere is not null) return cache.Sphere;
            cache.Sphere = SphereOf("TV_LowSphere", 6, 10);
            cache.Sphere.LowDetail = SphereOf("TV_LowSphere_Far", 4, 6);
            cache.Sphere.LowDetailBelowPixels = FarSphereBelowPixels;
            cache.Sphere.LowDetail.LowDetail = FarSphere;
            cache.Sphere.LowDetail.LowDetailBelowPixels = SamePictureBelowPixels;
            return cache.Sphere;
        }
    }

    private static Mesh SphereOf(string name, int bands, int segments, bool skipFlat = false)
    {
        int row = segments + 1;
        var v = new Vector3[(bands + 1) * row];
        var n = new Vector3[v.Length];
        for (int i = 0; i <= bands; i++)
        {
            float theta = i * MathF.PI / bands;
            for (int j = 0; j <= segments; j++)
            {
                float phi = j * 2f * MathF.PI / segments;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v[row * i + j] = 0.5f * dir;
                n[row * i + j] = dir;
            }
        }
        var t = new List<int>(bands * segments * 6);
        for (int i = 0; i < bands; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int b = row * i + j;
                AddTriangle(t, v, skipFlat, b, b + 1, b + row);
                AddTriangle(t, v, skipFlat, b + 1, b + row + 1, b + row);
            }
        }
        return Make(name, v, n, t.ToArray());
    }

    // The triangles at the poles have no area; they cost the driver as much as any other.
    private static void AddTriangle(List<int> t, Vector3[] v, bool skipFlat, int a, int b, int c)
    {
        if (skipFlat && Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() < 1e-12f) return;
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>8-sided cylinder, radius 0.5, y from −1 to 1, with caps; smooth sides, flat caps.</summary>
    public static Mesh LowCylinder
    {
        get
        {
            var cache = EngineContext.Current.Get<LowMeshes>();
            if (cache.Cylinder is not null) return cache.Cylinder;
            var v = new List<Vector3>(38);
            var n = new List<Vector3>(38);
            var t = new List<int>(96);
            for (int k = 0; k <= 8; k++)
            {
                float a = k * 2f * MathF.PI / 8f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                v.Add(new Vector3(0.5f * c, -1f, 0.5f * s)); n.Add(new Vector3(c, 0f, s));
                v.Add(new Vector3(0.5f * c, 1f, 0.5f * s)); n.Add(new Vector3(c, 0f, s));
            }
            for (int i = 0; i <= 14; i += 2) t.AddRange(new[] { i, i + 1, i + 2, i + 1, i + 3, i + 2 });
            foreach (float y in new[] { -1f, 1f })
            {
                int start = v.Count;
                v.Add(new Vector3(0f, y, 0f)); n.Add(new Vector3(0f, y, 0f));
                for (int k = 0; k <= 8; k++)
                {
                    float a = k * 2f * MathF.PI / 8f;
                    v.Add(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a))); n.Add(new Vector3(0f, y, 0f));
                }
                for (int m = 1; m <= 8; m++)
                {
                    if (y < 0) t.AddRange(new[] { start, start + m, start + m + 1 });
                    else t.AddRange(new[] { start, start + m + 1, start + m });
                }
            }
            return cache.Cylinder = Make("TV_LowCylinder", v.ToArray(), n.ToArray(), t.ToArray());
        }
    }

    /// <summary>A mesh with the given normals (not recomputed) and bounds computed.</summary>
    public static Mesh Make(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        var m = new Mesh(name) { Vertices = vertices, Normals = normals };
        m.SetTriangles(triangles, 0);
        m.RecalculateBounds();
        return m;
    }
}
