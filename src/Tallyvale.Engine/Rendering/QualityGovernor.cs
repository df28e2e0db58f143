namespace Tallyvale.Engine.Rendering;

/// <summary>
/// Picks the quality tier and the 3-D view's render scale from measured frame times, one step of a ladder at a time:
/// below the low tier at full resolution come the low tier at 90, 80 and 70 % (the margin for large windows). One
/// step down after a second over the frame budget (a second of frames whose average misses it, so that many frames
/// just under the budget cannot hide a few far over it), one up after several seconds of frames all well under it.
/// It judges its own steps: the second after a step down is compared with the second before it, and a step that did
/// not cut the frame's work is undone, so a render scale slower than the step above it is never kept. A step left
/// for being too slow (or undone) is tried again only after a wait that doubles each time, so it settles instead of
/// swinging between two. A pinned tier is kept at full resolution whatever the frame times.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>Seconds over budget before stepping down.</summary>
    public const float DownAfterSeconds = 1f;
    /// <summary>Seconds well under budget before stepping up.</summary>
    public const float UpAfterSeconds = 5f;
    /// <summary>A second of frames averaging slower than budget × this is over budget. The times observed are each
    /// frame's own work, without any wait for the frame rate, so an average that only just misses it is over.</summary>
    public const float OverFactor = 1f;
    /// <summary>Frames faster than budget × this count as well under it.</summary>
    public const float UnderFactor = 0.7f;
    // A single frame longer than this (a load, a stall) says nothing about the renderer.
    private const float StallSeconds = 0.25f;
    /// <summary>A frame counts at most this many budgets towards its second's average: a hitch (a shader compiled at
    /// its first use) is over budget, but one long frame must not outweigh a second of others.</summary>
    public const float HitchFactor = 2f;

    /// <summary>A step down must cut the median frame's work below this share of the second before it, or it is undone.</summary>
    public const float KeepFactor = 0.95f;

    /// <summary>The first wait before a step left (or undone) is tried again; each later wait for it is twice the last.</summary>
    public const float RetryAfterSeconds = 30f;

    /// <summary>The smallest share of the window the 3-D view is drawn at.</summary>
    public const float MinRenderScale = 0.7f;

    private static readonly (QualityTier Tier, float Scale)[] Ladder =
    {
        (QualityTier.Low, 0.7f), (QualityTier.Low, 0.8f), (QualityTier.Low, 0.9f), (QualityTier.Low, 1f),
        (QualityTier.Medium, 1f), (QualityTier.High, 1f),
    };

    private readonly QualityTier? pinned;
    private int step;
    // The frames of the second being measured: their total time, the same with hitches cut to HitchFactor budgets,
    // and how many.
    private float window, windowWork, under;
    private int windowFrames;
    // The same second's frame times (the first so many), whose median judges a step: unlike the average it is not
    // moved by the hitches of a first use after a change, and unlike the capped average not flattened by slow frames.
    private readonly float[] samples = new float[512];
    // Seconds of play seen (each frame counts at least a budget, as the frame rate paces it), and per step of the
    // ladder until when it may not be entered and how often it has been given up.
    private double elapsed;
    private readonly double[] blockedUntil = new double[Ladder.Length];
    private readonly int[] strikes = new int[Ladder.Length];
    // Per step: the step below it was tried from it and bought nothing.
    private readonly bool[] noGainBelow = new bool[Ladder.Length];
    // After a step down: the step left and its last second's median frame, until the new step's first full second.
    private int probeFrom = -1;
    private float probeWork;

    /// <param name="start">The first guess, from what the GPU is.</param>
    /// <param name="pinned">A tier chosen by the player; null lets the frame times decide.</param>
    public QualityGovernor(QualityTier start, QualityTier? pinned = null)
    {
        this.pinned = pinned;
        step = Array.IndexOf(Ladder, (pinned ?? start, 1f));
    }

    public QualityTier Tier => Ladder[step].Tier;

    /// <summary>The 3-D view's resolution as a share of the window's, from <see cref="MinRenderScale"/> to 1.</summary>
    public float RenderScale => Ladder[step].Scale;

    public bool Pinned => pinned is not null;

    /// <summary>How many times the tier or the render scale has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>How many steps down were undone for not cutting the frame's work.</summary>
    public int Undone { get; private set; }

    /// <summary>The first guess from the GL renderer string: CPU rasterisers start low, everything else high.</summary>
    public static QualityTier GuessFromRenderer(string renderer)
    {
        foreach (var soft in new[] { "llvmpipe", "softpipe", "swiftshader", "swrast", "software rasterizer" })
            if (renderer.Contains(soft, StringComparison.OrdinalIgnoreCase)) return QualityTier.Low;
        return QualityTier.High;
    }

    /// <summary>A stored or typed setting: "low", "medium", "high" pin that tier; anything else (or "auto") pins none.</summary>
    public static QualityTier? ParsePin(string? setting) => setting?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityTier.Low,
        "medium" => QualityTier.Medium,
        "high" => QualityTier.High,
        _ => null,
    };

    /// <summary>Counts one frame of the given length against the budget; returns the tier to draw the next frame with
    /// (<see cref="RenderScale"/> may have changed too).</summary>
    public QualityTier Observe(float frameSeconds, float budgetSeconds)
    {
        if (pinned is not null || budgetSeconds <= 0f || frameSeconds <= 0f || frameSeconds > StallSeconds) return Tier;
        elapsed += MathF.Max(frameSeconds, budgetSeconds);
        window += frameSeconds;
        windowWork += MathF.Min(frameSeconds, budgetSeconds * HitchFactor);
        if (windowFrames < samples.Length) samples[windowFrames] = frameSeconds;
        windowFrames++;
        under = frameSeconds < budgetSeconds * UnderFactor ? under + frameSeconds : 0f;

        if (window >= DownAfterSeconds)
        {
            float average = windowWork / windowFrames;
            int n = Math.Min(windowFrames, samples.Length);
            Array.Sort(samples, 0, n);
            float median = samples[n / 2];
            window = windowWork = 0f;
            windowFrames = 0;
            if (probeFrom >= 0)
            {
                int from = probeFrom;
                probeFrom = -1;
                if (median > probeWork * KeepFactor)
                {
                    // The step down bought nothing: back up, as if it had never been left. The step is not entered
                    // again before its wait, which doubles each time: a smaller view that is slower than the one
                    // above it (as on software GL at small windows) is never kept, and a second misjudged on a busy
                    // machine is put right later.
                    Block(step);
                    strikes[from]--;
                    blockedUntil[from] = 0;
                    noGainBelow[from] = true;
                    Undone++;
                    Move(from);
                    return Tier;
                }
            }
            bool slow = average > budgetSeconds * OverFactor;
            if (slow && step > 0 && Open(step - 1))
            {
                // Too slow here: this step waits before it is tried again, and the next second judges the step down.
                Block(step);
                probeFrom = step;
                probeWork = median;
                Move(step - 1);
                return Tier;
            }
            // Too slow here, and stepping down from here bought nothing: the step above, left earlier (perhaps on a
            // loaded second), is tried again once its wait is over, and kept if it does no worse. At the bottom of
            // the ladder, slow is just the machine, and the steps above stay where they were left.
            if (slow && noGainBelow[step] && step < Ladder.Length - 1 && strikes[step + 1] > 0 && Open(step + 1))
            {
                Move(step + 1);
                return Tier;
            }
        }
        if (under >= UpAfterSeconds && step < Ladder.Length - 1 && Open(step + 1)) Move(step + 1);
        return Tier;
    }

    private bool Open(int at) => elapsed >= blockedUntil[at];

    private void Block(int at)
    {
        strikes[at]++;
        blockedUntil[at] = elapsed + RetryAfterSeconds * Math.Pow(2, strikes[at] - 1);
    }

    private void Move(int to)
    {
        step = to;
        Changes++;
        window = windowWork = under = 0f;
        windowFrames = 0;
    }
}
