namespace Tallyvale.Tests.Integration;

/// <summary>A test that mounts a tiny filesystem, which only root may do; skipped, with the reason, for anyone else.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "Needs root on Linux to mount a tiny tmpfs and fill it; run the tests as root (as CI does) to see a full disk.";
    }
}
