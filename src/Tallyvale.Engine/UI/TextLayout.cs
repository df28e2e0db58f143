/*
 * Turns a string and its settings into glyph triangles and caret positions. Populate parses the
 * text into characters, searches for a size under best fit, breaks the characters into lines and
 * emits the quads, while Preferred stops after breaking and only measures. Both share the same
 * character, line and advance buffers, so each call overwrites the lines of the one before, and
 * Break must run for a size before anything reads line widths or heights. Parsed characters are
 * kept between calls until an input changes; lines are rebuilt on each call.
 */
using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Lays a text out in a rectangle: rich-text characters, line breaks, best-fit size, alignment, truncation; then
/// writes two triangles per visible glyph. Keeps the caret stops of the last layout for input fields.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Start and End index the parsed characters, not the source string, and End is exclusive.
    /// Width leaves out trailing spaces; Size is the largest character size on the line and sets
    /// its height.
    /// </summary>
    private struct Line { public int Start, End; public float Width, Size; }

    private readonly List<TextChar> chars = new();
    private readonly List<Line> lines = new();
    /// <summary>
    /// One advance per parsed character, in pixels at the size last passed to Break; entries past
    /// the character count are stale.
    /// </summary>
    private float[] advances = new float[64];
    private string parsedText = "";
    private bool parsedRich;
    private System.Globalization.TextInfo? parsedCapitals;
    private Rendering.Color32 parsedColor;
    private bool parsed;

    /// <summary>Font size used by the last layout (differs from the set size under best fit).</summary>
    public int UsedSize { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int VisibleLineCount { get; private set; }

    /// <summary>Left edge of each source character and the end, in rectangle space (x), and each one's baseline.</summary>
    public readonly List<Vector2> CaretStops = new();
    public float CaretHeight { get; private set; }

    /// <summary>
    /// Forces the next layout to parse again even if the text and settings compare equal to the
    /// cached ones.
    /// </summary>
    public void Invalidate() => parsed = false;

    /// <summary>
    /// Appends to output without clearing it. Caret stops, UsedSize and the other results describe
    /// this call until the next one.
    /// </summary>
    public void Populate(string text, in TextSettings s, Rect rect, List<UIVertex> output)
    {
        Parse(text, s);
        int size = s.FontSize;
        if (s.BestFit && chars.Count > 0)
        {
            // Accepts the limits in either order and keeps the lower one at 1 or more. Starting
            // from the lower limit means it is used when no size fits. With 10 and 40 the first
            // try is 25; if that fits, the search goes on in 26 to 40 with 33.
            int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize)), hi = Math.Max(s.MinSize, s.MaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(s, mid, rect)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        // Breaks again because the search leaves the lines of the last size tried, which may be
        // one that did not fit.
        Break(s, size, rect.Width);
        UsedSize = size;
        Emit(text, s, size, rect, output);
    }

    /// <summary>Width and height of the text laid out at its own size without wrapping.</summary>
    public Vector2 Preferred(string text, in TextSettings s)
    {
        Parse(text, s);
        // Copies the settings so wrapping can be turned off without touching the caller's; only
        // line feeds then split lines.
        var t = s;
        t.Horizontal = HorizontalWrapMode.Overflow;
        Break(t, s.FontSize, float.MaxValue);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, BlockHeight(s, lines.Count));
    }

    private void Parse(string text, in TextSettings s)
    {
        // Compares the text by reference, which is cheap; an equal string in another object is
        // just parsed again. Colour is part of the key because it is stored in each character,
        // while font size is not, as sizes are worked out later.
        if (parsed && ReferenceEquals(text, parsedText) && parsedRich == s.RichText && parsedColor == s.Color
            && ReferenceEquals(parsedCapitals, s.Capitals)) return;
        chars.Clear();
        RichText.Parse(text, s.RichText, s.Color, chars);
        if (s.Capitals is { } rules) Capitalise(rules);
        parsedText = text; parsedRich = s.RichText; parsedColor = s.Color; parsedCapitals = s.Capitals; parsed = true;
        if (advances.Length < chars.Count) advances = new float[Math.Max(chars.Count, advances.Length * 2)];
    }

    // Letter by letter after the tags were read, so a tag's name and value stay as written; the casing rules map
    // each letter to one letter (Turkish i to İ), so the caret stops still line up with the source.
    private void Capitalise(System.Globalization.TextInfo rules)
    {
        // Edits the structs inside the list directly; the list must not grow or shrink while the
        // span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars);
        for (int i = 0; i < span.Length; i++)
        {
            int cp = span[i].Codepoint;
            // Codepoints from 0x10000 up do not fit in one char and stay as they are.
            if (cp is > 0 and < 0x10000) span[i].Codepoint = rules.ToUpper((char)cp);
        }
    }

    /// <summary>
    /// Scales a tagged size along with best fit: a 28 pixel tag in 14 pixel text laid out at 10
    /// becomes 28 * 10 / 14 = 20.
    /// </summary>
    private float SizeOf(in TextChar c, in TextSettings s, int size) => c.Size > 0 ? c.Size * size / Math.Max(1, s.FontSize) : size;

    /// <summary>
    /// Used both for the advance and for the offset of the second bold copy, so the thicker glyph
    /// has room before its neighbour.
    /// </summary>
    private static float BoldExtra(float size) => size * 0.04f;

    /// <summary>
    /// Replaces the current lines and advances as a side effect. Half a pixel of slack absorbs
    /// rounding.
    /// </summary>
    private bool Fits(in TextSettings s, int size, Rect rect)
    {
        Break(s, size, rect.Width);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w <= rect.Width + 0.5f && BlockHeight(s, lines.Count) <= rect.Height + 0.5f;
    }

    /// <summary>
    /// Greedy breaking: fills a line until a character would pass the width, then goes back to the
    /// last space or, without one, splits the word. Empty text still gives one empty line, and so
    /// does a final line feed.
    /// </summary>
    private void Break(in TextSettings s, int size, float width)
    {
        lines.Clear();
        bool wrap = s.Horizontal == HorizontalWrapMode.Wrap;
        var face = s.Face;
        int n = chars.Count;
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            float sz = SizeOf(c, s, size);
            float a = c.Codepoint == '\n' ? 0 : face.GetGlyph(c.Codepoint).Advance * sz;
            if (c.Bold || s.FauxBold) a += BoldExtra(sz);
            advances[i] = a;
        }
        int start = 0;
        float x = 0;
        int lastBreak = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n') { AddLine(s, size, start, i); start = i + 1; x = 0; lastBreak = -1; continue; }
            // A space does not start a new line but hangs past the edge. Requiring i > start keeps
            // at least one character on each wrapped line, however narrow the rectangle.
            if (wrap && cp != ' ' && x + advances[i] > width + 0.01f && i > start)
            {
                if (lastBreak > start) { AddLine(s, size, start, lastBreak); start = lastBreak; }
                else { AddLine(s, size, start, i); start = i; }
                x = 0;
                // Characters after the break move to the new line, so their widths are summed
                // again.
                for (int j = start; j < i; j++) x += advances[j];
                lastBreak = -1;
            }
            x += advances[i];
            if (cp == ' ') lastBreak = i + 1;
        }
        AddLine(s, size, start, n);
    }

    private void AddLine(in TextSettings s, int size, int start, int end)
    {
        float w = 0, lastSolid = 0, maxSize = 0;
        for (int i = start; i < end; i++)
        {
            w += advances[i];
            // Width stops at the last character that is not a space, so trailing spaces do not
            // shift centred or right-aligned text.
            if (chars[i].Codepoint != ' ') lastSolid = w;
            maxSize = MathF.Max(maxSize, SizeOf(chars[i], s, size));
        }
        lines.Add(new Line { Start = start, End = end, Width = lastSolid, Size = maxSize > 0 ? maxSize : size });
    }

    /// <summary>
    /// Ascent of the first line, one spaced step per further line, then the last line's descent.
    /// With ascent 0.8, descent -0.2, line height 1.2, spacing 1 and two lines of size 10: 8 + 12 +
    /// 2 = 22.
    /// </summary>
    private float BlockHeight(in TextSettings s, int count)
    {
        if (count == 0) return 0;
        var f = s.Face;
        float h = f.Ascent * lines[0].Size;
        for (int i = 1; i < count; i++) h += f.LineHeight * lines[i].Size * s.LineSpacing;
        return h - f.Descent * lines[count - 1].Size;
    }

    private void Emit(string text, in TextSettings s, int size, Rect rect, List<UIVertex> output)
    {
        var face = s.Face;
        int visible = lines.Count;
        if (s.Vertical == VerticalWrapMode.Truncate)
            while (visible > 0 && BlockHeight(s, visible) > rect.Height + 0.5f) visible--;
        VisibleLineCount = visible;
        // Alignment places the whole text even when truncation hides its tail, as the visible part is what is read.
        int placed = visible > 0 ? visible : lines.Count;
        float height = BlockHeight(s, placed);
        // The anchor value encodes a three by three grid: 4 gives row 1 and column 1, the centre.
        // Y grows upward, so row 0 starts at YMax.
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float top = row == 0 ? rect.YMax : row == 1 ? rect.Y + rect.Height * 0.5f + height * 0.5f : rect.Y + height;
        Height = height;
        float maxW = 0;
        CaretStops.Clear();
        CaretHeight = (face.Ascent - face.Descent) * size;
        // NaN marks source positions that no character claims; the last loop fills them.
        var unset = new Vector2(float.NaN, float.NaN);
        for (int i = 0; i <= text.Length; i++) CaretStops.Add(unset);
        float baseline = top;
        Vector2 end = new(col == 0 ? rect.X : col == 1 ? rect.X + rect.Width * 0.5f : rect.XMax, top - face.Ascent * size);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            baseline -= li == 0 ? face.Ascent * line.Size : face.LineHeight * line.Size * s.LineSpacing;
            maxW = MathF.Max(maxW, line.Width);
            float x = col == 0 ? rect.X : col == 1 ? rect.X + (rect.Width - line.Width) * 0.5f : rect.XMax - line.Width;
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                // Lines hidden by truncation still get caret stops; only their glyphs are skipped.
                if (c.SourceIndex < CaretStops.Count) CaretStops[c.SourceIndex] = new Vector2(x, baseline);
                if (li < visible) Glyph(face, c, SizeOf(c, s, size), x, baseline, c.Bold || s.FauxBold, c.Italic || s.Italic, output);
                x += advances[i];
            }
            end = new Vector2(x, baseline);
        }
        // Must be set before the backward fill, which starts from it. In "<b>A</b>" indices 0 to 2
        // take the stop of A at 3, and 4 to 7 take this one.
        CaretStops[text.Length] = end;
        // Tags and line feeds take the stop of what follows them.
        for (int i = text.Length - 1; i >= 0; i--) if (float.IsNaN(CaretStops[i].X)) CaretStops[i] = CaretStops[i + 1];
        Width = maxW;
    }

    private static void Glyph(Font face, in TextChar c, float size, float x, float baseline, bool bold, bool italic, List<UIVertex> output)
    {
        if (c.Codepoint <= 32) return;
        var g = face.GetGlyph(c.Codepoint);
        if (!g.HasImage) return;
        float x0 = x + g.Quad.X * size, x1 = x + g.Quad.XMax * size;
        float y0 = baseline + g.Quad.Y * size, y1 = baseline + g.Quad.YMax * size;
        // Slants around the baseline: a point 10 above it moves 2 to the right, and one below it
        // moves left.
        float s0 = italic ? (y0 - baseline) * 0.2f : 0f, s1 = italic ? (y1 - baseline) * 0.2f : 0f;
        int copies = bold ? 2 : 1;
        float step = bold ? BoldExtra(size) : 0f;
        for (int k = 0; k < copies; k++)
        {
            float dx = k * step;
            var bl = new UIVertex(x0 + s0 + dx, y0, c.Color, g.UvMin);
            var tl = new UIVertex(x0 + s1 + dx, y1, c.Color, new Vector2(g.UvMin.X, g.UvMax.Y));
            var tr = new UIVertex(x1 + s1 + dx, y1, c.Color, g.UvMax);
            var br = new UIVertex(x1 + s0 + dx, y0, c.Color, new Vector2(g.UvMax.X, g.UvMin.Y));
            output.Add(bl); output.Add(tl); output.Add(tr);
            output.Add(tr); output.Add(br); output.Add(bl);
        }
    }
}
