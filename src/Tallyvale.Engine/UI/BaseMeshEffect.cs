namespace Tallyvale.Engine.UI;

/// <summary>A component that rewrites the triangle stream of the graphic on the same object (outlines, shadows).</summary>
public abstract class BaseMeshEffect : Component
{
    /// <summary>The graphic on the same object.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Rewrites the graphic's triangles (three vertices each), in the graphic's rectangle space.</summary>
    public abstract void ModifyMesh(List<UIVertex> triangles);

    /// <summary>Asks the graphic to rebuild its mesh (after a setting of the effect changed).</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();

    public override void OnEnable() => Refresh();
    public override void OnDisable() => Refresh();
}
