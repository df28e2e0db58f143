/*
 * Runs the desktop host on one of two interface screens and prints what its frames cost. Main
 * either renders the gallery to a picture or, when the first argument is "bench", hands over to
 * Bench. Both pass their settings to DesktopHost.Run and gather samples through callbacks: Started
 * captures the backend, and OnFrame appends one entry per frame to local lists. The statistics are
 * worked out only after Run returns, and its exit code becomes the program's.
 */
using Tallyvale.Desktop;
using Tallyvale.Engine;

namespace Tallyvale.Tools.UiGallery;

/// <summary>Renders the interface gallery to PNG: UiGallery [width height output.png] (defaults 540 960 ui-gallery.png in the working folder); UiGallery bench [shot.png].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Width and height count only as a pair: "bench a.png 800" still runs at 540 by 960.
        if (args.Length > 0 && args[0] == "bench")
            return Bench(args.Length > 1 ? args[1] : "ui-bench.png", args.Length > 3 ? int.Parse(args[2]) : 540, args.Length > 3 ? int.Parse(args[3]) : 960);
        // A lone argument other than "bench" is ignored, since a size needs two and the output
        // path comes third.
        int w = args.Length > 1 ? int.Parse(args[0]) : 540;
        int h = args.Length > 1 ? int.Parse(args[1]) : 960;
        string path = args.Length > 2 ? args[2] : "ui-gallery.png";
        // An optional fourth argument sets the frame count; the default of 12 is too short for the
        // timing summary below.
        int frames = args.Length > 3 ? int.Parse(args[3]) : 12;
        var timings = new List<double>();
        DesktopBackend? backend = null;
        int code = DesktopHost.Run(new DesktopRunOptions
        {
            Started = b => backend = b,
            Width = w, Height = h, Title = "Tallyvale interface gallery",
            Frames = frames, ScreenshotAtFrames = new[] { 10 }, ScreenshotPath = path,
            FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false, VSync = false, TargetFps = 0,
            Engine = new EngineOptions { DataFolder = null, EchoLogToStderr = true },
            Setup = Gallery.Build,
            OnFrame = r => timings.Add(r.CpuMilliseconds),
        });
        // The first 20 frames are left out as warm-up, so more than 20 are needed for the median
        // to have a sample.
        if (timings.Count > 20)
        {
            var steady = timings.Skip(20).OrderBy(t => t).ToList();
            Console.WriteLine($"frames {timings.Count}, median frame CPU {steady[steady.Count / 2]:0.00} ms, " +
                $"interface batches {backend?.Interface.LastBatchCount}, vertices {backend?.Interface.LastVertexCount}, " +
                $"batch uploads {backend?.Interface.UploadCount}");
        }
        return code;
    }

    /// <summary>
    /// Draws the 300-element screen for 600 unchanged frames: CPU time, interface draw time, managed allocations and
    /// interface rebuilds per frame after the first 100. UiGallery bench [shot.png [width height]].
    /// </summary>
    private static int Bench(string shot, int width, int height)
    {
        const int Frames = 600, Skip = 100;
        // Sized up front: growing these lists would show as the bench's own allocations.
        var cpu = new List<double>(Frames);
        var draw = new List<double>(Frames);
        var alloc = new List<long>(Frames);
        var rebuilds = new List<int>(Frames);
        var uploads = new List<int>(Frames);
        var drawAlloc = new List<long>(Frames);
        // Starts at zero, so the first sample holds all that the thread allocated before it; that
        // frame falls within the skipped ones.
        long last = 0;
        DesktopBackend? backend = null;
        int code = DesktopHost.Run(new DesktopRunOptions
        {
            Started = b => backend = b,
            Width = width, Height = height, Frames = Frames, ScreenshotAtFrames = new[] { 5 }, ScreenshotPath = shot,
            FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false, VSync = false, TargetFps = 0,
            Engine = new EngineOptions { DataFolder = null },
            Setup = BenchScreen.Build,
            OnFrame = r =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                cpu.Add(r.CpuMilliseconds);
                draw.Add(r.InterfaceMilliseconds);
                drawAlloc.Add(r.InterfaceAllocatedBytes);
                alloc.Add(now - last);
                rebuilds.Add(EngineContext.Current.Get<Tallyvale.Engine.UI.UISystem>().RebuildCount);
                uploads.Add(backend!.Interface.UploadCount);
                // Read again after the lists are filled, so that what this callback allocates is
                // not charged to the next frame.
                last = GC.GetAllocatedBytesForCurrentThread();
            },
        });
        // An early end leaves too few samples for the indexes below, so it counts as failure even
        // if the host returned 0.
        if (cpu.Count < Frames) return code == 0 ? 1 : code;
        var c = cpu.Skip(Skip).OrderBy(x => x).ToList();
        var a = alloc.Skip(Skip).ToList();
        var d = draw.Skip(Skip).OrderBy(x => x).ToList();
        // The counter is cumulative: entry 599 minus entry 99 gives the rebuilds of the last 500
        // frames.
        int steadyRebuilds = rebuilds[^1] - rebuilds[Skip - 1];
        Console.WriteLine($"{width} x {height}, {c.Count} steady frames");
        var da = drawAlloc.Skip(Skip).ToList();
        // With 500 sorted samples the median is entry 250 and p90 is entry 450.
        Console.WriteLine($"interface draw: median {d[d.Count / 2]:0.000} ms, p90 {d[d.Count * 9 / 10]:0.000} ms, " +
            $"allocated {da.Sum() / (double)da.Count:0.0} B per frame (max {da.Max()})");
        Console.WriteLine($"whole frame CPU: median {c[c.Count / 2]:0.000} ms, p90 {c[c.Count * 9 / 10]:0.000} ms");
        Console.WriteLine($"whole frame allocated {a.Sum() / (double)a.Count:0.0} B per frame (max {a.Max()}, frames allocating {a.Count(x => x > 0)}); " +
            $"interface rebuilds {steadyRebuilds}, batch uploads {uploads[^1] - uploads[Skip - 1]} (before: {uploads[Skip - 1]}); batches {backend?.Interface.LastBatchCount}, " +
            $"vertices {backend?.Interface.LastVertexCount}");
        return code;
    }
}
