namespace Tallyvale.Engine;

/// <summary>The drawable surface: size in pixels and the safe area (origin bottom left).</summary>
public sealed class Screen
{
    private Rect? safeArea;

    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen by default.</summary>
    public Rect SafeArea { get => safeArea ?? new Rect(0, 0, Width, Height); set => safeArea = value; }
}
