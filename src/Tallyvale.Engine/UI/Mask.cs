namespace Tallyvale.Engine.UI;

/// <summary>Clips the drawing and the clicks of its children to its rectangle (the screen-aligned bounds when rotated).</summary>
public sealed class Mask : Component
{
    private bool showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get => showMaskGraphic; set { showMaskGraphic = value; Dirty(); } }

    public override void OnEnable() => Dirty();
    public override void OnDisable() => Dirty();

    private void Dirty() => (Transform as RectTransform)?.MarkCanvasDirty();
}
