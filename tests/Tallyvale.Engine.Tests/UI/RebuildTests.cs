/*
 * Checks when the UI system redoes its work and how it groups what it draws. Tests build elements
 * under the inherited Root or on a canvas of their own, let Host.Step settle them, then make a
 * change and step again. The first test compares UISystem.RebuildCount with a recorded baseline,
 * so it doesn't depend on how many rebuilds the setup took. The others look at the canvas's
 * vertices and batches, which are brought up to date by stepping, so a change has to be followed
 * by a step before it is asserted.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class RebuildTests : UITest
{
    [Fact]
    public void NothingIsRebuiltWhileNothingChanges()
    {
        var panel = ImageAt(Root, Vector2.Zero, new Vector2(600, 600));
        var label = SceneObject.CreateUI("Label", panel.Transform).AddComponent<Text>();
        label.Value = "12 + 7";
        label.SceneObject.AddComponent<RadialOutline>().Set(Color.Black, 4);
        Host.Step(3);
        var ui = UISystem.Current;
        // Read only after the setup has settled; a rebuild still pending here would be counted
        // against the ten idle steps.
        int rebuilds = ui.RebuildCount, version = Canvas.GeometryVersion;
        Host.Step(10);
        Assert.Equal(rebuilds, ui.RebuildCount);

        label.Value = "12 + 8";
        Host.Step(3);
        Assert.Equal(rebuilds + 1, ui.RebuildCount);
        Assert.Equal(version + 1, Canvas.GeometryVersion);

        label.Value = "12 + 8";            // same text: no work
        // Assigning a colour equal to the current one must not mark the panel as changed.
        panel.Color = panel.Color;
        Host.Step();
        Assert.Equal(rebuilds + 1, ui.RebuildCount);

        // From here each change is expected to cost exactly one more rebuild, so the offsets +2,
        // +3 and +4 add up; a change inserted between them shifts the later ones.
        panel.RectTransform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        Host.Step();
        Assert.Equal(rebuilds + 2, ui.RebuildCount);

        // The label is a child of the panel, so switching off the panel hides both and leaves no
        // vertices.
        panel.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(rebuilds + 3, ui.RebuildCount);
        Assert.Equal(0, Canvas.VertexCount);

        // Width and height are set before the next step, so the two assignments together count as
        // one rebuild, over two steps.
        Context.Screen.Width = 540;
        Context.Screen.Height = 960;
        Host.Step(2);
        Assert.Equal(rebuilds + 4, ui.RebuildCount);
    }

    [Fact]
    public void AFullyTransparentGraphicDrawsNothingButStillTakesClicks()
    {
        ImageAt(Root, Vector2.Zero, new Vector2(600, 600), "Panel");
        var flash = ImageAt(Root, Vector2.Zero, new Vector2(1080, 1920), "Flash");
        flash.Color = new Color(1f, 0f, 0f, 0f);
        Host.Step(2);
        // An image takes two triangles, so 6 vertices means that only Panel is drawn; at alpha 0.5
        // Flash adds its own 6, giving 12.
        Assert.Equal(6, Canvas.VertexCount);
        // Flash was added after Panel and covers it, so it takes the hit at the centre even with
        // alpha 0.
        Assert.Same(flash, UISystem.Current.Raycast(Screen(Vector2.Zero)));

        flash.Color = new Color(1f, 0f, 0f, 0.5f);
        Host.Step();
        Assert.Equal(12, Canvas.VertexCount);

        flash.Color = new Color(1f, 0f, 0f, 0f);
        Host.Step();
        Assert.Equal(6, Canvas.VertexCount);
        Assert.Same(flash, UISystem.Current.Raycast(Screen(Vector2.Zero)));
    }

    [Fact]
    public void MovingAWorldCanvasKeepsItsGeometry()
    {
        var holder = new SceneObject("Row");
        var label = SceneObject.CreateUI("SignText", holder.Transform);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        label.RectTransform!.SizeDelta = new Vector2(800, 150);
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var text = SceneObject.CreateUI("Text", label.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        text.Value = "6 × 7 = ?";
        Host.Step(2);
        int v = canvas.GeometryVersion;
        var first = canvas.Batches[0].Vertices[0].Position;
        for (int i = 0; i < 10; i++)
        {
            // In the last round i is 9, which leaves the row at z = 40 - 9 = 31, the depth checked
            // at the end, and the scale at 0.019.
            holder.Transform.LocalPosition = new Vector3(0, 0, 40 - i);
            label.Transform.LocalScale = new Vector3(0.01f + i * 0.001f);
            Host.Step();
        }
        Assert.Equal(v, canvas.GeometryVersion);
        Assert.Same(canvas, UISystem.Current.WorldCanvases.Single());
        // Vertices stay canvas-local; the world matrix places them.
        Assert.Equal(first, canvas.Batches[0].Vertices[0].Position);
        var world = Vector3.Transform(first, canvas.LocalToWorld);
        Assert.Equal(31f, world.Z, 3);
    }

    [Fact]
    public void SeparateButtonsShareTwoBatchesAndOverlapsKeepTheirOrder()
    {
        var font = FontLibrary.Current.Default;
        var sprite = Sprite.Create(new Rendering.Texture2D(8, 8));
        for (int i = 0; i < 10; i++)
        {
            // Buttons are 150 high and 170 apart, leaving gaps of 20. As none overlap, the ten
            // images can merge into one batch and the ten labels into a second one above it.
            var img = ImageAt(Root, new Vector2(0, -800 + i * 170), new Vector2(400, 150));
            img.Sprite = sprite;
            Text(img.Transform, "Düğme " + i);
        }
        Host.Step();
        Assert.Equal(2, Canvas.Batches.Count);
        Assert.Same(sprite.Texture, Canvas.Batches[0].Texture);
        Assert.Same(font, Canvas.Batches[1].Font);

        // A panel over the buttons must not join the button batch below the labels.
        var cover = ImageAt(Root, Vector2.Zero, new Vector2(1000, 1800));
        cover.Sprite = sprite;
        Host.Step();
        // The cover has the same texture as batch 0, but joining it would draw the cover below the
        // labels, so a third batch is needed.
        Assert.Equal(3, Canvas.Batches.Count);
        Assert.Same(sprite.Texture, Canvas.Batches[2].Texture);
    }

    private static Text Text(Transform parent, string s)
    {
        var t = SceneObject.CreateUI("Label", parent).AddComponent<Text>();
        t.RectTransform.Stretch();
        t.Value = s;
        return t;
    }
}
