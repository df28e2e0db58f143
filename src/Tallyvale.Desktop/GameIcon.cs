using Raylib_cs;

namespace Tallyvale.Desktop;

/// <summary>The game's icon, drawn in code: a sunny rounded tile with a white plus and a row of little runners.</summary>
internal static class GameIcon
{
    /// <summary>An RGBA image of size × size pixels; the caller unloads it.</summary>
    public static unsafe Image Make(int size = 256)
    {
        Image img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var px = (Color*)img.Data;
        float s = size, r = s * 0.22f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            // Rounded square, antialiased over one pixel.
            float dx = MathF.Max(MathF.Max(r - fx, fx - (s - r)), 0f), dy = MathF.Max(MathF.Max(r - fy, fy - (s - r)), 0f);
            float edge = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            if (edge <= 0f) continue;
            float t = fy / s;
            var c = Mix(new Color(255, 196, 64, 255), new Color(250, 104, 72, 255), t);
            // A white plus in the upper middle.
            float cx = MathF.Abs(fx - s * 0.5f), cy = MathF.Abs(fy - s * 0.42f);
            bool plus = (cx < s * 0.07f && cy < s * 0.24f) || (cy < s * 0.07f && cx < s * 0.24f);
            if (plus) c = new Color(255, 255, 255, 255);
            // Three runners along the bottom.
            for (int i = 0; i < 3; i++)
            {
                float rx = s * (0.3f + 0.2f * i), ry = s * 0.8f;
                float d = MathF.Sqrt((fx - rx) * (fx - rx) + (fy - ry) * (fy - ry));
                if (d < s * 0.065f) c = new Color(60, 90, 200, 255);
            }
            c.A = (byte)(255 * edge);
            px[y * size + x] = c;
        }
        return img;
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool Export(string path, int size = 256)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var img = Make(size);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
