/*
 * Reads each value from the clock or wall clock of the current engine context at the moment of the
 * call, so nothing is cached here and a change of context shows at the next read.
 */
namespace Tallyvale.Engine;

/// <summary>Shortcut to the current context's clocks.</summary>
public static class Time
{
    private static Clock C => EngineContext.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the context booted.</summary>
    public static float Seconds => (float)C.Seconds;
    public static float UnscaledSeconds => (float)C.UnscaledSeconds;
    public static int FrameCount => C.FrameCount;
    /// <summary>
    /// Setting this changes the context's shared clock, not a local copy.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }

    public static DateTime UtcNow => EngineContext.Current.WallClock.UtcNow;
    public static DateTime LocalNow => EngineContext.Current.WallClock.LocalNow;
    public static TimeSpan LocalOffset => EngineContext.Current.WallClock.LocalOffset;
}
