namespace Tallyvale.Desktop;

/// <summary>The cost of one drawn frame.</summary>
public readonly record struct FrameReport(int Frame, double CpuMilliseconds, double FrameMilliseconds, int DrawCalls, int Instances, int Particles);
