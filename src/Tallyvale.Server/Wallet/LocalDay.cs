namespace Tallyvale.Server.Wallet;

/// <summary>
/// The player's calendar at one instant: today's day number, the Monday that starts this week, and the local time.
/// Day numbers are <see cref="DateOnly.DayNumber"/>.
/// </summary>
public readonly record struct LocalDay(int Today, int WeekStart, DateTime Local)
{
    public static LocalDay At(DateTimeOffset utc, int tzOffsetMinutes)
    {
        var local = utc.UtcDateTime.AddMinutes(tzOffsetMinutes);
        var date = DateOnly.FromDateTime(local);
        var monday = date.AddDays(-(((int)date.DayOfWeek + 6) % 7));
        return new LocalDay(date.DayNumber, monday.DayNumber, local);
    }

    /// <summary>Whole seconds (rounded up) from now until local midnight at the start of the given day; never negative.</summary>
    public int SecondsUntil(int dayNumber)
    {
        var target = DateOnly.FromDayNumber(dayNumber).ToDateTime(TimeOnly.MinValue);
        return (int)Math.Max(0, Math.Ceiling((target - Local).TotalSeconds));
    }
}
