using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>One corner of an interface triangle: position, 8-bit colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    /// <summary>Texture coordinate; v counts texture rows in memory order (row 0 at v = 0).</summary>
    public Vector2 UV;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv) { Position = position; Color = color; UV = uv; }
    public UIVertex(float x, float y, Color32 color, Vector2 uv) { Position = new Vector3(x, y, 0f); Color = color; UV = uv; }
}
