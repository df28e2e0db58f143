using Tallyvale.Desktop;
using Tallyvale.Engine;

namespace Tallyvale.Tools.UiGallery;

/// <summary>Renders the interface gallery to PNG: UiGallery [width height output.png] (defaults 540 960 ui-gallery.png in the working folder); UiGallery bench [shot.png].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bench") return Bench(args.Length > 1 ? args[1] : "ui-bench.png");
        int w = args.Length > 1 ? int.Parse(args[0]) : 540;
        int h = args.Length > 1 ? int.Parse(args[1]) : 960;
        string path = args.Length > 2 ? args[2] : "ui-gallery.png";
        int frames = args.Length > 3 ? int.Parse(args[3]) : 12;
        var timings = new List<double>();
        int code = DesktopHost.Run(new DesktopRunOptions
        {
            Width = w, Height = h, Title = "Tallyvale interface gallery",
            Frames = frames, ScreenshotAtFrames = new[] { 10 }, ScreenshotPath = path,
            FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false, VSync = false, TargetFps = 0,
            Engine = new EngineOptions { DataFolder = null, EchoLogToStderr = true },
            Setup = Gallery.Build,
            OnFrame = r => timings.Add(r.CpuMilliseconds),
        });
        if (timings.Count > 20)
        {
            var steady = timings.Skip(20).OrderBy(t => t).ToList();
            Console.WriteLine($"frames {timings.Count}, median frame CPU {steady[steady.Count / 2]:0.00} ms, " +
                $"interface batches {Tallyvale.Desktop.UI.DesktopUiRenderer.LastBatchCount}, vertices {Tallyvale.Desktop.UI.DesktopUiRenderer.LastVertexCount}");
        }
        return code;
    }

    /// <summary>Draws the 300-element screen for 600 unchanged frames: CPU time and managed allocations per frame.</summary>
    private static int Bench(string shot)
    {
        var cpu = new List<double>();
        var draw = new List<double>();
        var alloc = new List<long>();
        long last = 0;
        int code = DesktopHost.Run(new DesktopRunOptions
        {
            Width = 540, Height = 960, Frames = 600, ScreenshotAtFrames = new[] { 5 }, ScreenshotPath = shot,
            FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false, VSync = false, TargetFps = 0,
            Engine = new EngineOptions { DataFolder = null },
            Setup = BenchScreen.Build,
            OnFrame = r =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                cpu.Add(r.CpuMilliseconds);
                draw.Add(Tallyvale.Desktop.UI.DesktopUiRenderer.LastDrawMilliseconds);
                alloc.Add(now - last);
                last = now;
            },
        });
        var c = cpu.Skip(100).OrderBy(x => x).ToList();
        var a = alloc.Skip(100).ToList();
        var d = draw.Skip(100).OrderBy(x => x).ToList();
        Console.WriteLine($"interface draw: median {d[d.Count / 2]:0.000} ms, p90 {d[d.Count * 9 / 10]:0.000} ms");
        Console.WriteLine($"steady frames {c.Count}: median CPU {c[c.Count / 2]:0.000} ms, p90 {c[c.Count * 9 / 10]:0.000} ms; " +
            $"allocated {a.Average():0} B per frame (max {a.Max()}); interface batches {Tallyvale.Desktop.UI.DesktopUiRenderer.LastBatchCount}, " +
            $"vertices {Tallyvale.Desktop.UI.DesktopUiRenderer.LastVertexCount}");
        return code;
    }
}
