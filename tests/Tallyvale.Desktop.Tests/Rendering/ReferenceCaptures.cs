using System.Globalization;
using System.Reflection;
using Tallyvale.Desktop.Tests.Launch;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// Renders every reference view once per test run, each set in a fresh child process (no window, GL state or
/// game singleton carries over from one capture to the next): the renderer's test scene from the desktop bench
/// at the high and the low quality tier, and the game views from the screen tour's "reference" script at the high
/// tier, all at one size, a fixed frame time and a fixed seed.
/// </summary>
public sealed class ReferenceCaptures
{
    public const int Width = 360, Height = 640;
    public const long Seed = 23;
    private const int TestSceneFrames = 30;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly Lazy<string> folder = new(Capture, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The views and the file each is captured to.</summary>
    public static readonly IReadOnlyDictionary<string, string> Views = new Dictionary<string, string>
    {
        ["test_scene_high"] = "test_scene_high.png",
        ["test_scene_low"] = "test_scene_low.png",
        ["menu"] = $"menu_{Width}x{Height}.png",
        ["run"] = $"run_{Width}x{Height}.png",
        ["battle"] = $"battle_{Width}x{Height}.png",
    };

    /// <summary>Where the committed reference images live in the source tree.</summary>
    public static string ReferenceFolder => typeof(ReferenceCaptures).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ReferenceImages").Value!;

    /// <summary>Where failed comparisons leave the rendered image and the difference picture.</summary>
    public static string FailureFolder => Path.Combine(AppContext.BaseDirectory, "render-failures");

    public string PathOf(string view) => Path.Combine(folder.Value, Views[view]);

    private static string Capture()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "render-captures");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        string size = string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
        foreach (string tier in new[] { "high", "low" })
            Run("Tallyvale.Desktop.Bench.dll", "--scene", "render-test", "--quality", tier, "--size", size,
                "--frames", TestSceneFrames.ToString(CultureInfo.InvariantCulture), "--screenshot", Path.Combine(dir, Views["test_scene_" + tier]));
        Run("ScreenTour.dll", "--tour", "reference", "--quality", "high", "--size", size,
            "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--out", dir);
        return dir;
    }

    private static void Run(string assembly, params string[] args)
    {
        var run = ChildRun.Start(assembly, Limit, args);
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"{assembly} {string.Join(' ', args)} exited with {run.ExitCode}:\n{run.Output}\n{run.ErrorsTail()}");
    }
}
