using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// The interface subsystem of one engine context: keeps the canvases, dispatches pointer and keyboard events at the
/// input stage and rebuilds the geometry of changed canvases at the layout stage. Nothing is rebuilt when nothing changed.
/// </summary>
public sealed class UISystem : IFrameHook
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> overlay = new();
    private readonly List<Canvas> world = new();
    private readonly CanvasBuilder builder = new();
    internal readonly List<Selectable> selectables = new();
    internal readonly List<FocusScope> Scopes = new();
    // The order scopes were shown in: the last one shown takes the keys.
    private long scopeOrder;
    private Canvas? fallbackCanvas;
    internal readonly List<Graphic> fading = new();
    private bool orderDirty = true;
    internal bool InLayout;

    /// <summary>The current context's interface subsystem.</summary>
    public static UISystem Current => EngineContext.Current.Get<UISystem>();

    internal long NextScopeOrder() => Interlocked.Increment(ref scopeOrder);

    /// <summary>What a graphic outside any canvas builds its geometry against.</summary>
    internal Canvas FallbackCanvas => fallbackCanvas ??= new Canvas();

    /// <summary>The active event system, or null when none exists (no clicks, nothing is over the interface).</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Makes font atlases on the drawing backend; null when headless (fonts keep their file metrics).</summary>
    public IFontAtlasProvider? AtlasProvider { get; set; }

    /// <summary>Overlay canvases in drawing order (ascending sorting order).</summary>
    public IReadOnlyList<Canvas> OverlayCanvases { get { Sort(); return overlay; } }

    /// <summary>World-space canvases; draw their batches through <see cref="Canvas.LocalToWorld"/> in the 3D pass.</summary>
    public IReadOnlyList<Canvas> WorldCanvases { get { Sort(); return world; } }

    /// <summary>Canvas rebuilds done since the context started.</summary>
    public int RebuildCount { get; private set; }

    public void OnFrame(FrameStage stage)
    {
        if (stage == FrameStage.Input)
        {
            var es = EventSystem;
            if (es is not null && es.IsActiveAndEnabled) es.Process(EngineContext.Current.Input);
            for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateState();
        }
        else Layout();
    }

    /// <summary>Advances colour fades and rebuilds every canvas that changed.</summary>
    public void Layout()
    {
        float dt = EngineContext.Current.Clock.UnscaledDeltaTime;
        for (int i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].AdvanceFade(dt)) fading.RemoveAt(i);

        var screen = EngineContext.Current.Screen;
        Sort();
        InLayout = true;
        try
        {
            for (int i = 0; i < overlay.Count; i++)
            {
                var c = overlay[i];
                FitToScreen(c, screen.Width, screen.Height);
                if (c.dirty) Build(c);
            }
            for (int i = 0; i < world.Count; i++)
                if (world[i].dirty) Build(world[i]);
        }
        finally { InLayout = false; }
    }

    /// <summary>Marks every canvas for a rebuild (a font atlas changed, for example).</summary>
    public void MarkAllDirty()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].dirty = true;
    }

    /// <summary>The front-most interface element under a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Sort();
        for (int c = overlay.Count - 1; c >= 0; c--)
        {
            var list = overlay[c].raycastTargets;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var t = list[i];
                if (t.Graphic.IsAlive && t.Hit(screenPoint)) return t.Graphic;
            }
        }
        return null;
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        orderDirty = true;
        // its batches go to the next canvas built (a squad's badge replaces the last one's without new arrays)
        builder.Recycle(c);
    }

    internal void OrderChanged() => orderDirty = true;

    private void Build(Canvas c)
    {
        builder.Build(c);
        RebuildCount++;
    }

    private static void FitToScreen(Canvas c, int width, int height)
    {
        var rt = c.RectTransform;
        if (rt is null) return;
        var scaler = c.GetComponent<CanvasScaler>();
        float s = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(width, height) : 1f;
        if (s <= 0f || float.IsNaN(s)) s = 1f;
        var size = new Vector2(width / s, height / s);
        var pos = new Vector3(width * 0.5f, height * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (c.ScaleFactor == s && rt.SizeDelta == size && rt.LocalPosition == pos && rt.LocalScale == scale
            && rt.Pivot == new Vector2(0.5f, 0.5f) && rt.LocalRotation == Quaternion.Identity) return;
        c.ScaleFactor = s;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalScale = scale;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalPosition = pos;
        c.dirty = true;
    }

    private void Sort()
    {
        if (!orderDirty) return;
        orderDirty = false;
        overlay.Clear();
        world.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive || c.RectTransform is null || HasCanvasAbove(c)) continue;
            (c.RenderMode == RenderMode.WorldSpace ? world : overlay).Add(c);
        }
        // Stable: equal sorting orders keep their creation order.
        for (int i = 1; i < overlay.Count; i++)
        {
            var c = overlay[i];
            int j = i - 1;
            while (j >= 0 && overlay[j].SortingOrder > c.SortingOrder) { overlay[j + 1] = overlay[j]; j--; }
            overlay[j + 1] = c;
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject.GetComponent<Canvas>();
            if (o is not null && o.IsActiveAndEnabled) return true;
        }
        return false;
    }
}
