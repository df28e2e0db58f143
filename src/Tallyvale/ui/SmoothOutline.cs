using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.UI;

/// <summary>A soft outline: 8 to 16 copies of the glyph mesh around a circle, drawn under the text.</summary>
public sealed class SmoothOutline : BaseMeshEffect
{
    /// <summary>One interface mesh holds fewer vertices than this.</summary>
    public const int MaxVertices = 64000;

    // scratch space per thread: hosts on other threads rebuild their meshes at the same time
    [ThreadStatic] private static List<UIVertex>? sourceScratch, resultScratch;

    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private float distance = 3f;

    public Color EffectColor => effectColor;
    public float Distance => distance;

    public void Set(Color color, float distance)
    {
        effectColor = color;
        this.distance = distance;
        Refresh();
    }

    /// <summary>Copies for a mesh of n vertices: more for wider outlines, halved while the output would not fit.</summary>
    public static int CopiesFor(int n, float distance)
    {
        int c = distance <= 2.5f ? 8 : distance <= 5.5f ? 12 : 16;
        while ((long)n * (c + 1) > MaxVertices && c > 4) c /= 2;
        return c;
    }

    public override void ModifyMesh(List<UIVertex> triangles)
    {
        if (!IsActiveAndEnabled || distance <= 0f) return;
        int n = triangles.Count;
        if (n == 0) return;
        var source = sourceScratch ??= new List<UIVertex>();
        var result = resultScratch ??= new List<UIVertex>();
        source.Clear();
        source.AddRange(triangles);
        int c = CopiesFor(n, distance);
        result.Clear();
        if (result.Capacity < n * (c + 1)) result.Capacity = n * (c + 1);
        var color = Color32.FromColor(effectColor);
        for (int k = 0; k < c; k++)
        {
            float angle = 2f * MathF.PI * k / c;
            var offset = new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
            Shadow.AppendCopy(source, result, offset, color);
        }
        result.AddRange(source);
        triangles.Clear();
        triangles.AddRange(result);
    }
}
