/*
 * Builds a fixed screen in one pass: a camera, one rounded sprite painted in code, and a canvas
 * with 20 rows of cards. Img makes each picture and hands it back, so Build can change its type or
 * put buttons and labels under it. A row adds 12 images and 3 labels, which makes the 300
 * elements.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Tools.UiGallery;

/// <summary>The benchmark screen: 300 elements (20 cards of 3 sliced buttons, icons and a ring) with 60 outlined labels.</summary>
public static class BenchScreen
{
    public static void Build(EngineContext context)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().IsMainCamera = true;
        var tex = new Texture2D(96, 96) { Wrap = TextureWrap.Clamp };
        var px = new Color32[96 * 96];
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                // Distance from the pixel's centre to the square from 40 to 56, zero inside it.
                // Pixel (0, 48) gives dx 39.5 and dy 0, so its alpha is half (127); the corner
                // pixel (0, 0) is 55.9 away and comes out clear.
                float dx = MathF.Max(0, MathF.Max(40 - x - 0.5f, x + 0.5f - 56)), dy = MathF.Max(0, MathF.Max(40 - y - 0.5f, y + 0.5f - 56));
                px[y * 96 + x] = new Color32(255, 255, 255, (byte)(255 * Mathf.Clamp01(40 - MathF.Sqrt(dx * dx + dy * dy))));
            }
        tex.SetPixels32(px);
        tex.Apply();
        // The border equals the corner radius of 40, so slicing keeps the curves whole and
        // stretches only the 16 pixels between them.
        var rounded = Sprite.Create(tex, 100f, new Vector4(40, 40, 40, 40));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var ui = SceneObject.CreateUI("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        for (int row = 0; row < 20; row++)
        {
            // Cards are 90 high at steps of 95, which leaves 5 between them; their centres run
            // from -900 to 905.
            var card = Img(ui.Transform, rounded, new Vector2(0, -900 + row * 95), new Vector2(1000, 90), new Color(1, 0.97f, 0.9f));
            card.Type = ImageType.Sliced;
            for (int col = 0; col < 3; col++)
            {
                var button = Img(card.Transform, rounded, new Vector2(-330 + col * 330, 0), new Vector2(300, 80), Color.FromHsv(col / 3f, 0.6f, 0.9f));
                button.Type = ImageType.Sliced;
                button.SceneObject.AddComponent<Button>();
                var label = SceneObject.CreateUI("Label", button.Transform).AddComponent<Text>();
                label.RectTransform.Stretch();
                // The numbers run from 0 to 59, so no two labels hold the same text.
                label.Value = "Düğme " + (row * 3 + col) + " × 2";
                label.FontSize = 34;
                label.FontStyle = FontStyle.Bold;
                label.Alignment = TextAnchor.MiddleCenter;
                label.SceneObject.AddComponent<RadialOutline>().Set(new Color(0.1f, 0.1f, 0.3f, 0.85f), 4f);
            }
            for (int k = 0; k < 4; k++)
            {
                var icon = Img(card.Transform, null, new Vector2(-480 + k * 20, 30), new Vector2(16, 16), new Color(0.2f, 0.3f, 0.8f));
                if (k == 0) { icon.Type = ImageType.Filled; icon.FillAmount = 0.4f; icon.FillOrigin = FillOrigin.Top; icon.FillClockwise = false; }
            }
            for (int k = 0; k < 4; k++) Img(card.Transform, rounded, new Vector2(400 + k * 18, -30), new Vector2(14, 14), new Color(0.9f, 0.3f, 0.3f));
        }
    }

    private static Image Img(Transform parent, Sprite? sprite, Vector2 pos, Vector2 size, Color color)
    {
        var rt = SceneObject.CreateUI("Image", parent).RectTransform!;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }
}
