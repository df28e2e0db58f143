namespace Tallyvale.Engine;

/// <summary>The calendar clock: UTC and the local offset. Tests replace it to cross midnights and Mondays.</summary>
public class WallClock
{
    public virtual DateTime UtcNow => DateTime.UtcNow;
    public virtual TimeSpan LocalOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Unspecified);
}

/// <summary>A wall clock that only moves when told.</summary>
public sealed class ManualWallClock : WallClock
{
    public ManualWallClock(DateTime utc, TimeSpan offset) { Utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc); Offset = offset; }

    public DateTime Utc { get; set; }
    public TimeSpan Offset { get; set; }
    public override DateTime UtcNow => Utc;
    public override TimeSpan LocalOffset => Offset;
    public void Advance(TimeSpan by) => Utc += by;
}
