using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>Text in the 3D world (crowd counts, gate questions and answers) on world-space canvases.</summary>
public static class WorldText
{
    /// <summary>Interface pixels per metre of world, so font sizes stay in pixels.</summary>
    public const float PixelsPerUnit = 100f;

    private static readonly Color DefaultOutline = new(0.08f, 0.1f, 0.25f, 0.9f);

    /// <summary>A world-space canvas worldSize metres large, holding worldSize × 100 pixels.</summary>
    public static Canvas CreateCanvas(Transform parent, Vector3 localPos, Vector2 worldSize, string name)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rect = obj.RectTransform!;
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        rect.SizeDelta = worldSize * PixelsPerUnit;
        rect.LocalScale = new Vector3(1f / PixelsPerUnit);
        rect.LocalPosition = localPos;
        return canvas;
    }

    /// <summary>A bold centred label; pos and size are in metres on the canvas, the outline size in pixels.</summary>
    public static Text Label(Canvas canvas, string text, int fontSize, Color color, Vector2 pos, Vector2 size,
        bool outline, Color? outlineColor = null, float outlineSize = 0f)
    {
        var label = UIFactory.Label(canvas.Transform, text, fontSize, color, TextAnchor.MiddleCenter, FontStyle.Bold);
        var rect = label.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = pos * PixelsPerUnit;
        rect.SizeDelta = size * PixelsPerUnit;
        if (outline) UIFactory.AddOutline(label, outlineColor ?? DefaultOutline, outlineSize);
        return label;
    }
}
