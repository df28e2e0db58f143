using Tallyvale.Engine;
using Tallyvale.Engine.Net;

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

    /// <summary>
    /// Steps frames for a short real time, and on while an exchange is still unanswered (a loaded machine answers
    /// late), so that every answer on its way has arrived and been handled.
    /// </summary>
    public static void Settle(this HeadlessHost host, double seconds = 0.3)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // a test may hold an answer back on purpose: the wait for late ones is bounded well inside the client's time-out
        var limit = until.AddSeconds(3);
        var http = host.Context.Find<Http>();
        while (DateTime.UtcNow < until || (http is { InFlight: > 0 } && DateTime.UtcNow < limit)) { host.Step(); Thread.Sleep(2); }
        host.Step(2);
    }
}
