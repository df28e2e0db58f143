using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop;

/// <summary>How <see cref="DesktopHost.Run"/> runs: window, scene set-up, scripted frames and screenshots.</summary>
public sealed class DesktopRunOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Tallyvale";
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    /// <summary>Frame numbers (0-based) after whose drawing a PNG is saved as frame_NNNN.png, or to <see cref="ScreenshotPath"/>.</summary>
    public IReadOnlyCollection<int> ScreenshotAtFrames { get; set; } = Array.Empty<int>();
    public string ScreenshotDir { get; set; } = ".";
    /// <summary>When set, the single screenshot is written here instead of into <see cref="ScreenshotDir"/>.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Builds the scene once the context and window exist.</summary>
    public Action<EngineContext>? Setup { get; set; }
    /// <summary>Run on a worker thread while the window opens: warms code the set-up runs first. Touches no context.</summary>
    public Action? Warmup { get; set; }
    /// <summary>Called before each frame's engine step with the frame number (scripted input, camera moves).</summary>
    public Action<EngineContext, int>? PerFrame { get; set; }
    /// <summary>Step this fixed time per frame instead of the measured one (repeatable screenshots).</summary>
    public float? FixedDeltaTime { get; set; }
    /// <summary>Frame cap; 0 draws as fast as possible (benchmarks). The device's target frame rate wins when it changes,
    /// unless <see cref="Uncapped"/>.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Never cap the frame rate, whatever the game asks of the device (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>Let frame times move the quality tier and render scale; null: only when frames run on measured time
    /// (scripted screenshots keep the first guess, so they repeat).</summary>
    public bool? AdaptQuality { get; set; }

    /// <summary>Whether calm screens left alone are drawn less often (see <see cref="IdlePacer"/>); null: unless the
    /// frame time is fixed (scripted and measured runs draw every frame in full).</summary>
    public bool? IdlePacing { get; set; }

    /// <summary>The loop's rate on an idle calm screen.</summary>
    public int IdleFps { get; set; } = 30;

    /// <summary>On an idle calm screen the 3-D view is drawn once in this many frames.</summary>
    public int IdleViewEvery { get; set; } = 3;
    public bool VSync { get; set; } = true;
    /// <summary>Draw the interface before the 3-D view and the view under it, so the rasteriser works on the one
    /// while the other is prepared; null: when the window keeps an alpha channel, which it needs either way. Read
    /// every frame, so a benchmark can alternate the two orders.</summary>
    public bool? InterfaceFirst { get; set; }
    /// <summary>Report focus loss to the game as the app pause (off for scripted runs, where no window has focus).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
    public bool Audio { get; set; } = true;
    /// <summary>Put the window back where the last run left it, and remember it at the end (the real game only).</summary>
    public bool RememberWindow { get; set; }
    /// <summary>With <see cref="RememberWindow"/>: a first start (nothing remembered) sizes the window to the screen
    /// instead of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool FitFirstWindow { get; set; }
    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Engine options; null: the per-user defaults.</summary>
    public EngineOptions? Engine { get; set; }
    /// <summary>Receives the stats of each drawn frame (benchmarks).</summary>
    public Action<FrameReport>? OnFrame { get; set; }
    /// <summary>Called once the window is open and its backend made, before the set-up: tools and benchmarks keep
    /// the backend to read its quality control or ask it for a screenshot.</summary>
    public Action<DesktopBackend>? Started { get; set; }
    /// <summary>A quality tier to keep for the run (command line); null reads the stored setting, then lets the game
    /// decide.</summary>
    public QualityTier? Quality { get; set; }
    /// <summary>A level of detail every mesh is drawn at whatever its size (0 itself, 1 its first stand-in...), to
    /// compare stand-ins on screen; null chooses by size.</summary>
    public int? PinnedDetail { get; set; }
    /// <summary>Wait for the GL driver between passes, so each pass's time is its own (benchmarks; slower).</summary>
    public bool DrainPasses { get; set; }
}
