/*
 * Turns a marked-up string into a list of styled characters, one entry per code point. Parse walks
 * the text and offers each '<' to TryTag, which either updates the stack of open tags and reports
 * where to resume, or leaves the stack untouched so the '<' is emitted as plain text. The stack is
 * per-thread scratch space, so tags left open at the end of one text are dropped when the next
 * parse begins. Strip runs the same parse, so it removes just the tags that Parse would act on.
 */
using System.Globalization;
using System.Text;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Reads rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA (or a few colour names) and
/// &lt;size=N&gt;, nested in any depth. A tag that is not understood, or a closing tag with no opening one, stays as text.
/// </summary>
public static class RichText
{
    private enum Kind : byte { Bold, Italic, Color, Size }

    private struct Open { public Kind Kind; public Color32 Color; public float Size; }

    // Scratch space per thread, cleared before each parse: hosts on other threads lay out text at the same time.
    [ThreadStatic] private static List<Open>? stackCache;

    /// <summary>Appends the characters of the text to the list, styled by the tags when rich is true.</summary>
    public static void Parse(string text, bool rich, Color32 baseColor, List<TextChar> output)
    {
        var stack = stackCache ??= new List<Open>();
        stack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, stack, out int next)) { i = next; continue; }
            int cp = text[i];
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            // SourceIndex counts UTF-16 units of the original text, tags included: in "<b>A" the A
            // gets 3.
            var c = new TextChar { Codepoint = cp, Color = baseColor, SourceIndex = i };
            // Styles are replayed from the outermost tag inwards, so the innermost of a kind wins
            // and closing it brings back the outer one.
            for (int s = 0; s < stack.Count; s++)
            {
                var o = stack[s];
                switch (o.Kind)
                {
                    case Kind.Bold: c.Bold = true; break;
                    case Kind.Italic: c.Italic = true; break;
                    case Kind.Color: c.Color = o.Color; break;
                    case Kind.Size: c.Size = o.Size; break;
                }
            }
            output.Add(c);
            i += len;
        }
    }

    /// <summary>The text without its tags (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var list = new List<TextChar>();
        Parse(text, true, Color32.White, list);
        var sb = new StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private static bool TryTag(string s, int at, List<Open> stack, out int next)
    {
        next = at;
        // The nearest '>' ends the tag, even across another '<'. In "a < b <b>x" the first '<'
        // yields the body " b <b", which names no tag and stays text; the second is then tried by
        // itself.
        int end = s.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = s.AsSpan(at + 1, end - at - 1);
        if (body.Length == 0 || body.Length > 40) return false;
        if (body[0] == '/')
        {
            Kind? k = NameOf(body[1..]);
            if (k is null) return false;
            // Searching from the top closes the innermost tag of that kind, even if other kinds
            // were opened later: after "<b><i>x</b>" the text stays italic.
            for (int j = stack.Count - 1; j >= 0; j--)
            {
                if (stack[j].Kind != k) continue;
                stack.RemoveAt(j);
                next = end + 1;
                return true;
            }
            return false;
        }
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        // Without '=' the value is empty, which the colour and size cases reject, so a bare
        // "<color>" stays text.
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..]);
        Kind? kind = NameOf(name);
        if (kind is null) return false;
        var open = new Open { Kind = kind.Value };
        switch (kind.Value)
        {
            case Kind.Bold or Kind.Italic:
                if (eq >= 0) return false;
                break;
            case Kind.Color:
                if (!TryColor(value, out open.Color)) return false;
                break;
            case Kind.Size:
                // The invariant culture makes "1.5" parse alike under any regional settings.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out open.Size) || open.Size <= 0) return false;
                break;
        }
        stack.Add(open);
        next = end + 1;
        return true;
    }

    /// <summary>
    /// Strips one pair of matching quotes; mismatched or lone quotes stay and make the value fail
    /// later.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Matching is exact and case-sensitive, so "&lt;B&gt;" stays text.
    /// </summary>
    private static Kind? NameOf(ReadOnlySpan<char> name) => name switch
    {
        "b" => Kind.Bold,
        "i" => Kind.Italic,
        "color" => Kind.Color,
        "size" => Kind.Size,
        _ => null,
    };

    private static bool TryColor(ReadOnlySpan<char> v, out Color32 color)
    {
        // The out parameter needs a value on the failing paths too; TryTag discards it there.
        color = Color32.White;
        if (v.Length > 0 && v[0] == '#')
        {
            if (!Color.TryParseHex(v.ToString(), out var c)) return false;
            color = Color32.FromColor(c);
            return true;
        }
        Color? named = v switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => null,
        };
        if (named is null) return false;
        color = Color32.FromColor(named.Value);
        return true;
    }
}
