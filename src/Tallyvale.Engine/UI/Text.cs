using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>A label: text in a font, size and colour, aligned in its rectangle, wrapped or not, optionally rich and best-fitted.</summary>
public sealed class Text : Graphic
{
    private string text = "";
    private Font? font;
    private int fontSize = 14, minSize = 10, maxSize = 40;
    private FontStyle fontStyle;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vertical = VerticalWrapMode.Truncate;
    private bool bestFit, richText = true;
    private System.Globalization.CultureInfo? capitals;
    private float lineSpacing = 1f;
    private int builtFontVersion = -1;
    private Font? builtFace;
    internal readonly TextLayout layout = new();

    public string Value { get => text; set { value ??= ""; if (text == value) return; text = value; layout.Invalidate(); SetVerticesDirty(); } }

    /// <summary>The font; the library's default when none was set.</summary>
    public Font Font { get => font ?? FontLibrary.Current.Default; set { if (font == value) return; font = value; SetVerticesDirty(); } }
    public int FontSize { get => fontSize; set { value = Math.Max(1, value); if (fontSize == value) return; fontSize = value; SetVerticesDirty(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontal; set { if (horizontal == value) return; horizontal = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => vertical; set { if (vertical == value) return; vertical = value; SetVerticesDirty(); } }
    /// <summary>Shrinks or grows the size between <see cref="ResizeTextMinSize"/> and <see cref="ResizeTextMaxSize"/> to the largest that fits.</summary>
    public bool ResizeTextForBestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; SetVerticesDirty(); } }
    public int ResizeTextMinSize { get => minSize; set { if (minSize == value) return; minSize = value; SetVerticesDirty(); } }
    public int ResizeTextMaxSize { get => maxSize; set { if (maxSize == value) return; maxSize = value; SetVerticesDirty(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; SetVerticesDirty(); } }
    public bool SupportRichText { get => richText; set { if (richText == value) return; richText = value; layout.Invalidate(); SetVerticesDirty(); } }

    /// <summary>
    /// Draws every letter as a capital by this culture's rules (Turkish i as İ), for faces made to be read in
    /// capitals; null draws the text as written. <see cref="Value"/> keeps the text as set.
    /// </summary>
    public System.Globalization.CultureInfo? Capitals
    {
        get => capitals;
        set { if (Equals(capitals, value)) return; capitals = value; layout.Invalidate(); SetVerticesDirty(); }
    }

    /// <summary>The characters as drawn: tags left out, and in capitals when <see cref="Capitals"/> is set.</summary>
    public string Shown
    {
        get
        {
            string plain = richText ? RichText.Strip(text) : text;
            return capitals is null ? plain : capitals.TextInfo.ToUpper(plain);
        }
    }

    /// <summary>The size the last layout used (the best-fit result when best fit is on).</summary>
    public int FontSizeUsed { get { BuildMesh(); return layout.UsedSize; } }
    /// <summary>How many lines the last layout drew (truncation leaves some out).</summary>
    public int VisibleLineCount { get { BuildMesh(); return layout.VisibleLineCount; } }

    /// <summary>Width of the text at its own size on one line per line feed.</summary>
    public float PreferredWidth => layout.Preferred(text, Settings()).X;
    public float PreferredHeight => layout.Preferred(text, Settings()).Y;

    /// <summary>The face drawn: the bold face for bold text when the font has one.</summary>
    internal Font Face
    {
        get
        {
            var f = Font;
            return fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic && f.Bold is not null ? f.Bold : f;
        }
    }

    internal override Font? BatchFont => Face;

    protected override bool MeshOutdated =>
        builtFace is null || builtFace.Version != builtFontVersion || !ReferenceEquals(builtFace, Face) || builtFace.AtlasPending;

    /// <summary>Caret position (left edge of the character at index, on its baseline) in rectangle space, after a layout.</summary>
    internal Vector2 CaretStop(int index)
    {
        var stops = layout.CaretStops;
        if (stops.Count == 0) return Vector2.Zero;
        return stops[Math.Clamp(index, 0, stops.Count - 1)];
    }

    internal float CaretHeight => layout.CaretHeight;

    internal int StopCount => layout.CaretStops.Count;

    private TextSettings Settings()
    {
        var face = Face;
        return new TextSettings
        {
            Face = face,
            FauxBold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic && face.Bold is null && !ReferenceEquals(face, Font.Bold),
            Italic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            FontSize = fontSize,
            Color = Color32.FromColor(Color),
            Alignment = alignment,
            Horizontal = horizontal,
            Vertical = vertical,
            LineSpacing = lineSpacing,
            RichText = richText,
            BestFit = bestFit,
            MinSize = minSize,
            MaxSize = maxSize,
            Capitals = capitals?.TextInfo,
        };
    }

    protected override void OnPopulateMesh(List<UIVertex> triangles, Rect rect, Canvas canvas)
    {
        var face = Face;
        face.EnsureAtlas();
        builtFace = face;
        builtFontVersion = face.Version;
        layout.Populate(text, Settings(), rect, triangles);
    }
}
