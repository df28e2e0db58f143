namespace Tallyvale.Engine.Rendering;

/// <summary>
/// An RGBA8 texture held on the CPU until the backend uploads it. Pixels are row-major, row 0 first; row 0 is at
/// texture coordinate v = 0 and column 0 at u = 0. <see cref="Version"/> grows on every <see cref="Apply"/> so the
/// backend re-uploads.
/// </summary>
public sealed class Texture2D
{
    private Color32[]? pixels;

    public Texture2D(int width, int height, bool mipmaps = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        pixels = new Color32[width * height];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    public bool Mipmaps { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Anisotropic filtering level (1 = off).</summary>
    public int AnisoLevel { get; set; } = 1;
    public int Version { get; private set; }
    /// <summary>False once <see cref="Apply"/> was told to release the CPU copy.</summary>
    public bool IsReadable { get; private set; } = true;

    public void SetPixels32(Color32[] source)
    {
        var p = Writable();
        if (source.Length != p.Length) throw new ArgumentException($"Expected {p.Length} pixels, got {source.Length}.", nameof(source));
        Array.Copy(source, p, p.Length);
    }

    public void SetPixel(int x, int y, Color32 c) => Writable()[y * Width + x] = c;

    public Color32 GetPixel(int x, int y) => Readable()[y * Width + x];

    /// <summary>A copy of the pixels.</summary>
    public Color32[] GetPixels32() => (Color32[])Readable().Clone();

    /// <summary>Marks the pixels for upload; with <paramref name="makeNoLongerReadable"/> the CPU copy is dropped after it.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        Readable();
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>The pixels for the backend's upload; null once released.</summary>
    internal Color32[]? PixelsForUpload => pixels;

    /// <summary>Called by the backend after uploading: frees the CPU copy of an unreadable texture.</summary>
    internal void ReleaseAfterUpload()
    {
        if (!IsReadable) pixels = null;
    }

    private Color32[] Writable()
    {
        if (!IsReadable) throw new InvalidOperationException($"Texture '{Name}' is no longer readable.");
        return pixels!;
    }

    private Color32[] Readable() => IsReadable && pixels is not null
        ? pixels
        : throw new InvalidOperationException($"Texture '{Name}' is no longer readable.");
}
