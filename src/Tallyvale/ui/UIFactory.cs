using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.World;

namespace Tallyvale.UI;

/// <summary>
/// Builds every interface element with one look. Optional skin art is picked from the colour asked for; without
/// any art or fonts everything falls back to generated sprites, plain colours and the system font.
/// Sizes and positions are reference pixels of the 1080 × 1920 canvas.
/// </summary>
public static class UIFactory
{
    public const string DisplayFontPath = "Fonts/Baloo2-ExtraBold";
    public const string BodyFontPath = "Fonts/Baloo2-SemiBold";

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

    public static readonly Color SlotColor = Rgb(36, 103, 104);

    /// <summary>The hint in an empty input: muted, yet 4.5:1 on the input's fill.</summary>
    public static readonly Color PlaceholderColor = new(0.36f, 0.39f, 0.54f, 1f);

    private static readonly Color PanelShadow = new(0f, 0f, 0.1f, 0.25f);
    private static readonly Color CardShadow = new(0f, 0f, 0.1f, 0.3f);
    private static readonly Color LabelShadow = new(0f, 0f, 0.15f, 0.45f);
    private static readonly Color CloseShadow = new(0f, 0f, 0.15f, 0.3f);

    private sealed class Fonts
    {
        public Font? Display, Body, Fallback;
        public bool Loaded;
    }

    private static Fonts LoadFonts()
    {
        var f = EngineContext.Current.Get<Fonts>();
        if (f.Loaded) return f;
        f.Loaded = true;
        f.Display = Engine.UI.Font.Load(DisplayFontPath);
        f.Body = Engine.UI.Font.Load(BodyFontPath);
        Font? builtIn = FontLibrary.Current.Default;
        f.Fallback = builtIn ?? Engine.UI.Font.FromSystem("Arial", "Roboto", "Helvetica") ?? FontLibrary.Current.Builtin;
        return f;
    }

    /// <summary>Headline font: the art display font, else the bundled display face, else the system font.</summary>
    public static Font Display
    {
        get { var f = LoadFonts(); return Art.Display ?? f.Display ?? f.Fallback!; }
    }

    public static Font Font => Display;

    /// <summary>Body font; the art display font is never used for body text.</summary>
    public static Font Body
    {
        get { var f = LoadFonts(); return f.Body ?? f.Display ?? f.Fallback!; }
    }

    private static bool HasCustomFont => Art.Display is not null || LoadFonts().Display is not null;

    // ---- layout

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

    // ---- images

    /// <summary>A plain image; with a sprite it is drawn nine-sliced. Not a click target.</summary>
    public static Image Image(Transform parent, Color color, Sprite? sprite = null, string name = "Image")
    {
        var img = Rect(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        if (sprite is not null)
        {
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
        }
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>How far a backdrop reaches past its screen: a wide window's screens sit in a column, their shade does not.</summary>
    public const float BackdropBleed = 4000f;

    /// <summary>A full-window shade behind a screen, reaching past the play column to the window's edges.</summary>
    public static Image Backdrop(Transform parent, Color color, string name = "Image")
    {
        var img = Image(parent, color, null, name);
        Stretch(img.RectTransform, -BackdropBleed);
        return img;
    }

    /// <summary>A rounded panel that blocks clicks behind it.</summary>
    public static Image Panel(Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, bool shadow = true)
    {
        var img = Image(parent, color, SpriteFactory.Rounded, "Panel");
        Place(img.RectTransform, anchor, pos, size);
        img.RaycastTarget = true;
        if (shadow) AddShadowOffset(img, PanelShadow, new Vector2(0f, -10f));
        return img;
    }

    /// <summary>A white image showing the sprite whole, aspect preserved. Not a click target.</summary>
    public static Image Icon(Transform parent, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Image(parent, Color.White, null, "Icon");
        img.Sprite = sprite;
        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        Place(img.RectTransform, anchor, pos, size);
        return img;
    }

    /// <summary>A card with the skin's art, else a white rounded panel; both cast a shadow and block clicks.</summary>
    public static Image Card(Transform parent, CardSkin skin, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var sprite = Art.Get("hc/panel_" + skin.ToString().ToLowerInvariant());
        if (sprite is null) return Panel(parent, new Color(1f, 1f, 1f, 0.97f), anchor, pos, size, shadow: true);
        var img = Image(parent, Color.White, sprite, "Card");
        Place(img.RectTransform, anchor, pos, size);
        img.RaycastTarget = true;
        AddShadowOffset(img, CardShadow, new Vector2(0f, -12f));
        return img;
    }

    // ---- text

    /// <summary>
    /// A text that overflows its box rather than wrapping or clipping. Bold picks the display font; with a custom
    /// font the style is left to the face itself.
    /// </summary>
    public static Text Label(Transform parent, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var label = Rect(parent, "Text").SceneObject.AddComponent<Text>();
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        label.Font = bold ? Display : Body;
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = HasCustomFont ? FontStyle.Normal : style;
        label.LineSpacing = bold ? 1f : LoadFonts().Body is not null ? 0.85f : 1f;
        label.Alignment = align;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
        label.SupportRichText = true;
        return label;
    }

    public static Text Label(Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 pos,
        Vector2 boxSize, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var label = Label(parent, text, size, color, align, style);
        Place(label.RectTransform, anchor, pos, boxSize);
        return label;
    }

    /// <summary>Finds or adds the soft outline; distances are widened a little to read like a stroke.</summary>
    public static SmoothOutline AddOutline(Graphic graphic, Color color, float distance)
    {
        var outline = graphic.GetComponent<SmoothOutline>() ?? graphic.AddComponent<SmoothOutline>();
        outline.Set(color, distance * 1.15f);
        return outline;
    }

    public static Shadow AddShadow(Graphic graphic, Color color, float distance) =>
        AddShadowOffset(graphic, color, new Vector2(0f, -distance));

    private static Shadow AddShadowOffset(Graphic graphic, Color color, Vector2 offset)
    {
        var shadow = graphic.AddComponent<Shadow>();
        shadow.EffectColor = color;
        shadow.EffectDistance = offset;
        return shadow;
    }

    // ---- skins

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
            AddOutline(label, Skins[SkinIndex(bg)].Outline, Math.Clamp(label.FontSize * 0.06f, 2f, 4.5f)).Enabled = true;
            return;
        }
        var outline = label.GetComponent<SmoothOutline>();
        if (outline is not null) outline.Enabled = false;
    }

    public static void SetButtonColor(Button button, Color bg, Color? fg = null)
    {
        var label = ButtonLabel(button);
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
        var outline = label.GetComponent<SmoothOutline>();
        if (outline is not null) outline.Enabled = true;
        StyleLabel(label, bg);
    }

    public static Text? ButtonLabel(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    // ---- buttons

    /// <summary>
    /// A rounded (or skinned) button with a bold centred label, an optional icon left of the text, the press effect
    /// and the click sound before <paramref name="onClick"/>.
    /// </summary>
    public static Button Button(Transform parent, string text, Color bg, Color fg, int fontSize, Vector2 anchor,
        Vector2 pos, Vector2 size, Action? onClick = null, Sprite? icon = null)
    {
        var image = Image(parent, bg, Art.Button, "Button");
        Place(image.RectTransform, anchor, pos, size);
        image.RaycastTarget = true;
        image.PixelsPerUnitMultiplier = 1.6f;
        bool skinned = Skin(image, bg);

        var button = image.AddComponent<Button>();
        button.TargetGraphic = image;
        var colors = button.Colors;
        colors.HighlightedColor = Color.White;
        colors.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        colors.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        button.Colors = colors;

        float height = size.Y;
        float d = height * (skinned ? 0.04f : 0.1f);
        var label = Label(image.Transform, text, fontSize, fg, TextAnchor.MiddleCenter, FontStyle.Bold);
        Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(0f, d);
        if (skinned) StyleLabel(label, bg);
        else if (IsLight(fg))
        {
            // a plain fill can be as light as the text: the family's outline keeps it readable
            AddShadow(label, LabelShadow, 3f);
            StyleLabel(label, bg);
        }

        if (icon is not null)
        {
            float s = MathF.Min(height * 0.62f, 110f);
            float e = skinned ? height * 0.12f : 0f;
            Icon(image.Transform, icon, new Vector2(0f, 0.5f), new Vector2(s / 2f + 24f + e, height * 0.04f), new Vector2(s, s));
            label.RectTransform.OffsetMin = new Vector2(s + 20f + e, d);
        }

        image.AddComponent<ButtonFx>();
        button.OnClick.AddListener(Clicked(onClick));
        return button;
    }

    /// <summary>The close icon art when present, else a red "X" button.</summary>
    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 pos, float size, Action? onClick = null)
    {
        var art = Art.Get("hc/ic_close");
        if (art is null)
        {
            int font = (int)Math.Round(size * 0.46f, MidpointRounding.ToEven);
            return Button(parent, "X", Palette.UiRed, Color.White, font, anchor, pos, new Vector2(size, size), onClick);
        }
        var icon = Icon(parent, art, anchor, pos, new Vector2(size, size));
        icon.SceneObject.Name = "Close";
        icon.RaycastTarget = true;
        AddShadow(icon, CloseShadow, 5f);
        var button = icon.AddComponent<Button>();
        button.TargetGraphic = icon;
        icon.AddComponent<ButtonFx>();
        button.OnClick.AddListener(Clicked(onClick));
        return button;
    }

    /// <summary>A text link: a transparent click area with a coloured bold label, no press effect.</summary>
    public static Button LinkButton(Transform parent, string text, Color color, int fontSize, Vector2 anchor,
        Vector2 pos, Vector2 size, Action? onClick = null)
    {
        var area = Image(parent, new Color(1f, 1f, 1f, 0f), null, "Link");
        Place(area.RectTransform, anchor, pos, size);
        area.RaycastTarget = true;
        var label = Label(area.Transform, "<color=#" + color.ToHexRgb() + ">" + text + "</color>", fontSize, Color.White,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Stretch(label.RectTransform);
        var button = area.AddComponent<Button>();
        button.TargetGraphic = label;
        button.OnClick.AddListener(Clicked(onClick));
        return button;
    }

    // ---- inputs

    /// <summary>A password field (up to 128 characters) or a standard one (up to 16).</summary>
    public static InputField Input(Transform parent, string placeholder, bool password, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Input(parent, placeholder, password ? ContentType.Password : ContentType.Standard, anchor, pos, size, password ? 128 : 16);

    public static InputField Input(Transform parent, string placeholder, ContentType contentType, Vector2 anchor,
        Vector2 pos, Vector2 size, int maxChars)
    {
        var panel = Panel(parent, new Color(0.94f, 0.95f, 1f, 1f), anchor, pos, size, shadow: false);
        panel.SceneObject.Name = "Input";
        var outline = panel.AddComponent<Outline>();
        outline.EffectColor = new Color(0.55f, 0.6f, 0.85f, 0.45f);
        outline.EffectDistance = new Vector2(2f, -2f);

        var field = panel.AddComponent<InputField>();
        field.TargetGraphic = panel;

        var text = Label(panel.Transform, "", 44, Palette.UiDark, TextAnchor.MiddleLeft, FontStyle.Normal);
        InsetSides(text.RectTransform, 32f);
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var hint = Label(panel.Transform, placeholder, 40, PlaceholderColor, TextAnchor.MiddleLeft, FontStyle.Normal);
        InsetSides(hint.RectTransform, 32f);

        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = maxChars;
        field.ContentType = contentType;
        field.LineType = LineType.SingleLine;
        return field;
    }

    // ---- helpers

    /// <summary>Perceived brightness above 0.6.</summary>
    internal static bool IsLight(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f;

    /// <summary>Every button plays the click sound before its action.</summary>
    private static Action Clicked(Action? onClick) => () =>
    {
        PlayClick();
        onClick?.Invoke();
    };

    private static void PlayClick() => GameManager.Instance?.PlayClick();

    private static void InsetSides(RectTransform rect, float inset)
    {
        Stretch(rect);
        rect.OffsetMin = new Vector2(inset, 0f);
        rect.OffsetMax = new Vector2(-inset, 0f);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
