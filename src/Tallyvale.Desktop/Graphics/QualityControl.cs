using System.Diagnostics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Decides each frame's quality tier and render scale for one window: a tier pinned for the run (command line)
/// wins, then one stored in the settings, else the governor starts from the driver's guess and follows the frame
/// times.
/// </summary>
public sealed class QualityControl
{
    private readonly string glRenderer;
    private readonly QualityTier? pin;
    private bool settingRead;
    private QualityTier? seen;
    private long lastFrameTicks;

    /// <param name="glRenderer">The driver's renderer string, the governor's first guess.</param>
    /// <param name="pin">A tier to start the run with whatever the stored setting; null follows the setting (or decides
    /// by itself). A change made in the settings later wins either way.</param>
    /// <param name="adapt">Whether frame times move the tier and render scale; off, the first guess (or the pin) stays.</param>
    public QualityControl(string glRenderer, QualityTier? pin, bool adapt)
    {
        this.glRenderer = glRenderer;
        this.pin = pin;
        Adapt = adapt;
        Governor = new QualityGovernor(QualityGovernor.GuessFromRenderer(glRenderer), pin);
    }

    /// <summary>Whether frame times move the tier and render scale.</summary>
    public bool Adapt { get; }

    /// <summary>Chooses the tier from the frame times, unless pinned.</summary>
    public QualityGovernor Governor { get; private set; }

    public QualityTier Tier => Governor.Tier;

    /// <summary>The 3-D view's resolution as a share of the window's (the interface is always drawn at full size).</summary>
    public float RenderScale => Governor.RenderScale;

    /// <summary>What the current tier costs the renderer.</summary>
    public TierSettings Settings => TierSettings.For(Governor.Tier);

    /// <summary>The last frame's own work in seconds, without the wait for the frame rate (0: unknown, the time
    /// between frames is used).</summary>
    public float LastWorkSeconds { get; set; }

    /// <summary>Feeds the last frame's work to the governor before a frame is drawn. The tier the game asks of the
    /// device (the player's setting) is taken at the first frame, once the game has set up, unless the run pinned
    /// one, and again whenever the player changes it. An unmeasured frame (one of an idle screen's, paced slowly and
    /// mostly showing an old view) is not fed, nor is the one after it.</summary>
    public void BeginFrame(EngineContext context, bool measured = true)
    {
        var asked = context.Device.QualityPin;
        if (!settingRead || asked != seen)
        {
            bool first = !settingRead;
            settingRead = true;
            seen = asked;
            if (!(first && pin is not null)) Follow(asked);
        }
        if (!measured)
        {
            lastFrameTicks = 0;
            return;
        }
        long now = Stopwatch.GetTimestamp();
        if (lastFrameTicks != 0 && Adapt)
        {
            float seconds = LastWorkSeconds > 0f ? LastWorkSeconds : (float)((now - lastFrameTicks) / (double)Stopwatch.Frequency);
            int target = context.Device.TargetFrameRate;
            Governor.Observe(seconds, 1f / (target > 0 ? target : 60));
        }
        lastFrameTicks = now;
    }

    private void Follow(QualityTier? asked)
    {
        var tier = asked ?? QualityGovernor.GuessFromRenderer(glRenderer);
        if (Governor.Pinned == (asked is not null) && Governor.Tier == tier && Governor.RenderScale == 1f) return;
        Governor = new QualityGovernor(tier, asked);
        lastFrameTicks = 0;
    }

    /// <summary>Starts the governor again from the driver's guess (benchmarks, after loading has passed).</summary>
    /// <remarks>A pinned tier stays pinned.</remarks>
    public void Restart()
    {
        Governor = new QualityGovernor(QualityGovernor.GuessFromRenderer(glRenderer), Governor.Pinned ? Governor.Tier : null);
        lastFrameTicks = 0;
    }
}
