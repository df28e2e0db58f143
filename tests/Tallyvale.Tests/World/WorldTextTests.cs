/*
 * Checks how text placed in the 3D world converts metres to canvas pixels. CreateCanvas makes a
 * world-space canvas of 100 pixels per metre, scaled by 0.01 so that its size in the world comes
 * out in metres again. Label then places text on that canvas, with offset and size also given in
 * metres, and adds an outline on request.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class WorldTextTests : WorldTest
{
    [Fact]
    public void A_canvas_holds_one_hundred_pixels_per_metre()
    {
        var parent = new SceneObject("Gate").Transform;
        var canvas = WorldText.CreateCanvas(parent, new Vector3(0, 4.25f, -0.2f), new Vector2(2.2f, 1f), "SignCanvas");
        var rect = canvas.RectTransform!;
        Assert.Equal("SignCanvas", canvas.SceneObject.Name);
        Assert.Same(parent, rect.Parent);
        Assert.Equal(RenderMode.WorldSpace, canvas.RenderMode);
        // 2.2 m * 100 = 220 pixels wide and 1 m * 100 = 100 high.
        Assert.Equal(new Vector2(220, 100), rect.SizeDelta);
        Assert.Equal(new Vector3(0.01f), rect.LocalScale);
        // The position stays in the parent's metres and is not multiplied by 100, because the 0.01
        // scale applies only to what lies inside the canvas.
        Assert.Equal(new Vector3(0, 4.25f, -0.2f), rect.LocalPosition);
        // 220 pixels at 0.01 m each: 2.2 m in the world.
        var worldWidth = Vector3.Distance(rect.TransformPoint(new Vector3(-110, 0, 0)), rect.TransformPoint(new Vector3(110, 0, 0)));
        Assert.Equal(2.2f, worldWidth, 4);
    }

    [Fact]
    public void A_label_is_bold_centred_and_placed_in_metres()
    {
        var canvas = WorldText.CreateCanvas(new SceneObject("Crowd").Transform, Vector3.Zero, new Vector2(3f, 1f), "Count");
        var label = WorldText.Label(canvas, "42", 80, Color.White, new Vector2(0.5f, -0.2f), new Vector2(2f, 0.8f), outline: false);
        Assert.Equal("42", label.Value);
        Assert.Equal(80, label.FontSize);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
        var rect = label.RectTransform!;
        Assert.Same(canvas.Transform, rect.Parent);
        // With both anchors at the centre, the position counts from the middle of the canvas and
        // SizeDelta is the full size of the label. Spread anchors would add the canvas size to it.
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMax);
        // 0.5 m * 100 = 50 pixels to the right, and -0.2 m * 100 = 20 pixels down.
        Assert.Equal(50f, rect.AnchoredPosition.X, 4);
        Assert.Equal(-20f, rect.AnchoredPosition.Y, 4);
        Assert.Equal(200f, rect.SizeDelta.X, 4);
        Assert.Equal(80f, rect.SizeDelta.Y, 4);
        Assert.Null(label.GetComponent<RadialOutline>());
    }

    [Fact]
    public void An_outline_without_a_colour_is_dark_blue()
    {
        var canvas = WorldText.CreateCanvas(new SceneObject("Gate").Transform, Vector3.Zero, new Vector2(2f, 1f), "Answer");
        var plain = WorldText.Label(canvas, "7", 90, Palette.GateText, Vector2.Zero, new Vector2(2f, 1f), outline: true, outlineSize: 4f);
        var outline = plain.GetComponent<RadialOutline>()!;
        Assert.Equal(new Color(0.08f, 0.1f, 0.25f, 0.9f), outline.EffectColor);
        // The requested size is widened by 15 percent: 4 * 1.15 = 4.6.
        Assert.Equal(4f * 1.15f, outline.Distance, 4);

        var red = WorldText.Label(canvas, "8", 90, Color.White, Vector2.Zero, new Vector2(2f, 1f), outline: true, Palette.UiRed, 3f);
        Assert.Equal(Palette.UiRed, red.GetComponent<RadialOutline>()!.EffectColor);
    }
}
