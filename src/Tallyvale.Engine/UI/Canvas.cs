using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Root of an interface tree. Its descendants' geometry is built on the CPU into <see cref="Batches"/> and rebuilt
/// only when something under it changed; children draw in sibling order, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private int sortingOrder;
    internal readonly List<UIBatch> batches = new();
    internal readonly List<RaycastTarget> raycastTargets = new();
    internal bool dirty = true;
    internal UISystem? system;

    public RenderMode RenderMode { get => renderMode; set { if (renderMode == value) return; renderMode = value; Changed(true); } }

    /// <summary>Overlay canvases draw in ascending order and are hit front to back in descending order.</summary>
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; Changed(true); } }

    /// <summary>Screen pixels per canvas unit (set by a <see cref="CanvasScaler"/>; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Sprite pixels per canvas unit at pixels-per-unit multiplier 1 is sprite ppu ÷ this.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The geometry of the last rebuild, in drawing order.</summary>
    public IReadOnlyList<UIBatch> Batches => batches;

    /// <summary>Grows on every rebuild; renderers re-upload only when it changed.</summary>
    public int GeometryVersion { get; internal set; }

    public int VertexCount
    {
        get { int n = 0; for (int i = 0; i < batches.Count; i++) n += batches[i].VertexCount; return n; }
    }

    /// <summary>Canvas-local to world space; a world-space canvas's vertices are drawn through this.</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>Asks for the geometry to be rebuilt at the next layout.</summary>
    public void SetDirty() => dirty = true;

    public override void OnEnable()
    {
        system = UISystem.Current;
        system.Register(this);
        dirty = true;
    }

    public override void OnDisable() => system?.Unregister(this);

    private void Changed(bool order)
    {
        dirty = true;
        if (order) system?.OrderChanged();
    }
}
