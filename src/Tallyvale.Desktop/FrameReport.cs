namespace Tallyvale.Desktop;

/// <summary>The cost of one drawn frame.</summary>
/// <param name="CpuMilliseconds">Polling, stepping, drawing and interface submission, up to the buffer swap (with a
/// software GL this includes the rasteriser's waits).</param>
/// <param name="StepMilliseconds">Input, scripted frame hooks and the engine step: the game's own CPU time.</param>
/// <param name="ThreadCpuMilliseconds">CPU the loop's thread used since the last frame, the GL driver's share on it
/// included (NaN where the platform does not say).</param>
public readonly record struct FrameReport(int Frame, double CpuMilliseconds, double FrameMilliseconds, int DrawCalls, int Instances, int Particles, double StepMilliseconds = 0, double ThreadCpuMilliseconds = double.NaN);
