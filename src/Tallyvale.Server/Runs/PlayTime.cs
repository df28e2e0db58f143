namespace Tallyvale.Server.Runs;

/// <summary>
/// Play time an owner (account or device) can be credited: never more than the real time since the server first saw
/// it, plus <see cref="GraceMs"/>. Runs reported in a burst after offline play still fit, since they took that time.
/// </summary>
public static class PlayTime
{
    public const long GraceMs = 15 * 60 * 1000;

    public static long Ms(float durationSec) => (long)Math.Ceiling(Math.Max(0, durationSec) * 1000.0);

    /// <summary>Whether <paramref name="creditedMs"/> more fits for an owner first seen at <paramref name="firstSeenMs"/>.</summary>
    public static bool Fits(long alreadyMs, long creditedMs, long firstSeenMs, long nowMs) =>
        alreadyMs + creditedMs <= nowMs - firstSeenMs + GraceMs;
}
