using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>
/// A soft outline: copies of the triangle stream offset around a circle of the given distance, drawn under the
/// original. The copy count grows with the distance and is cut so one mesh stays below <see cref="VertexLimit"/>.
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

    /// <summary>Copies for a stream of n vertices: 8 up to distance 2.5, 12 up to 5.5, else 16; halved while over the limit (never
    /// below 4 unless even 4 would break it).</summary>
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
        int c = CopyCount(n, distance);
        result.Clear();
        if (result.Capacity < n * (c + 1)) result.Capacity = n * (c + 1);
        var color = Color32.FromColor(effectColor);
        for (int k = 0; k < c; k++)
        {
            float angle = 2f * MathF.PI * k / c;
            Shadow.AppendCopy(source, result, new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance), color);
        }
        result.AddRange(source);
        triangles.Clear();
        triangles.AddRange(result);
    }
}
