/*
 * Runs two complete desktop hosts on separate tasks in one process and checks that nothing of one
 * shows up in the other. Each task goes through Host, which builds a scene with Scene, notes the
 * tier and instance count of each frame through callbacks, and loads the screenshot its run wrote.
 * The two runs differ in tier, background colour and cube count, so a mix-up changes at least one
 * noted value. The test asserts on the Seen records only after both tasks have ended.
 */
using System.Numerics;
using Tallyvale.Desktop.Tests.Rendering;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Color = Tallyvale.Engine.Color;

namespace Tallyvale.Desktop.Tests.Window;

/// <summary>
/// Two desktop hosts started at once in one process each draw with a backend of their own: their own quality pin,
/// their own scene's counts, their own picture. raylib has one window per process, so the two take turns at it.
/// </summary>
public sealed class SideBySideHostsTests
{
    private sealed record Seen(int ExitCode, DesktopBackend? Backend, List<QualityTier> Tiers, List<int> Instances, RgbaImage Picture);

    [DisplayTheory]
    [InlineData(3, 5)]
    public void Two_hosts_started_together_keep_to_their_own_backend(int redCubes, int blueCubes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyvale-hosts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var red = Task.Run(() => Host(dir, "red", QualityTier.Low, new Color(0.9f, 0.1f, 0.1f), redCubes));
            var blue = Task.Run(() => Host(dir, "blue", QualityTier.High, new Color(0.1f, 0.1f, 0.9f), blueCubes));
            // WaitAll returns false on a timeout but throws if a host threw, so a missing
            // screenshot surfaces here. The limit covers both runs, since they take turns at the
            // window.
            Assert.True(Task.WaitAll(new Task[] { red, blue }, TimeSpan.FromMinutes(2)), "the hosts did not finish");

            Assert.Equal((0, 0), (red.Result.ExitCode, blue.Result.ExitCode));
            Assert.NotNull(red.Result.Backend);
            Assert.NotSame(red.Result.Backend, blue.Result.Backend);
            Assert.All(red.Result.Tiers, t => Assert.Equal(QualityTier.Low, t));
            Assert.All(blue.Result.Tiers, t => Assert.Equal(QualityTier.High, t));
            Assert.All(red.Result.Instances, n => Assert.Equal(redCubes, n));
            Assert.All(blue.Result.Instances, n => Assert.Equal(blueCubes, n));
            // A background channel of 0.9 is about 230 as a byte and one of 0.1 about 26, so the
            // limits of 200 and 120 leave room on both sides.
            var (r, b) = Corner(red.Result.Picture);
            Assert.True(r > 200 && b < 120, $"the red host's corner has red {r}, blue {b}");
            (r, b) = Corner(blue.Result.Picture);
            Assert.True(b > 200 && r < 120, $"the blue host's corner has red {r}, blue {b}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Pixels holds rows from the top in RGBA order, so bytes 0 and 2 are the red and blue of the
    /// top left pixel, where the background is expected rather than a cube.
    /// </summary>
    private static (byte Red, byte Blue) Corner(RgbaImage image) => (image.Pixels[0], image.Pixels[2]);

    private static Seen Host(string dir, string name, QualityTier tier, Color background, int cubes)
    {
        const int Frames = 6;
        DesktopBackend? backend = null;
        var tiers = new List<QualityTier>();
        var instances = new List<int>();
        string shot = Path.Combine(dir, name + ".png");
        int code = DesktopHost.Run(new DesktopRunOptions
        {
            Width = 90, Height = 160, Title = name, Frames = Frames, ScreenshotAtFrames = new[] { Frames - 1 }, ScreenshotPath = shot,
            FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false, VSync = false, TargetFps = 0,
            Engine = new EngineOptions { DataFolder = null },
            Quality = tier,
            Started = b => backend = b,
            Setup = _ => Scene(background, cubes),
            OnFrame = r =>
            {
                // Started must have handed over the backend before the first OnFrame, or this
                // dereference fails.
                tiers.Add(backend!.Quality.Tier);
                instances.Add(r.Instances);
            },
        });
        return new Seen(code, backend, tiers, instances, RgbaImage.Load(shot));
    }

    private static void Scene(Color background, int cubes)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        // Post-processing would alter the background colour that the corner check reads.
        cam.PostProcessing = false;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.Transform.Position = new Vector3(0f, 2f, -8f);
        var cube = Primitives.Cube();
        // The cubes share one mesh and one instancing material, so the instance count should equal
        // the number of cubes.
        var grey = new Material(MaterialKind.Unlit) { Color = new Color(0.5f, 0.5f, 0.5f), EnableInstancing = true };
        for (int i = 0; i < cubes; i++)
        {
            var o = new SceneObject("Cube");
            // Centres are one unit apart and cubes 0.4 wide, so they never overlap: three cubes
            // sit at x = -1.5, -0.5 and 0.5.
            o.Transform.LocalPosition = new Vector3(i - cubes / 2f, 2f, 0f);
            o.Transform.LocalScale = Vector3.One * 0.4f;
            o.AddComponent<MeshRenderer>().Mesh = cube;
            o.GetComponent<MeshRenderer>()!.Material = grey;
        }
    }
}
