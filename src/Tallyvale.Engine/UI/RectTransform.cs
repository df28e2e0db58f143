using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>Transform of an interface element: a rectangle placed by anchors and pivot inside its parent's rectangle.</summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }

    /// <summary>Size of the parent's rectangle; a root (canvas) uses its own size delta.</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Rect.Size : sizeDelta;

    /// <summary>This element's rectangle in its own space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Parent is RectTransform ? sizeDelta + (anchorMax - anchorMin) * ParentSize : sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Changed();
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Places the local position from anchors, pivot and anchored position inside the parent.</summary>
    public void ApplyLayout()
    {
        if (Parent is not RectTransform p) return;
        Rect pr = p.Rect;
        Vector2 reference = pr.Min + (anchorMin + (anchorMax - anchorMin) * pivot) * pr.Size;
        Vector2 pos = reference + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) LocalPosition = new Vector3(pos, lp.Z);
    }

    private void Changed() => Touch();
}
