using Tallyvale.Engine;

namespace Tallyvale.Tests;

/// <summary>Stepping a headless host while real time passes, for answers that come over the network.</summary>
internal static class HostWaits
{
    /// <summary>Steps frames until the condition holds; throws after <paramref name="seconds"/> of real time.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached in " + seconds + " s");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a short real time so that any answer already on its way arrives.</summary>
    public static void Settle(this HeadlessHost host, double seconds = 0.3)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { host.Step(); Thread.Sleep(2); }
    }
}
