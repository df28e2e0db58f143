namespace Tallyvale.Engine.Rendering;

/// <summary>
/// Picks the quality tier from measured frame times: one tier down after a second over the frame budget, one up
/// after several seconds well under it. A tier it had to leave for being too slow is never tried again, so it
/// settles instead of swinging between two tiers. A pinned tier is kept whatever the frame times.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>Seconds over budget before stepping down.</summary>
    public const float DownAfterSeconds = 1f;
    /// <summary>Seconds well under budget before stepping up.</summary>
    public const float UpAfterSeconds = 5f;
    /// <summary>Frames slower than budget × this count as over budget.</summary>
    public const float OverFactor = 1.05f;
    /// <summary>Frames faster than budget × this count as well under it.</summary>
    public const float UnderFactor = 0.7f;
    // A single frame longer than this (a load, a stall) says nothing about the renderer.
    private const float StallSeconds = 0.25f;

    private readonly QualityTier? pinned;
    private QualityTier ceiling = QualityTier.High;
    private float over, under;

    /// <param name="start">The first guess, from what the GPU is.</param>
    /// <param name="pinned">A tier chosen by the player; null lets the frame times decide.</param>
    public QualityGovernor(QualityTier start, QualityTier? pinned = null)
    {
        this.pinned = pinned;
        Tier = pinned ?? start;
    }

    public QualityTier Tier { get; private set; }

    public bool Pinned => pinned is not null;

    /// <summary>How many times the tier has changed.</summary>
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

    /// <summary>Counts one frame of the given length against the budget; returns the tier to draw the next frame with.</summary>
    public QualityTier Observe(float frameSeconds, float budgetSeconds)
    {
        if (pinned is not null || budgetSeconds <= 0f || frameSeconds <= 0f || frameSeconds > StallSeconds) return Tier;
        if (frameSeconds > budgetSeconds * OverFactor)
        {
            over += frameSeconds;
            under = 0f;
        }
        else if (frameSeconds < budgetSeconds * UnderFactor)
        {
            under += frameSeconds;
            over = MathF.Max(0f, over - frameSeconds);
        }
        else
        {
            under = 0f;
            over = MathF.Max(0f, over - frameSeconds);
        }

        if (over >= DownAfterSeconds && Tier > QualityTier.Low)
        {
            // Too slow here: this tier is off limits from now on.
            ceiling = Tier - 1;
            Step(Tier - 1);
        }
        else if (under >= UpAfterSeconds && Tier < ceiling)
        {
            Step(Tier + 1);
        }
        return Tier;
    }

    private void Step(QualityTier to)
    {
        Tier = to;
        Changes++;
        over = under = 0f;
    }
}
