using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>A graphic that can take the pointer, as placed by the last rebuild of its canvas.</summary>
internal struct RaycastTarget
{
    public Graphic Graphic;
    public Matrix4x4 ScreenToLocal;
    public Rect LocalRect;
    public bool HasClip;
    public Rect Clip;

    public readonly bool Hit(Vector2 screen)
    {
        if (HasClip && !Clip.Contains(screen)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0f), ScreenToLocal);
        return LocalRect.Contains(new Vector2(p.X, p.Y));
    }
}
