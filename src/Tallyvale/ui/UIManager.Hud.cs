using Tallyvale.Engine;

namespace Tallyvale.UI;

public sealed partial class UIManager
{
    private void BuildHud() { }
    private void UpdateBoostButtons() { }

    /// <summary>A full-canvas colour flash in front of every screen, fading out on unscaled time.</summary>
    public void Flash(Color color, float duration)
    {
        if (flash is null || canvasRt is null) return;
        Tween.Stop(flashAnim);
        var img = flash;
        img.Transform.SetAsLastSibling();
        flashAnim = Tween.Run(img, duration, k => img.Color = new Color(color.R, color.G, color.B, color.A * (1f - k)),
            Ease.OutCubic, unscaled: true);
    }
}
