namespace Tallyvale.Engine.Rendering;

/// <summary>
/// Picks the quality tier and the 3-D view's render scale from measured frame times, one step of a ladder at a time:
/// below the low tier at full resolution come the low tier at 90, 80 and 70 % (the margin for large windows). One
/// step down after a second over the frame budget (a second of frames whose average misses it, so that many frames
/// just under the budget cannot hide a few far over it), one up after several seconds of frames all well under it. A
/// step it had to leave for being too slow is never tried again, so it settles instead of swinging between two. A
/// pinned tier is kept at full resolution whatever the frame times.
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

    /// <summary>The smallest share of the window the 3-D view is drawn at.</summary>
    public const float MinRenderScale = 0.7f;

    private static readonly (QualityTier Tier, float Scale)[] Ladder =
    {
        (QualityTier.Low, 0.7f), (QualityTier.Low, 0.8f), (QualityTier.Low, 0.9f), (QualityTier.Low, 1f),
        (QualityTier.Medium, 1f), (QualityTier.High, 1f),
    };

    private readonly QualityTier? pinned;
    private int step, ceiling = Ladder.Length - 1;
    // The frames of the second being measured: their total time, the same with hitches cut to HitchFactor budgets,
    // and how many.
    private float window, windowWork, under;
    private int windowFrames;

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
        window += frameSeconds;
        windowWork += MathF.Min(frameSeconds, budgetSeconds * HitchFactor);
        windowFrames++;
        under = frameSeconds < budgetSeconds * UnderFactor ? under + frameSeconds : 0f;

        if (window >= DownAfterSeconds)
        {
            bool slow = windowWork / windowFrames > budgetSeconds * OverFactor;
            window = windowWork = 0f;
            windowFrames = 0;
            if (slow && step > 0)
            {
                // Too slow here: this step is off limits from now on.
                ceiling = step - 1;
                Move(step - 1);
                return Tier;
            }
        }
        if (under >= UpAfterSeconds && step < ceiling) Move(step + 1);
        return Tier;
    }

    private void Move(int to)
    {
        step = to;
        Changes++;
        window = windowWork = under = 0f;
        windowFrames = 0;
    }
}
