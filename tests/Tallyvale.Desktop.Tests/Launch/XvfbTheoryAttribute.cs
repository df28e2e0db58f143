namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>A theory that starts Xvfb servers of its own; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!XServer.Available) Skip = "Xvfb is not installed (/usr/bin/Xvfb); .ci/run installs it.";
    }
}
