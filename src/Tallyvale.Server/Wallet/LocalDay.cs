namespace Tallyvale.Server.Wallet;

/// <summary>
/// The player's calendar at one instant: today's day number, the Monday that starts this week, the local time, and
/// the instant and offset it was worked out from. Day numbers are <see cref="DateOnly.DayNumber"/>.
/// </summary>
public readonly record struct LocalDay(int Today, int WeekStart, DateTime Local, long UtcMs, int TzMinutes)
{
    public static LocalDay At(DateTimeOffset utc, int tzOffsetMinutes)
    {
        var local = utc.UtcDateTime.AddMinutes(tzOffsetMinutes);
        var date = DateOnly.FromDateTime(local);
        var monday = RewardCalendar.WeekStart(date);
        return new LocalDay(date.DayNumber, monday.DayNumber, local, utc.ToUnixTimeMilliseconds(), tzOffsetMinutes);
    }

    public static LocalDay At(long utcMs, int tzOffsetMinutes) => At(DateTimeOffset.FromUnixTimeMilliseconds(utcMs), tzOffsetMinutes);

    /// <summary>The same instant seen from another offset.</summary>
    public LocalDay InZone(int tzOffsetMinutes) => At(UtcMs, tzOffsetMinutes);

    /// <summary>Whole seconds (rounded up) from now until local midnight at the start of the given day; never negative.</summary>
    public int SecondsUntil(int dayNumber)
    {
        var target = DateOnly.FromDayNumber(dayNumber).ToDateTime(TimeOnly.MinValue);
        return (int)Math.Max(0, Math.Ceiling((target - Local).TotalSeconds));
    }

    /// <summary>The UTC instant, in Unix milliseconds, at which the given day starts in this offset.</summary>
    public long UtcMsAtStartOf(int dayNumber) =>
        new DateTimeOffset(DateOnly.FromDayNumber(dayNumber).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds()
        - TzMinutes * 60_000L;
}
