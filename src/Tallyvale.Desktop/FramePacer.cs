using System.Diagnostics;

namespace Tallyvale.Desktop;

/// <summary>
/// Holds the loop to a frame rate itself, after the swap, so the frame's own work (up to and with the swap) can be
/// told apart from the wait: the quality governor needs the work, which a capped frame's length hides.
/// </summary>
internal sealed class FramePacer
{
    // Sleep goes this close to the deadline; the rest is spun, as sleeps overshoot by about a millisecond.
    private const double SpinMilliseconds = 1.5;
    private readonly Stopwatch clock;

    public FramePacer(Stopwatch clock) => this.clock = clock;

    /// <summary>Frames per second to hold (0 or less: as fast as they come).</summary>
    public int TargetFps { get; set; }

    /// <summary>Waits until a frame begun at frameStart (clock milliseconds) has lasted its share of a second.</summary>
    public void Wait(double frameStart)
    {
        if (TargetFps <= 0) return;
        double deadline = frameStart + 1000.0 / TargetFps;
        double left = deadline - clock.Elapsed.TotalMilliseconds;
        if (left > SpinMilliseconds) Thread.Sleep(TimeSpan.FromMilliseconds(left - SpinMilliseconds));
        while (clock.Elapsed.TotalMilliseconds < deadline) Thread.SpinWait(20);
    }
}
