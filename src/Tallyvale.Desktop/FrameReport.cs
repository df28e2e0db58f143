using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop;

/// <summary>The cost of one drawn frame.</summary>
/// <param name="CpuMilliseconds">Polling, stepping, drawing and interface submission, up to the buffer swap (with a
/// software GL this includes the rasteriser's waits).</param>
/// <param name="StepMilliseconds">Input, scripted frame hooks and the engine step: the game's own CPU time.</param>
/// <param name="ThreadCpuMilliseconds">CPU the loop's thread used since the last frame, the GL driver's share on it
/// included (NaN where the platform does not say).</param>
public readonly record struct FrameReport(int Frame, double CpuMilliseconds, double FrameMilliseconds, int DrawCalls, int Instances, int Particles, double StepMilliseconds = 0, double ThreadCpuMilliseconds = double.NaN)
{
    /// <summary>The scene's counts and pass times of the frame; the same object every frame, valid until the next.</summary>
    public RenderStats? Scene { get; init; }

    /// <summary>The overlay's batches and vertices, and its draw's time and managed allocation.</summary>
    public int InterfaceBatches { get; init; }
    public int InterfaceVertices { get; init; }
    public double InterfaceMilliseconds { get; init; }
    public long InterfaceAllocatedBytes { get; init; }

    /// <summary>Whether the interface was drawn first with the 3-D view under it.</summary>
    public bool InterfaceFirst { get; init; }

    internal static FrameReport Of(int frame, DesktopBackend backend, double cpuMs, double frameMs, double stepMs, double threadCpuMs)
    {
        var s = backend.Scene.Stats;
        var ui = backend.Interface;
        return new FrameReport(frame, cpuMs, frameMs, s.DrawCalls, s.Instances, s.Particles, stepMs, threadCpuMs)
        {
            Scene = s,
            InterfaceBatches = ui.LastBatchCount,
            InterfaceVertices = ui.LastVertexCount,
            InterfaceMilliseconds = ui.LastDrawMilliseconds,
            InterfaceAllocatedBytes = ui.LastDrawAllocatedBytes,
            InterfaceFirst = backend.InterfaceDrawnFirst,
        };
    }
}
