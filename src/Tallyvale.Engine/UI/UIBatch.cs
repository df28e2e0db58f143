namespace Tallyvale.Engine.UI;

/// <summary>
/// Triangles of one canvas that share a texture and a clip rectangle, in drawing order. Positions are screen pixels
/// (origin bottom left) for an overlay canvas and canvas-local units for a world-space one.
/// </summary>
public sealed class UIBatch
{
    private UIVertex[] vertices = new UIVertex[96];

    /// <summary>Sprite texture, or null for a font atlas or plain white.</summary>
    public Rendering.Texture2D? Texture { get; internal set; }
    /// <summary>Font whose atlas textures these triangles, or null.</summary>
    public Font? Font { get; internal set; }
    public bool HasClip { get; internal set; }
    /// <summary>Scissor rectangle in the batch's coordinates when HasClip.</summary>
    public Rect Clip { get; internal set; }
    public UIVertex[] Vertices => vertices;
    public int VertexCount { get; private set; }
    internal Rect Bounds;

    internal void Reset(Rendering.Texture2D? texture, Font? font, bool hasClip, Rect clip)
    {
        Texture = texture; Font = font; HasClip = hasClip; Clip = clip; VertexCount = 0; Bounds = default;
    }

    internal bool SameKey(Rendering.Texture2D? texture, Font? font, bool hasClip, Rect clip) =>
        ReferenceEquals(Texture, texture) && ReferenceEquals(Font, font) && HasClip == hasClip && (!hasClip || Clip == clip);

    internal void Append(ReadOnlySpan<UIVertex> source, Rect bounds)
    {
        if (VertexCount + source.Length > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + source.Length));
        source.CopyTo(vertices.AsSpan(VertexCount));
        Bounds = VertexCount == 0 ? bounds : Union(Bounds, bounds);
        VertexCount += source.Length;
    }

    internal static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    internal static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
