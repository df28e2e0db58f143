/*
 * Marks the focused element by building eight thin images under it. Show keeps one holder object
 * stretched over the target's rectangle; Frame lays out a band as four bars, and Bar creates each
 * one.
 */
using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>A two-tone frame around the focused element (dark outside, light inside, so it shows on any colour).</summary>
internal sealed class FocusRing
{
    private SceneObject? holder;
    private Selectable? on;

    private static readonly Color Outer = new(0.1f, 0.08f, 0.25f, 0.9f);
    private static readonly Color Inner = new(1f, 1f, 1f, 1f);

    public void Show(Selectable? target)
    {
        // The liveness test rebuilds the ring for an unchanged target whose holder was destroyed.
        if (ReferenceEquals(target, on) && holder is { IsAlive: true }) return;
        if (holder is { IsAlive: true }) SceneObject.Destroy(holder);
        holder = null;
        on = target;
        if (target?.Transform is not RectTransform rt) return;
        holder = SceneObject.CreateUI("FocusRing", rt);
        var h = holder.RectTransform!;
        h.AnchorMin = Vector2.Zero;
        h.AnchorMax = Vector2.One;
        h.OffsetMin = Vector2.Zero;
        h.OffsetMax = Vector2.Zero;
        // The dark band spans 18 to 6 units outside the element and the light one 13 to 7, so dark
        // shows on both sides of the light.
        Frame(h, 18f, 12f, Outer);
        Frame(h, 13f, 6f, Inner);
    }

    private static void Frame(RectTransform parent, float pad, float t, Color color)
    {
        Bar(parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-pad, pad - t), new Vector2(pad, pad), color);
        Bar(parent, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-pad, -pad), new Vector2(pad, -pad + t), color);
        // Side bars stop short by t at both ends, since the top and bottom bars already cover the
        // corners and overlapping translucent colour would look darker there.
        Bar(parent, new Vector2(0, 0), new Vector2(0, 1), new Vector2(-pad, -pad + t), new Vector2(-pad + t, pad - t), color);
        Bar(parent, new Vector2(1, 0), new Vector2(1, 1), new Vector2(pad - t, -pad + t), new Vector2(pad, pad - t), color);
    }

    private static void Bar(RectTransform parent, Vector2 min, Vector2 max, Vector2 offMin, Vector2 offMax, Color color)
    {
        var o = SceneObject.CreateUI("Edge", parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = offMin;
        rt.OffsetMax = offMax;
        var img = o.AddComponent<Image>();
        img.Color = color;
        // Keeps the ring from taking pointer hits.
        img.RaycastTarget = false;
    }
}
