namespace Tallyvale.Engine;

/// <summary>Facts about and requests to the device the game runs on.</summary>
public sealed class Device
{
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Set by the game while it shows a screen that needs no frame-perfect picture (a menu, a pause, a screen that
    /// waits for the player): a backend may then draw less often while no input comes, and at full rate again at
    /// the first. Off during play.
    /// </summary>
    public bool CalmScreen { get; set; }
    public bool KeepAwake { get; set; }
    public bool PortraitLocked { get; set; }
    public string Platform { get; set; } = "desktop";
    /// <summary>The platform's unique device identifier, or "n/a" where there is none.</summary>
    public string UniqueId { get; set; } = "n/a";
    /// <summary>The interface language as an ISO 639-1 code ("tr", "en", "es", ...).</summary>
    public string Language { get; set; } = "en";
    public string Clipboard { get; set; } = "";
    public int Vibrations { get; private set; }

    /// <summary>Whether the app may end itself (a desktop window); phones leave that to the system.</summary>
    public bool CanQuit { get; set; }

    /// <summary>Whether the platform has a fullscreen mode to switch to (a desktop window).</summary>
    public bool HasFullscreen { get; set; }

    /// <summary>Fullscreen as asked for by the game, and as the backend last found it (it writes back a change
    /// made with its own keys).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A quality tier chosen by the player; null lets the backend choose from the hardware and frame times.
    /// Read by the backend every frame, so a change is seen at once.</summary>
    public Rendering.QualityTier? QualityPin { get; set; }

    /// <summary>Vibration is not available on desktop; the request is only counted.</summary>
    public void Vibrate() => Vibrations++;
}
