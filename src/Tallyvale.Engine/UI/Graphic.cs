using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Something drawn on a canvas. Its triangles are built in its own rectangle's space and cached until a property,
/// its size or one of its mesh effects changes.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private bool raycastTarget = true;
    private readonly List<UIVertex> mesh = new();
    private bool meshDirty = true;
    private Rect meshRect;
    // Selectable tints fade on top of the colour without rebuilding the mesh.
    private Color tint = Color.White, tintFrom = Color.White, tintTo = Color.White;
    private float fadeTime, fadeDuration;

    public Color Color { get => color; set { if (color == value) return; color = value; SetVerticesDirty(); } }

    /// <summary>Whether the pointer can hit this graphic (and is stopped by it).</summary>
    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget == value) return; raycastTarget = value; MarkCanvasDirty(); } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no RectTransform: make interface objects with SceneObject.CreateUI.");

    public Canvas? Canvas => (Transform as RectTransform)?.FindCanvas();

    /// <summary>The tint multiplied over the colour (button transitions).</summary>
    public Color Tint => tint;

    /// <summary>The texture the triangles sample; null draws them white.</summary>
    internal virtual Texture2D? BatchTexture => null;
    internal virtual Font? BatchFont => null;

    /// <summary>Asks for this graphic's triangles to be built again.</summary>
    public void SetVerticesDirty()
    {
        meshDirty = true;
        MarkCanvasDirty();
    }

    /// <summary>Fades the tint toward a colour over the duration in unscaled seconds.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (tintTo == target && (fadeDuration > 0f || tint == target)) return;
        tintFrom = tint;
        tintTo = target;
        fadeTime = 0f;
        fadeDuration = duration;
        var system = UISystem.Current;
        if (duration <= 0f)
        {
            tint = target;
            fadeDuration = 0f;
            system.fading.Remove(this);
            MarkCanvasDirty();
            return;
        }
        if (!system.fading.Contains(this)) system.fading.Add(this);
    }

    internal bool AdvanceFade(float dt)
    {
        if (!IsAlive || fadeDuration <= 0f) return false;
        fadeTime += dt;
        float k = Mathf.Clamp01(fadeTime / fadeDuration);
        tint = Color.Lerp(tintFrom, tintTo, k);
        MarkCanvasDirty();
        if (k < 1f) return true;
        fadeDuration = 0f;
        return false;
    }

    public override void OnEnable() => SetVerticesDirty();
    public override void OnDisable() => MarkCanvasDirty();
    public override void OnDestroy() => MarkCanvasDirty();

    internal void MarkCanvasDirty() => (Transform as RectTransform)?.MarkCanvasDirty();

    /// <summary>Whether the cached mesh is stale for reasons the graphic tracks itself (a font atlas changed).</summary>
    protected virtual bool MeshOutdated => false;

    internal List<UIVertex> GetMesh(Rect rect, Canvas canvas)
    {
        if (!meshDirty && rect == meshRect && !MeshOutdated) return mesh;
        mesh.Clear();
        OnPopulateMesh(mesh, rect, canvas);
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BaseMeshEffect e && e.IsActiveAndEnabled) e.ModifyMesh(mesh);
        meshDirty = false;
        meshRect = rect;
        meshInvisible = true;
        for (int i = 0; i < mesh.Count && meshInvisible; i++) meshInvisible = mesh[i].Color.A == 0;
        return mesh;
    }

    private bool meshInvisible;

    /// <summary>Every vertex of the mesh last built is fully transparent (a faded-out overlay): drawing it changes no pixel.</summary>
    internal bool MeshInvisible => meshInvisible;

    /// <summary>The triangles of this graphic (three vertices each) in its rectangle's space.</summary>
    public List<UIVertex> BuildMesh()
    {
        var rt = RectTransform;
        return GetMesh(rt.Rect, rt.FindCanvas() ?? UISystem.Current.FallbackCanvas);
    }

    protected abstract void OnPopulateMesh(List<UIVertex> triangles, Rect rect, Canvas canvas);

    /// <summary>Appends a quad as two triangles: corners bottom left, top left, top right, bottom right.</summary>
    protected static void AddQuad(List<UIVertex> t, UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        t.Add(bl); t.Add(tl); t.Add(tr);
        t.Add(tr); t.Add(br); t.Add(bl);
    }
}
