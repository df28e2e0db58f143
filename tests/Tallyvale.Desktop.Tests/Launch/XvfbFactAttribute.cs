namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>A fact that starts an Xvfb server of its own; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!XServer.Available) Skip = "Xvfb is not installed (/usr/bin/Xvfb); .ci/run installs it.";
    }
}
