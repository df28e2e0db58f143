using Raylib_cs;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>An 8-bit RGBA picture in memory, read from and written to PNG with raylib's image functions (no window needed).</summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top, four bytes a pixel.</summary>
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
    }

    public static unsafe RgbaImage Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no image at " + path, path);
        Image img = Raylib.LoadImage(path);
        try
        {
            if (img.Data is null || img.Width <= 0) throw new InvalidDataException("not a readable PNG: " + path);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            return new RgbaImage(img.Width, img.Height, pixels);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public unsafe void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Image img = Raylib.GenImageColor(Width, Height, Color.Black);
        try
        {
            Pixels.CopyTo(new Span<byte>(img.Data, Pixels.Length));
            // Written beside and moved over, so a half-written reference never stays behind.
            string tmp = path + ".tmp.png";
            if (!Raylib.ExportImage(img, tmp)) throw new IOException("could not write " + path);
            File.Move(tmp, path, overwrite: true);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
