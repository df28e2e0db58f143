namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>A theory that needs a display to open a window on; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!HasDisplay) Skip = "No display to render on (DISPLAY is unset); run under xvfb-run, as ./test.sh does.";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
