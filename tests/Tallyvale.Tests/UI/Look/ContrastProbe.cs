using System.Globalization;
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.Look;

/// <summary>
/// What a reader sees of a label: its colour against what is drawn behind its middle, composited from the world
/// colour up through every image under it in drawing order (their sprites sampled from the shipped art).
/// An outline counts when it separates the letters better than the fill does.
/// </summary>
public sealed class ContrastProbe
{
    private readonly Dictionary<string, (Color32[] Pixels, int W, int H)?> art = new(StringComparer.Ordinal);

    /// <summary>The colour taken for the 3-D world behind the interface: the pale road and sky.</summary>
    public static readonly Color World = new(0.86f, 0.88f, 0.9f, 1f);

    public sealed record Reading(Text Label, string Path, Color Text, Color Ground, Color? Outline, double Ratio, double Needed);

    /// <summary>Every visible label under <paramref name="root"/> with its contrast.</summary>
    public List<Reading> Read(Transform root, Color world)
    {
        var graphics = new List<Graphic>();
        root.SceneObject.GetComponentsInChildren(graphics);
        var readings = new List<Reading>();
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Text label || !label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(Plain(label.Value))) continue;
            if (Decorative(label)) continue;
            float alpha = GroupAlpha(label.Transform);
            // a control dimmed as a whole is inactive on purpose (a boost with none left)
            if (alpha < 0.75f) continue;
            var textColor = TextColor(label);
            if (textColor.A * alpha < 0.5f) continue;
            Vector2 centre = Centre(label.RectTransform);
            if (Hidden(graphics, i, centre)) continue;
            var ground = world;
            for (int j = 0; j < i; j++)
                if (graphics[j] is Image img && img.IsActiveAndEnabled && Covers(img, centre, out var c))
                    ground = Over(ground, c, c.A * GroupAlpha(img.Transform));
            var text = Over(ground, textColor, textColor.A * alpha);
            double ratio = Ratio(text, ground);
            Color? outline = OutlineOf(label);
            if (outline is Color o)
            {
                var edge = Over(ground, o, o.A * alpha);
                ratio = Math.Max(ratio, Ratio(Over(edge, textColor, textColor.A * alpha), edge));
            }
            readings.Add(new Reading(label, PathOf(label.Transform), text, ground, outline, ratio, Needed(label)));
        }
        return readings;
    }

    /// <summary>A label under a popup's backdrop or card is not what the player reads now.</summary>
    private bool Hidden(List<Graphic> graphics, int index, Vector2 centre)
    {
        for (int j = index + 1; j < graphics.Count; j++)
            if (graphics[j] is Image img && img.IsActiveAndEnabled && img.RaycastTarget && Covers(img, centre, out var c)
                && c.A * GroupAlpha(img.Transform) >= 0.5f && !IsAncestor(img.Transform, graphics[index].Transform))
                return true;
        return false;
    }

    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var p = b.Parent; p is not null; p = p.Parent) if (p == a) return true;
        return false;
    }

    /// <summary>3:1 for large text (bold from 38 reference pixels, any from 48), else 4.5:1.</summary>
    public static double Needed(Text t)
    {
        int size = t.FontSizeUsed;
        bool bold = t.Font == UIFonts.Display || t.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        return size >= 48 || (bold && size >= 38) ? 3.0 : 4.5;
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static Color Over(Color under, Color top, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new Color(under.R + (top.R - under.R) * a, under.G + (top.G - under.G) * a, under.B + (top.B - under.B) * a, 1f);
    }

    /// <summary>Floating background numbers and the like are decoration, not text to read.</summary>
    private static bool Decorative(Text t)
    {
        for (var p = t.Transform; p is not null; p = p.Parent)
            if (p.SceneObject.Name is "Floaters") return true;
        return false;
    }

    private static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    /// <summary>The label colour, or the colour its text opens with in a colour tag.</summary>
    private static Color TextColor(Text t)
    {
        var c = t.Color * t.Tint;
        string v = t.Value;
        if (t.SupportRichText && v.StartsWith("<color=#", StringComparison.Ordinal) && v.Length >= 15
            && uint.TryParse(v.AsSpan(8, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            c = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, c.A);
        return c;
    }

    private static string Plain(string v) => System.Text.RegularExpressions.Regex.Replace(v, "<[^>]*>", "");

    private static Color? OutlineOf(Text t)
    {
        var smooth = t.GetComponent<RadialOutline>();
        if (smooth is not null && smooth.Enabled && smooth.Distance >= 1.5f && smooth.EffectColor.A >= 0.3f) return smooth.EffectColor;
        var outline = t.GetComponent<Outline>();
        if (outline is not null && outline.Enabled && outline.EffectDistance.Length() >= 1.5f && outline.EffectColor.A >= 0.3f) return outline.EffectColor;
        return null;
    }

    private static Vector2 Centre(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>Whether the image is drawn at the point, and the colour it draws there.</summary>
    private bool Covers(Image img, Vector2 p, out Color color)
    {
        color = default;
        if (img.Type == ImageType.Filled && img.FillAmount <= 0f) return false;
        var mask = img.GetComponent<Mask>();
        if (mask is not null && !mask.ShowMaskGraphic) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        img.RectTransform.GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X);
        float y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1 || x1 - x0 < 1f || y1 - y0 < 1f) return false;
        var size = img.RectTransform.Rect.Size;
        var sample = Sample(img, (p.X - x0) / (x1 - x0) * size.X, (p.Y - y0) / (y1 - y0) * size.Y, size);
        color = img.Color * img.Tint * sample;
        return color.A > 0.02f;
    }

    /// <summary>The sprite's colour at a point of the element (its local units); generated shapes are white.</summary>
    private Color Sample(Image img, float x, float y, Vector2 size)
    {
        var sprite = img.Sprite;
        if (sprite is null) return Color.White;
        var found = Pixels(sprite.Name);
        if (found is not (var pixels, int w, int h)) return Color.White;
        float sx, sy;
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            float k = sprite.PixelsPerUnit / 100f * img.PixelsPerUnitMultiplier;
            sx = Slice(x, size.X, sprite.Border.X, sprite.Border.Z, w, k);
            sy = Slice(y, size.Y, sprite.Border.Y, sprite.Border.W, h, k);
        }
        else
        {
            sx = x / MathF.Max(1f, size.X) * w;
            sy = y / MathF.Max(1f, size.Y) * h;
        }
        int cx = Math.Clamp((int)sx, 2, w - 3), cy = Math.Clamp((int)sy, 2, h - 3);
        float r = 0, g = 0, b = 0, a = 0;
        for (int py = cy - 2; py <= cy + 2; py++)
            for (int px = cx - 2; px <= cx + 2; px++)
            {
                var c = pixels[py * w + px];
                float pa = c.A / 255f;
                r += c.R / 255f * pa; g += c.G / 255f * pa; b += c.B / 255f * pa; a += pa;
            }
        if (a <= 0f) return new Color(1f, 1f, 1f, 0f);
        return new Color(r / a, g / a, b / a, a / 25f);
    }

    /// <summary>A coordinate of a nine-sliced element back to the sprite's pixels: corners kept, the middle stretched.</summary>
    private static float Slice(float at, float length, float first, float last, int pixels, float k)
    {
        float a = first / k, b = last / k;
        if (at <= a) return at * k;
        if (at >= length - b) return pixels - (length - at) * k;
        float middle = MathF.Max(1f, length - a - b);
        return first + (at - a) / middle * (pixels - first - last);
    }

    private (Color32[] Pixels, int W, int H)? Pixels(string name)
    {
        if (art.TryGetValue(name, out var known)) return known;
        (Color32[], int, int)? result = null;
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale", "UI");
        var file = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, name + ".*", SearchOption.AllDirectories)
                .FirstOrDefault(f => Path.GetFileName(f) == name + ".png" || Path.GetFileName(f) == name + ".9.png")
            : null;
        if (file is not null)
        {
            var px = PngImage.Decode(File.ReadAllBytes(file), out int w, out int h);
            if (px is not null && file.EndsWith(".9.png", StringComparison.Ordinal))
            {
                // leave out the frame that carries the stretch marks
                var inner = new Color32[(w - 2) * (h - 2)];
                for (int y = 0; y < h - 2; y++) Array.Copy(px, (y + 1) * w + 1, inner, y * (w - 2), w - 2);
                px = inner; w -= 2; h -= 2;
            }
            if (px is not null) result = (px, w, h);
        }
        art[name] = result;
        return result;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.Parent) parts.Add(p.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts.Skip(1));
    }
}
