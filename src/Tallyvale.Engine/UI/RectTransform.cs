using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>Transform of an interface element: a rectangle placed by anchors and pivot inside its parent's rectangle.</summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private readonly UISystem system;
    internal Canvas? canvas;
    // What the last rebuild saw, so a change that only came down from an ancestor is told apart from one of ours.
    private Vector3 snapPosition;
    private Quaternion snapRotation = Quaternion.Identity;
    private Vector3 snapScale = Vector3.One;
    private Transform? snapParent;
    private int snapSibling = -1;

    internal RectTransform(SceneObject owner) : base(owner) { system = UISystem.Current; }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Changed(); } }

    /// <summary>Sets both anchors to the same point.</summary>
    public Vector2 Anchor { set { if (anchorMin == value && anchorMax == value) return; anchorMin = anchorMax = value; Changed(); } }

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

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float RotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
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

    /// <summary>The four corners of the rectangle in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The canvas this element is drawn by, or null when it is under none.</summary>
    public Canvas? Canvas => FindCanvas();

    internal void MarkCanvasDirty() => FindCanvas()?.SetDirty();

    internal Canvas? FindCanvas()
    {
        if (canvas is not null && canvas.IsAlive) return canvas;
        Canvas? found = null;
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) found = c;
        }
        canvas = found;
        return found;
    }

    internal void Snap(Canvas owner, int siblingIndex)
    {
        canvas = owner;
        snapPosition = LocalPosition; snapRotation = LocalRotation; snapScale = LocalScale;
        snapParent = Parent; snapSibling = siblingIndex;
    }

    private void Changed()
    {
        ApplyLayout();
        MarkCanvasDirty();
    }

    protected override void OnChanged()
    {
        if (system.InLayout) return;
        if (Parent != snapParent)
        {
            canvas?.SetDirty();
            canvas = null;
            MarkCanvasDirty();
            return;
        }
        // A canvas root may move freely: its vertices are canvas-local.
        if (canvas is not null && ReferenceEquals(canvas.Transform, this)) return;
        if (LocalPosition != snapPosition || LocalRotation != snapRotation || LocalScale != snapScale) { MarkCanvasDirty(); return; }
        // Nothing of ours changed: an ancestor moved (its own check covers it) or we changed place among siblings.
        var parent = Parent;
        if (parent is not null && snapSibling >= 0 && snapSibling < parent.ChildCount && ReferenceEquals(parent.GetChild(snapSibling), this)) return;
        MarkCanvasDirty();
    }
}
