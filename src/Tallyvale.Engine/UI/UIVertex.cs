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
    /// <summary>On an outline quad: the texture region (u0, v0, u1, v1) the ring reads; outside it reads as clear.</summary>
    public Vector4 RingRegion;
    /// <summary>
    /// On an outline quad: the ring's radius in texture units (du per x, du per y, dv per y, each times the radius) and
    /// the number of copies it stands for in W. W = 0 on every other vertex.
    /// </summary>
    public Vector4 Ring;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv) { Position = position; Color = color; UV = uv; RingRegion = default; Ring = default; }
    public UIVertex(float x, float y, Color32 color, Vector2 uv) { Position = new Vector3(x, y, 0f); Color = color; UV = uv; RingRegion = default; Ring = default; }

    /// <summary>Whether this vertex belongs to an outline quad (drawn as a ring of copies by the renderer).</summary>
    public readonly bool IsRing => Ring.W > 0f;
}
