using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Bench.UI;

/// <summary>
/// A crowd's count badge as a battle wears the count down: each frame a new number on the badge's world-space canvas
/// (rounded card with a shadow, bold label) and the badge's punch scale, then a frame of the engine. Steady frames
/// allocate nothing: the rebuild reuses its lists and the number texts are made before play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class CountBadgeBench
{
    private HeadlessHost host = null!;
    private Transform badgeRoot = null!;
    private Text label = null!;
    private int count = Start, frame;
    // counts a battle can wear down through, each shown once per pass
    private const int Start = NumberText.Prepared - 1;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        var crowd = new SceneObject("Crowd");
        var canvas = WorldText.CreateCanvas(crowd.Transform, new Vector3(0f, 2.2f, 0f), new Vector2(2.2f, 1f), "CountLabel");
        badgeRoot = canvas.Transform;
        var badge = UIFactory.Image(canvas.Transform, Palette.UiBlue, SpriteFactory.Rounded, "Image");
        UILayout.Stretch(badge.RectTransform);
        UIFactory.AddShadow(badge, new Color(0f, 0f, 0f, 0.35f), 6f);
        label = UIFactory.Label(canvas.Transform, NumberText.Of(count), 72, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(label.RectTransform);
        host.Step(3);
        // the measured frame is only honest while a new count really rebuilds the badge's canvas
        int rebuilds = UISystem.Current.RebuildCount;
        CountFallsOneFrame();
        if (UISystem.Current.RebuildCount == rebuilds) throw new InvalidOperationException("a new count did not rebuild the badge");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One battle frame: the count falls by one (from 9,999 down to 1, then again), the badge punches, the engine steps.</summary>
    [Benchmark]
    public void CountFallsOneFrame()
    {
        count = count <= 1 ? Start : count - 1;
        label.Value = NumberText.Of(count);
        frame++;
        badgeRoot.LocalScale = new Vector3(0.01f * (1f + 0.1f * (frame % 7) / 7f));
        host.Step();
    }
}
