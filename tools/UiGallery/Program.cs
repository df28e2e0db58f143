using Tallyvale.Desktop;
using Tallyvale.Engine;

namespace Tallyvale.Tools.UiGallery;

/// <summary>Renders the interface gallery to PNG: UiGallery [width height output.png] (defaults 540 960 /tmp/ui-gallery.png).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int w = args.Length > 1 ? int.Parse(args[0]) : 540;
        int h = args.Length > 1 ? int.Parse(args[1]) : 960;
        string path = args.Length > 2 ? args[2] : "/tmp/ui-gallery.png";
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
}
