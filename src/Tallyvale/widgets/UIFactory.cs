using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.World;

namespace Tallyvale.Widgets;

/// <summary>
/// Builds every interface element with one look: images, panels, cards, icons, labels, buttons and inputs. Optional
/// skin art is picked from the colour asked for (<see cref="UISkins"/>); without any art or fonts everything falls
/// back to generated sprites, plain colours and the system font.
/// Sizes and positions are reference pixels of the 1080 × 1920 canvas.
/// </summary>
public static class UIFactory
{
    public static readonly Color SlotColor = UISkins.Rgb(36, 103, 104);

    /// <summary>The hint in an empty input: muted, yet 4.5:1 on the input's fill.</summary>
    public static readonly Color PlaceholderColor = new(0.36f, 0.39f, 0.54f, 1f);

    private static readonly Color PanelShadow = new(0f, 0f, 0.1f, 0.25f);
    private static readonly Color CardShadow = new(0f, 0f, 0.1f, 0.3f);
    private static readonly Color LabelShadow = new(0f, 0f, 0.15f, 0.45f);
    private static readonly Color CloseShadow = new(0f, 0f, 0.15f, 0.3f);

    /// <summary>A plain image; with a sprite it is drawn nine-sliced. Not a click target.</summary>
    public static Image Image(Transform parent, Color color, Sprite? sprite = null, string name = "Image")
    {
        var img = UILayout.Rect(parent, name).SceneObject.AddComponent<Image>();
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
        UILayout.Stretch(img.RectTransform, -BackdropBleed);
        return img;
    }

    /// <summary>A rounded panel that blocks clicks behind it.</summary>
    public static Image Panel(Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, bool shadow = true)
    {
        var img = Image(parent, color, SpriteFactory.Rounded, "Panel");
        UILayout.Place(img.RectTransform, anchor, pos, size);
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
        UILayout.Place(img.RectTransform, anchor, pos, size);
        return img;
    }

    /// <summary>A card with the skin's art, else a white rounded panel; both cast a shadow and block clicks.</summary>
    public static Image Card(Transform parent, CardSkin skin, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var sprite = Art.Get("hc/panel_" + skin.ToString().ToLowerInvariant());
        if (sprite is null) return Panel(parent, new Color(1f, 1f, 1f, 0.97f), anchor, pos, size, shadow: true);
        var img = Image(parent, Color.White, sprite, "Card");
        UILayout.Place(img.RectTransform, anchor, pos, size);
        img.RaycastTarget = true;
        AddShadowOffset(img, CardShadow, new Vector2(0f, -12f));
        return img;
    }

    /// <summary>
    /// A text that overflows its box rather than wrapping or clipping. Bold picks the display font; with a custom
    /// font the style is left to the face itself.
    /// </summary>
    public static Text Label(Transform parent, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var label = UILayout.Rect(parent, "Text").SceneObject.AddComponent<Text>();
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        label.Font = bold ? UIFonts.Display : UIFonts.Body;
        // the display face is drawn in capitals only: its lowercase letters read as mistakes among capitals
        if (bold) label.Capitals = UIFonts.Capitals;
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = UIFonts.HasCustomFont ? FontStyle.Normal : style;
        label.LineSpacing = bold ? 1f : UIFonts.HasBodyFont ? 0.85f : 1f;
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
        UILayout.Place(label.RectTransform, anchor, pos, boxSize);
        return label;
    }

    /// <summary>Finds or adds the soft outline; distances are widened a little to read like a stroke.</summary>
    public static RadialOutline AddOutline(Graphic graphic, Color color, float distance)
    {
        var outline = graphic.GetComponent<RadialOutline>() ?? graphic.AddComponent<RadialOutline>();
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

    public static Text? ButtonLabel(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>
    /// A rounded (or skinned) button with a bold centred label, an optional icon left of the text, the press effect
    /// and the click sound before <paramref name="onClick"/>.
    /// </summary>
    public static Button Button(Transform parent, string text, Color bg, Color fg, int fontSize, Vector2 anchor,
        Vector2 pos, Vector2 size, Action? onClick = null, Sprite? icon = null)
    {
        var image = Image(parent, bg, Art.Button, "Button");
        UILayout.Place(image.RectTransform, anchor, pos, size);
        image.RaycastTarget = true;
        image.PixelsPerUnitMultiplier = 1.6f;
        bool skinned = UISkins.Skin(image, bg);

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
        UILayout.Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(0f, d);
        if (skinned) UISkins.StyleLabel(label, bg);
        else if (UISkins.IsLight(fg))
        {
            // a plain fill can be as light as the text: the family's outline keeps it readable
            AddShadow(label, LabelShadow, 3f);
            UISkins.StyleLabel(label, bg);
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
        UILayout.Place(area.RectTransform, anchor, pos, size);
        area.RaycastTarget = true;
        var label = Label(area.Transform, "<color=#" + color.ToHexRgb() + ">" + text + "</color>", fontSize, Color.White,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(label.RectTransform);
        var button = area.AddComponent<Button>();
        button.TargetGraphic = label;
        button.OnClick.AddListener(Clicked(onClick));
        return button;
    }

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

        // what does not fit is clipped at the border (the field shows the end of a long line)
        panel.AddComponent<Mask>();
        var field = panel.AddComponent<InputField>();
        field.TargetGraphic = panel;

        var text = Label(panel.Transform, "", 44, Palette.UiDark, TextAnchor.MiddleLeft, FontStyle.Normal);
        UILayout.InsetSides(text.RectTransform, 32f);
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var hint = Label(panel.Transform, placeholder, 40, PlaceholderColor, TextAnchor.MiddleLeft, FontStyle.Normal);
        UILayout.InsetSides(hint.RectTransform, 32f);

        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = maxChars;
        field.ContentType = contentType;
        field.LineType = LineType.SingleLine;
        return field;
    }

    /// <summary>Every button plays the click sound before its action.</summary>
    private static Action Clicked(Action? onClick) => () =>
    {
        ButtonSound.Play();
        onClick?.Invoke();
    };
}
