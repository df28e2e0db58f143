/*
 * Checks FramePacer.Wait against a real running Stopwatch: a frame is held until 1000 / TargetFps
 * milliseconds after its start, while a late frame, or one with TargetFps 0, is let through.
 */
using System.Diagnostics;

namespace Tallyvale.Desktop.Tests.Window;

public class FramePacerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void A_frame_lasts_at_least_its_share_of_a_second(int fps)
    {
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock) { TargetFps = fps };
        // Read from the clock the pacer was given, so start and end share one time line: at 10 fps
        // the wait must end 100 ms or more after it.
        double start = clock.Elapsed.TotalMilliseconds;
        pacer.Wait(start);
        Assert.True(clock.Elapsed.TotalMilliseconds >= start + 1000.0 / fps);
    }

    [Fact]
    public void A_frame_already_past_its_share_or_uncapped_does_not_wait()
    {
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock) { TargetFps = 60 };
        // Begun a second ago: long past its 16.7 ms, so the wait returns at once (no catching up).
        double before = clock.Elapsed.TotalMilliseconds;
        pacer.Wait(before - 1000.0);
        pacer.TargetFps = 0;
        pacer.Wait(clock.Elapsed.TotalMilliseconds);
        Assert.True(clock.Elapsed.TotalMilliseconds - before < 1000.0);
    }
}
