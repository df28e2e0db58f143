using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>A rectangle of a texture with a pivot, a pixels-per-unit density and a nine-slice border.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f; Border = border;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }
    /// <summary>The sprite's pixels in the texture (x from the left, y in texture rows).</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; }

    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);
    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public override string ToString() => Name;
}
