using System.Globalization;
using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Showcase;

/// <summary>Sums the renderer's per-pass times over a benchmark and prints their averages.</summary>
internal static class FramePasses
{
    /// <summary>A fresh set of sums, one per timed pass.</summary>
    public static double[] NewSums() => new double[6];

    public static void Add(double[] sums, RenderStats s)
    {
        sums[0] += s.CollectMs; sums[1] += s.ShadowMs; sums[2] += s.OpaqueMs; sums[3] += s.BlendedMs; sums[4] += s.PostMs; sums[5] += s.PresentMs;
    }

    /// <param name="drained">The GPU was drained between passes, so each time holds its pass's rasterising too.</param>
    public static void Print(double[] sums, int frames, bool drained)
    {
        double n = Math.Max(1, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ms per pass {(drained ? "(drained)  " : "(submit)   ")} collect {sums[0] / n:0.00}, shadow {sums[1] / n:0.00}, opaque+sky {sums[2] / n:0.00}, blended {sums[3] / n:0.00}, post {sums[4] / n:0.00}, to the window {sums[5] / n:0.00}"));
    }
}
