using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>A drop shadow: one copy of the graphic's triangles, offset and recoloured, drawn under it.</summary>
public class Shadow : BaseMeshEffect
{
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);
    private bool useGraphicAlpha = true;
    // Scratch space per thread, cleared before each use: hosts on other threads rebuild their meshes at the same time.
    [ThreadStatic] private static List<UIVertex>? scratch;

    public Color EffectColor { get => effectColor; set { effectColor = value; Refresh(); } }
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; Refresh(); } }
    /// <summary>Multiply the copy's alpha by the graphic's own vertex alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; Refresh(); } }

    public override void ModifyMesh(List<UIVertex> triangles)
    {
        if (triangles.Count == 0) return;
        var source = scratch ??= new List<UIVertex>();
        source.Clear();
        source.AddRange(triangles);
        triangles.Clear();
        WriteCopies(source, triangles);
        triangles.AddRange(source);
    }

    /// <summary>Appends the offset copies of the source; the original is appended after them by the caller.</summary>
    protected virtual void WriteCopies(List<UIVertex> source, List<UIVertex> output) =>
        AppendCopy(source, output, effectDistance, Color32.FromColor(effectColor), useGraphicAlpha);

    /// <summary>Appends the source moved by the offset, in the colour; alpha is the colour's × the vertex's ÷ 255.</summary>
    public static void AppendCopy(List<UIVertex> source, List<UIVertex> output, Vector2 offset, Color32 color, bool useGraphicAlpha = true)
    {
        int n = source.Count;
        for (int i = 0; i < n; i++)
        {
            var v = source[i];
            v.Position = new Vector3(v.Position.X + offset.X, v.Position.Y + offset.Y, v.Position.Z);
            byte a = useGraphicAlpha ? (byte)(v.Color.A * color.A / 255) : color.A;
            v.Color = new Color32(color.R, color.G, color.B, a);
            output.Add(v);
        }
    }
}
