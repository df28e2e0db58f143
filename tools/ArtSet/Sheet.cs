using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>One picture being drawn, saved as a plain PNG or as a nine-patch PNG with its stretch marks.</summary>
public sealed class Sheet : IDisposable
{
    private readonly SKBitmap bitmap;

    public Sheet(int width, int height)
    {
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    public SKCanvas Canvas { get; }
    public int Width => bitmap.Width;
    public int Height => bitmap.Height;

    public void SavePng(string file)
    {
        Canvas.Flush();
        Write(file, bitmap);
    }

    /// <summary>
    /// Saves with a one-pixel frame whose black top row and left column mark the middle that stretches; the
    /// corners (<paramref name="borderX"/>, <paramref name="borderY"/> pixels) keep their size.
    /// </summary>
    public void SaveNinePatch(string file, int borderX, int borderY)
    {
        Canvas.Flush();
        using var framed = new SKBitmap(new SKImageInfo(Width + 2, Height + 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(framed))
        {
            c.Clear(SKColors.Transparent);
            c.DrawBitmap(bitmap, 1, 1);
            c.Flush();
        }
        for (int x = borderX; x < Width - borderX; x++) framed.SetPixel(x + 1, 0, SKColors.Black);
        for (int y = borderY; y < Height - borderY; y++) framed.SetPixel(0, y + 1, SKColors.Black);
        Write(file, framed);
    }

    private static void Write(string file, SKBitmap bmp)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string tmp = file + ".tmp";
        using (var fs = File.Create(tmp)) data.SaveTo(fs);
        File.Move(tmp, file, overwrite: true);
    }

    public void Dispose()
    {
        Canvas.Dispose();
        bitmap.Dispose();
    }
}
