namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Times a frame's passes. Draining, each mark first waits for the GL driver to finish queued work, so a benchmark
/// can split a frame into passes; off by default, as a finished pipeline is slower than a flowing one.
/// </summary>
public sealed class PassClock
{
    public PassClock(bool drain) => Drain = drain;

    /// <summary>Whether each mark waits for the driver to finish first.</summary>
    public bool Drain { get; }

    /// <summary>Milliseconds on a monotonic clock, after the driver has drained when <see cref="Drain"/>.</summary>
    public double Mark()
    {
        if (Drain) GpuSync.Finish();
        return GpuSync.Now();
    }
}
