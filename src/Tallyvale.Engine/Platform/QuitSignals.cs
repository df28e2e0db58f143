using System.Runtime.InteropServices;

namespace Tallyvale.Engine;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP turned into a quit request that the host's frame loop takes up like a closed window,
/// on the main thread. The process is not ended by the signal itself, so the game saves first; a repeated signal
/// changes nothing.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int requested;

    private QuitSignals() { }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref requested) != 0;

    /// <summary>Starts listening; where the platform has no such signals the object simply never asks to quit.</summary>
    public static QuitSignals Listen()
    {
        var s = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return s;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Handled here: the frame loop quits the engine context and the process ends normally.
        context.Cancel = true;
        Interlocked.Exchange(ref requested, 1);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
