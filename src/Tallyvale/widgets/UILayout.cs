using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>Placing interface elements: new rects, stretching over the parent, anchoring at a point.</summary>
public static class UILayout
{
    public static RectTransform Rect(Transform parent, string name) =>
        SceneObject.CreateUI(name, parent).RectTransform!;

    public static void Stretch(RectTransform rect, float inset = 0f)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Both anchors at <paramref name="anchor"/>, pivot at the centre, then position and size.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = pos;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>Stretched over the parent's height, inset from its left and right edges.</summary>
    public static void InsetSides(RectTransform rect, float inset)
    {
        Stretch(rect);
        rect.OffsetMin = new Vector2(inset, 0f);
        rect.OffsetMax = new Vector2(-inset, 0f);
    }
}
