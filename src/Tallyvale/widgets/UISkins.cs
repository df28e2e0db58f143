using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>
/// Pre-drawn skins for buttons and boxes, picked from the colour asked for, and the label outlines that go with them.
/// Without the skin art nothing changes and the plain rounded look stays.
/// </summary>
public static class UISkins
{
    /// <summary>
    /// Skin names and their label outline colours, indexed by <see cref="SkinIndex"/>. Each outline is dark enough
    /// that white text on it reads at 4.5:1, whatever the button's fill.
    /// </summary>
    public static readonly (string Name, Color Outline)[] Skins =
    [
        ("red", Rgb(143, 27, 54)),
        ("orange", Rgb(176, 68, 0)),
        ("yellow", Rgb(176, 68, 0)),
        ("green", Rgb(6, 112, 66)),
        ("cyan", Rgb(16, 112, 108)),
        ("sky", Rgb(6, 93, 206)),
        ("blue", Rgb(12, 59, 169)),
        ("purple", Rgb(93, 24, 137)),
        ("pink", Rgb(93, 24, 137)),
        ("white", Rgb(84, 90, 138)),
        ("teal", Rgb(5, 53, 65)),
    ];

    public const int WhiteSkin = 9;

    /// <summary>The skin family of a colour: greys by brightness, the rest by hue bucket.</summary>
    internal static int SkinIndex(Color c)
    {
        c.ToHsv(out float h, out float s, out float v);
        if (s < 0.2f) return v > 0.6f ? WhiteSkin : 10;
        if (h < 0.03f || h >= 0.95f) return 0;
        if (h < 0.105f) return 1;
        if (h < 0.18f) return 2;
        if (h < 0.45f) return 3;
        if (h < 0.53f) return 4;
        if (h < 0.59f) return 5;
        if (h < 0.7f) return 6;
        if (h < 0.85f) return 7;
        return 8;
    }

    /// <summary>Applies the pre-drawn skin for the colour when its art exists; false (and nothing changed) otherwise.</summary>
    public static bool Skin(Image image, Color bg)
    {
        Vector2 size = image.RectTransform.Rect.Size;
        float w = size.X, h = size.Y;
        string prefix = w >= 1.25f * h ? "btn_" : "box_";
        int index = SkinIndex(bg);
        var sprite = Art.Get("hc/" + prefix + Skins[index].Name);
        if (sprite is null) return false;
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = index == WhiteSkin ? bg : new Color(1f, 1f, 1f, bg.A);
        // corners scale with the element's smaller side
        image.PixelsPerUnitMultiplier = sprite.Rect.Height / MathF.Max(1f, MathF.Min(w, h));
        return true;
    }

    /// <summary>Light labels on a skin get the skin's outline; dark ones lose theirs.</summary>
    public static void StyleLabel(Text label, Color bg)
    {
        if (IsLight(label.Color))
        {
            UIFactory.AddOutline(label, Skins[SkinIndex(bg)].Outline, Math.Clamp(label.FontSize * 0.06f, 2f, 4.5f)).Enabled = true;
            return;
        }
        var outline = label.GetComponent<RadialOutline>();
        if (outline is not null) outline.Enabled = false;
    }

    public static void SetButtonColor(Button button, Color bg, Color? fg = null)
    {
        var label = UIFactory.ButtonLabel(button);
        if (fg is Color f && label is not null) label.Color = f;
        var image = button.TargetGraphic as Image;
        if (image is null || !Skin(image, bg))
        {
            if (button.TargetGraphic is not null) button.TargetGraphic.Color = bg;
            if (label is not null && image is not null) Restyle(label, bg);
            return;
        }
        if (label is null) return;
        Restyle(label, bg);
    }

    private static void Restyle(Text label, Color bg)
    {
        var outline = label.GetComponent<RadialOutline>();
        if (outline is not null) outline.Enabled = true;
        StyleLabel(label, bg);
    }

    /// <summary>Perceived brightness above 0.6.</summary>
    internal static bool IsLight(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f;

    internal static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
