using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Bench.UI;

/// <summary>
/// A screen of 300 interface elements (cards, sliced buttons, icons, rings, 60 labels with a 12-copy outline):
/// the frame cost when nothing changes (no rebuild at all), a forced re-walk of the canvas with every mesh cached,
/// a frame where all 60 labels change text, and walking the built vertex lists as a renderer does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class UiFrameBench
{
    private HeadlessHost host = null!;
    private Canvas canvas = null!;
    private readonly List<Text> labels = new();
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        var dejavu = Font.FromSystem("DejaVu Sans");
        if (dejavu is not null) FontLibrary.Current.Default = dejavu;
        var tex = new Texture2D(96, 96);
        var rounded = Sprite.Create(tex, 100f, new Vector4(40, 40, 40, 40));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var ui = SceneObject.CreateUI("UI");
        canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        int elements = 0;
        for (int row = 0; row < 20; row++)
        {
            var card = Img(ui.Transform, rounded, new Vector2(0, -900 + row * 95), new Vector2(1000, 90));
            card.Type = ImageType.Sliced;
            elements++;
            for (int col = 0; col < 3; col++)
            {
                var button = Img(card.Transform, rounded, new Vector2(-330 + col * 330, 0), new Vector2(300, 80));
                button.Type = ImageType.Sliced;
                button.SceneObject.AddComponent<Button>();
                var label = SceneObject.CreateUI("Label", button.Transform).AddComponent<Text>();
                label.RectTransform.Stretch();
                label.Value = "Düğme " + (row * 3 + col) + " × 2";
                label.FontSize = 34;
                label.Alignment = TextAnchor.MiddleCenter;
                label.SceneObject.AddComponent<RadialOutline>().Set(new Color(0.1f, 0.1f, 0.3f, 0.85f), 4f);
                labels.Add(label);
                elements += 2;
            }
            for (int k = 0; k < 4; k++)
            {
                var icon = Img(card.Transform, null, new Vector2(-480 + k * 20, 30), new Vector2(16, 16));
                if (k == 0) { icon.Type = ImageType.Filled; icon.FillAmount = 0.4f; icon.FillOrigin = FillOrigin.Top; icon.FillClockwise = false; }
                elements++;
            }
            for (int k = 0; k < 4; k++) { Img(card.Transform, rounded, new Vector2(400 + k * 18, -30), new Vector2(14, 14)); elements++; }
        }
        if (elements != 300) throw new InvalidOperationException($"{elements} elements");
        host.Step(3);
        // The steady frame is only honest while unchanged frames do no rebuild work at all.
        int rebuilds = UISystem.Current.RebuildCount;
        host.Step(60);
        if (UISystem.Current.RebuildCount != rebuilds)
            throw new InvalidOperationException($"{UISystem.Current.RebuildCount - rebuilds} rebuilds in 60 unchanged frames");
    }

    private static Image Img(Transform parent, Sprite? sprite, Vector2 pos, Vector2 size)
    {
        var rt = SceneObject.CreateUI("Image", parent).RectTransform!;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A whole engine frame with the screen unchanged: no layout, no geometry work.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => host.Step();

    /// <summary>A frame whose canvas is marked changed: layout walk and re-transform of every cached mesh.</summary>
    [Benchmark]
    public void RewalkFrame()
    {
        canvas.SetDirty();
        host.Step();
    }

    /// <summary>A frame in which all 60 outlined labels show a new text.</summary>
    [Benchmark]
    public void SixtyLabelsChange()
    {
        tick++;
        for (int i = 0; i < labels.Count; i++) labels[i].Value = (tick % 2 == 0 ? "Düğme " : "Dugme ") + i;
        host.Step();
    }

    /// <summary>What a renderer does per frame with the lists: visit every vertex of every batch.</summary>
    [Benchmark]
    public int WalkVertexLists()
    {
        int sum = 0;
        var batches = canvas.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var v = batches[b].Vertices;
            for (int i = 0, n = batches[b].VertexCount; i < n; i++) sum += v[i].Color.A;
        }
        return sum;
    }
}
