namespace Tallyvale.Server.Wallet;

/// <summary>
/// When the next daily or weekly claim opens. The player's offset places the day boundary, but a changed offset cannot
/// bring it forward: a claim opens once a new day (or week) has begun since the previous claim both in the offset that
/// claim was made with and in the offset sent now. A player who keeps one offset sees the plain local calendar.
/// </summary>
public static class ClaimRule
{
    public enum Period { Day, Week }

    private static int Index(LocalDay d, Period p) => p == Period.Day ? d.Today : d.WeekStart;

    private static int Length(Period p) => p == Period.Day ? 1 : 7;

    private static long LengthMs(Period p) => Length(p) * 86_400_000L;

    /// <summary>
    /// The real-time allowance: each claim spends one period of real time and a player can be at most one period
    /// ahead, so whatever offsets are sent, n claims span at least n − 2 whole periods. A claim is due from
    /// <paramref name="dueMs"/> on (0: at once).
    /// </summary>
    public static bool Due(long dueMs, long nowMs) => nowMs >= dueMs;

    /// <summary>When the claim after one made at <paramref name="nowMs"/> is due.</summary>
    public static long NextDueMs(long dueMs, long nowMs, Period period) =>
        Math.Max(dueMs, nowMs - LengthMs(period)) + LengthMs(period);

    /// <summary>True when nothing was claimed yet (<paramref name="previousMs"/> 0) or a new period began in both offsets.</summary>
    public static bool Open(long previousMs, int previousTz, LocalDay now, Period period)
    {
        if (previousMs <= 0)
            return true;
        var then = LocalDay.At(previousMs, previousTz);
        var thenHere = then.InZone(now.TzMinutes);
        return Index(now.InZone(previousTz), period) > Index(then, period) && Index(now, period) > Index(thenHere, period);
    }

    /// <summary>The instant, in Unix milliseconds, at which the next claim after <paramref name="previousMs"/> opens for this offset.</summary>
    public static long OpensAtMs(long previousMs, int previousTz, LocalDay now, Period period)
    {
        var then = LocalDay.At(previousMs, previousTz);
        var thenHere = then.InZone(now.TzMinutes);
        return Math.Max(then.UtcMsAtStartOf(Index(then, period) + Length(period)), thenHere.UtcMsAtStartOf(Index(thenHere, period) + Length(period)));
    }
}
