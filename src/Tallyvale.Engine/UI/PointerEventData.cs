using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is and where the press started.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int PointerId { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The front-most interface object under the pointer, or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
}
