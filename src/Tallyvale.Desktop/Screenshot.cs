using Raylib_cs;

namespace Tallyvale.Desktop;

/// <summary>Saves what the window's back buffer holds as an opaque PNG.</summary>
internal static class Screenshot
{
    public static unsafe void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromScreen();
        // Screen reads carry the framebuffer's alpha; a PNG of the window must be opaque.
        var px = (Raylib_cs.Color*)img.Data;
        for (int i = 0, n = img.Width * img.Height; i < n; i++) px[i].A = 255;
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
