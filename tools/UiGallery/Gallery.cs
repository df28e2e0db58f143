/*
 * Lays out a fixed showcase of interface elements with hard-coded positions, and a lit cube with a
 * floating label behind it. Build first paints two white sprites into static fields, because
 * BuildWorld and the Button and InputField helpers read them. It then fills the canvas from the
 * title down to the masked panel. Place positions a new element under its parent; Image and Label
 * add a component to it, and Button and InputField are put together from those two. Elements are
 * created back to front, so the order of the calls matters where they overlap.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Tools.UiGallery;

/// <summary>One screen showing every part of the interface toolkit, over a small 3D scene with a world-space label.</summary>
public static class Gallery
{
    private static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    /// <summary>
    /// Empty until Build paints them, and replaced on each call of Build; a helper that uses them
    /// must not run earlier.
    /// </summary>
    private static Sprite rounded = null!, circle = null!;

    public static void Build(EngineContext context)
    {
        // A square from 40 to 56 grown by a radius of 40 fills the 96 pixels with rounded corners.
        // The slicing border is that same 40, so the curves stay whole while the middle stretches.
        rounded = MakeSprite(96, (x, y) => Mathf.Clamp01(40f - Distance(x, y, 40, 56)), new Vector4(40, 40, 40, 40));
        // Radius 64 about the centre of a 128-pixel texture, so the disc touches all four edges.
        // The border is zero because it is not drawn sliced.
        circle = MakeSprite(128, (x, y) => Mathf.Clamp01(64f - Vector2.Distance(new Vector2(x, y), new Vector2(64, 64))), Vector4.Zero);
        BuildWorld(context);

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var ui = SceneObject.CreateUI("UI");
        var canvas = ui.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = ui.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        var root = ui.RectTransform!;

        // Title, outlined Turkish capitals with dotted İ.
        var title = Label(root, "ŞEKER DİYARI", 110, Color.White, Top, new Vector2(0, -130), new Vector2(1000, 160), FontStyle.Bold);
        title.AddComponent<RadialOutline>().Set(new Color(206 / 255f, 89 / 255f, 6 / 255f), 7f);
        title.AddComponent<Shadow>().EffectDistance = new Vector2(0, -8);

        // Card with drop shadow.
        var card = Image(root, new Color(1, 0.97f, 0.9f), rounded, Center, new Vector2(0, 180), new Vector2(960, 1040));
        card.Type = ImageType.Sliced;
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0.1f, 0.3f);
        shadow.EffectDistance = new Vector2(0, -12);

        // Sliced buttons in three tints, one disabled.
        Button(card.RectTransform, "OYNA", new Color(0.2f, 0.75f, 0.35f), new Vector2(-230, 390), new Vector2(420, 150));
        Button(card.RectTransform, "MAĞAZA", new Color(1f, 0.55f, 0.1f), new Vector2(230, 390), new Vector2(420, 150));
        var off = Button(card.RectTransform, "Kapalı", new Color(0.3f, 0.45f, 0.95f), new Vector2(-230, 210), new Vector2(420, 130));
        // Brings out the translucent DisabledColor that the Button helper sets.
        off.Interactable = false;
        Button(card.RectTransform, "¿Listo? 7×8 ÷ 2²", new Color(0.6f, 0.3f, 0.95f), new Vector2(230, 210), new Vector2(420, 130), 40);

        // Radial ring at 40 %, from the top, counter-clockwise.
        Image(card.RectTransform, new Color(0.9f, 0.91f, 0.97f), circle, Center, new Vector2(-270, -20), new Vector2(260, 260));
        var ring = Image(card.RectTransform, new Color(1f, 0.8f, 0.15f), circle, Center, new Vector2(-270, -20), new Vector2(260, 260));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = false;
        ring.FillAmount = 0.4f;
        Image(card.RectTransform, Color.White, circle, Center, new Vector2(-270, -20), new Vector2(200, 200));
        Label(card.RectTransform, "40%", 64, new Color(0.15f, 0.15f, 0.3f), Center, new Vector2(-270, -20), new Vector2(200, 100), FontStyle.Bold);

        // Rich text and best fit.
        var rich = Label(card.RectTransform, "<b>Kalın</b> <color=#E03040>kırmızı</color>\n<size=30>küçük</size> <color=#2060E0CC><i>eğik</i></color> ñ á ¡", 44,
            new Color(0.15f, 0.15f, 0.3f), Center, new Vector2(170, 20), new Vector2(480, 150), FontStyle.Normal);
        // Label centres its text, so left alignment has to be set afterwards on the component.
        rich.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var box = Image(card.RectTransform, new Color(0.12f, 0.4f, 0.42f), rounded, Center, new Vector2(170, -115), new Vector2(440, 110));
        box.Type = ImageType.Sliced;
        box.PixelsPerUnitMultiplier = 2.4f;
        var fit = Label(box.RectTransform, "12 × 12 + 7 = ?", 70, Color.White, Center, Vector2.Zero, new Vector2(396, 90), FontStyle.Bold);
        var fitText = fit.GetComponent<Text>()!;
        // The size may now vary between 24 and 70 to suit the 396 by 90 box; the 70 passed to
        // Label is also the upper limit.
        fitText.ResizeTextForBestFit = true;
        fitText.ResizeTextMinSize = 24;
        fitText.ResizeTextMaxSize = 70;
        fit.AddComponent<RadialOutline>().Set(new Color(0.02f, 0.2f, 0.25f), 3f);

        // Horizontal fill bar 59 / 60.
        var bar = Image(card.RectTransform, new Color(0.88f, 0.89f, 0.96f), rounded, Center, new Vector2(0, -250), new Vector2(840, 70));
        bar.Type = ImageType.Sliced;
        // Two borders of 40 would need 80, more than the bar's height of 70, so the corners must
        // be drawn smaller here.
        bar.PixelsPerUnitMultiplier = 2f;
        var fill = Image(bar.RectTransform, new Color(0.2f, 0.75f, 0.35f), null, Center, Vector2.Zero, Vector2.Zero);
        // Once stretched, the offsets count from the bar's edges, so the zero size given above no
        // longer matters. An inset of 6 on each side leaves 828 by 58, of which 59/60 is filled,
        // about 814 wide.
        fill.RectTransform.Stretch();
        fill.RectTransform.OffsetMin = new Vector2(6, 6);
        fill.RectTransform.OffsetMax = new Vector2(-6, -6);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 59f / 60f;
        var progress = Label(bar.RectTransform, "59 / 60", 40, Color.White, Center, Vector2.Zero, new Vector2(800, 70), FontStyle.Bold);
        progress.AddComponent<RadialOutline>().Set(new Color(0.1f, 0.1f, 0.3f, 0.85f), 2f);

        // Input field, focused, caret showing.
        var input = InputField(card.RectTransform, "E-posta adresin", new Vector2(0, -380), new Vector2(760, 120));
        input.ContentType = ContentType.EmailAddress;
        input.CharacterLimit = 254;
        input.Text = "şeker@ornek.com";
        input.Text = "oyuncu@ornek.com";
        input.ActivateInputField();

        // Canvas group at half alpha, and a mask clipping a rotated shine.
        var faded = Image(root, new Color(0.35f, 0.2f, 0.7f), rounded, Bottom, new Vector2(-250, 500), new Vector2(420, 140));
        faded.Type = ImageType.Sliced;
        // The group sits on the panel itself, so the label created under it fades along with the
        // background.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Label(faded.RectTransform, "yarı saydam", 48, Color.White, Center, Vector2.Zero, new Vector2(400, 120), FontStyle.Bold);

        // With no sprite the panel is a plain rectangle, and that is the shape the mask cuts its
        // children to.
        var masked = Image(root, new Color(0.95f, 0.3f, 0.4f), null, Bottom, new Vector2(250, 500), new Vector2(420, 140));
        masked.SceneObject.AddComponent<Mask>();
        Label(masked.RectTransform, "MASKE", 64, Color.White, Center, Vector2.Zero, new Vector2(400, 120), FontStyle.Bold);
        var shine = Image(masked.RectTransform, new Color(1, 1, 1, 0.45f), null, Center, new Vector2(-60, 0), new Vector2(60, 400));
        // Turned by 24 degrees, the 60 by 400 strip still spans about 390 in height, well beyond
        // the panel's 140, so its ends are cut off and it crosses the panel from top to bottom.
        shine.RectTransform.RotationZ = -24f;
        shine.RaycastTarget = false;
    }

    /// <summary>
    /// Needs the rounded sprite for the label's background, so Build calls it only after painting
    /// the sprites. The context serves only to reach the render settings.
    /// </summary>
    private static void BuildWorld(EngineContext context)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        cam.PostProcessing = false;
        camObj.Transform.Position = new Vector3(0f, 3.2f, -9f);
        camObj.Transform.LocalEulerAngles = new Vector3(13f, 0f, 0f);
        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.Intensity = 1.1f;
        sunObj.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var rs = context.Get<RenderSettings>();
        rs.Sun = sun;
        rs.AmbientSkyColor = new Color(0.7f, 0.75f, 0.9f);

        var cube = new SceneObject("Cube");
        var mr = cube.AddComponent<MeshRenderer>();
        mr.Mesh = Primitives.Cube();
        mr.Material = new Material(MaterialKind.Lit) { Color = new Color(0.95f, 0.45f, 0.3f) };
        // Seen from the camera at (0, 3.2, -9), the cube lies about 39 degrees below the horizon.
        // The camera is tilted down by 13, so the cube appears some 26 degrees under the middle of
        // the view.
        cube.Transform.Position = new Vector3(0f, -4.0f, 0f);
        cube.Transform.LocalScale = new Vector3(0.95f, 0.95f, 0.95f);
        cube.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        // A world-space canvas 2.2 by 1 metres above the cube, 100 interface pixels per metre.
        var label = SceneObject.CreateUI("CountLabel");
        var wc = label.AddComponent<Canvas>();
        wc.RenderMode = RenderMode.WorldSpace;
        label.RectTransform!.SizeDelta = new Vector2(220, 100);
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        label.Transform.Position = new Vector3(0f, -2.85f, 0f);
        // Taking over the camera's rotation keeps the label parallel to the picture plane, so its
        // text is not slanted. If the camera's tilt changes, this must still run after it is set.
        label.Transform.Rotation = camObj.Transform.Rotation;
        var bg = SceneObject.CreateUI("Image", label.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Sprite = rounded;
        bg.Type = ImageType.Sliced;
        bg.Color = new Color(0.25f, 0.45f, 0.95f);
        var bgShadow = bg.SceneObject.AddComponent<Shadow>();
        bgShadow.EffectDistance = new Vector2(0, -6);
        var count = SceneObject.CreateUI("Text", label.Transform).AddComponent<Text>();
        count.RectTransform.Stretch();
        count.Value = "42";
        count.FontSize = 72;
        count.FontStyle = FontStyle.Bold;
        count.Alignment = TextAnchor.MiddleCenter;
        // Overflow both ways lets a large number run past the rectangle instead of being wrapped
        // or cut.
        count.HorizontalOverflow = HorizontalWrapMode.Overflow;
        count.VerticalOverflow = VerticalWrapMode.Overflow;
        count.SceneObject.AddComponent<RadialOutline>().Set(new Color(0.08f, 0.1f, 0.25f, 0.9f), 4f);
    }

    /// <summary>
    /// Distance from a point to the square that spans lo to hi on both axes. On each axis at most
    /// one of the two differences is positive, and inside the span the outer Max turns both into 0.
    /// For (10, 20) with 40 and 56, dx is 30 and dy is 20, giving about 36.1.
    /// </summary>
    private static float Distance(float x, float y, float lo, float hi)
    {
        float dx = MathF.Max(0, MathF.Max(lo - x, x - hi)), dy = MathF.Max(0, MathF.Max(lo - y, y - hi));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Paints a white square whose alpha comes from the callback, so that an image's colour alone
    /// decides the tint. The callback gets pixel centres, hence the added 0.5, and must return 0 to
    /// 1 because the product is cast straight to a byte. For the rounded sprite, pixel (11, 11)
    /// lies 40.3 from the inner square and is clear, while (12, 12) lies 38.9 away and is opaque.
    /// </summary>
    private static Sprite MakeSprite(int size, Func<float, float, float> alpha, Vector4 border)
    {
        var tex = new Texture2D(size, size) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Trilinear, Name = "Gallery" };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = new Color32(255, 255, 255, (byte)(255 * alpha(x + 0.5f, y + 0.5f)));
        tex.SetPixels32(px);
        tex.Apply(true, true);
        return Sprite.Create(tex, 100f, border);
    }

    /// <summary>
    /// The position is an offset from the anchor point in the parent, given as a fraction of the
    /// parent's size. The title, with Top and (0, -130), hangs 130 below the middle of the upper
    /// edge.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.Anchor = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Shares its name with the component type, as Button and InputField do: a call means the
    /// method, a type argument or return type means the component.
    /// </summary>
    private static Image Image(Transform parent, Color color, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Place(parent, "Image", anchor, pos, size).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// Returns the scene object rather than the Text, so callers can chain effects such as an
    /// outline onto it; those that need the text fetch it with GetComponent.
    /// </summary>
    private static SceneObject Label(Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, FontStyle style)
    {
        var t = Place(parent, "Text", anchor, pos, box).SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.FontStyle = style;
        t.Alignment = TextAnchor.MiddleCenter;
        // Keeps the text from catching the pointer, so a press on a button's caption reaches the
        // button's own image.
        t.RaycastTarget = false;
        return t.SceneObject;
    }

    private static Button Button(Transform parent, string text, Color bg, Vector2 pos, Vector2 size, int fontSize = 58)
    {
        var img = Image(parent, bg, rounded, Center, pos, size);
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = 1.6f;
        var b = img.SceneObject.AddComponent<Button>();
        var colors = b.Colors;
        colors.HighlightedColor = Color.White;
        colors.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        colors.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        // The set is assigned back only after three entries are changed; the others keep their
        // defaults.
        b.Colors = colors;
        var label = Label(img.RectTransform, text, fontSize, Color.White, Center, Vector2.Zero, size, FontStyle.Bold);
        var lrt = label.RectTransform!;
        lrt.Stretch();
        // Raising only the lower edge moves the centred caption up by half the inset: on a button
        // 150 high the inset is 15, so the text rises 7.5.
        lrt.OffsetMin = new Vector2(0, size.Y * 0.1f);
        var sh = label.AddComponent<Shadow>();
        sh.EffectColor = new Color(0, 0, 0.15f, 0.45f);
        sh.EffectDistance = new Vector2(0, -3);
        return b;
    }

    /// <summary>
    /// Builds the panel, then a text and a placeholder with the same 32 inset and left alignment,
    /// so typed text begins where the hint began. The field draws through these two components, so
    /// both are assigned before it is returned and the caller sets its content.
    /// </summary>
    private static InputField InputField(Transform parent, string placeholder, Vector2 pos, Vector2 size)
    {
        var panel = Image(parent, new Color(0.94f, 0.95f, 1f), rounded, Center, pos, size);
        panel.Type = ImageType.Sliced;
        var outline = panel.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.55f, 0.6f, 0.85f, 0.45f);
        outline.EffectDistance = new Vector2(2, -2);
        var field = panel.SceneObject.AddComponent<InputField>();
        var text = Label(panel.RectTransform, "", 44, new Color(0.12f, 0.12f, 0.25f), Center, Vector2.Zero, size, FontStyle.Normal).GetComponent<Text>()!;
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(32, 0);
        text.RectTransform.OffsetMax = new Vector2(-32, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        // Tags typed by the user are shown as plain characters instead of being read as
        // formatting.
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var ph = Label(panel.RectTransform, placeholder, 40, new Color(0.5f, 0.53f, 0.68f), Center, Vector2.Zero, size, FontStyle.Normal).GetComponent<Text>()!;
        ph.RectTransform.Stretch();
        ph.RectTransform.OffsetMin = new Vector2(32, 0);
        ph.RectTransform.OffsetMax = new Vector2(-32, 0);
        ph.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CaretColor = new Color(0.12f, 0.12f, 0.25f);
        return field;
    }
}
