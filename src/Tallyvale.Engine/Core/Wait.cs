namespace Tallyvale.Engine;

/// <summary>Something a stepped routine can yield to wait on.</summary>
public abstract class Wait
{
    internal virtual void Begin(Clock clock) { }
    internal abstract bool IsDone(Clock clock);

    /// <summary>Waits for scaled seconds; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Waits for real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new WaitSeconds(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public static Wait For(Task task) => new WaitTask(task);

    private sealed class WaitSeconds(float seconds, bool scaled) : Wait
    {
        private double end;
        internal override void Begin(Clock c) => end = (scaled ? c.Seconds : c.UnscaledSeconds) + seconds;
        internal override bool IsDone(Clock c) => (scaled ? c.Seconds : c.UnscaledSeconds) >= end - 1e-6;
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override bool IsDone(Clock c) => condition();
    }

    private sealed class WaitTask(Task task) : Wait
    {
        internal override bool IsDone(Clock c) => task.IsCompleted;
    }
}
