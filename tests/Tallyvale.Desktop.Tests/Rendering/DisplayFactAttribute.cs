namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>A fact that needs a display to open a window on; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay) Skip = "No display to render on (DISPLAY is unset); run under xvfb-run, as ./test.sh does.";
    }
}
