using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>One row of answer panels across the road, with posts, a crossbar and the question sign.</summary>
public sealed class GateRow : Component
{
    private float roadWidth;
    private Transform[] panels = Array.Empty<Transform>();
    private Material[] panelMats = Array.Empty<Material>();
    private Transform? sign;
    private Text[] answerTexts = Array.Empty<Text>();
    private Text? signText;
    private SceneObject? answersCanvas;
    private int chosen = -1;
    private float growth = 1f;

    /// <summary>How far behind the crowd a passed row has lifted wholly out of the camera's view.</summary>
    public const float LiftDistance = 3f;

    /// <summary>How tall the answer panels stand: their numbers sit above the height the crowd's badge covers.</summary>
    public const float PanelHeight = 4.2f;

    /// <summary>Where the answer numbers stand on their panel: the crowd's badge, seen from the camera behind and
    /// above it, covers at most the band up to its own top (2.7 m) as it reaches the row.</summary>
    public const float NumbersHeight = 3.35f;

    /// <summary>From the camera's distance to the row at which the numbers start to grow, so a far row still reads.</summary>
    public const float GrowFrom = 20f;

    /// <summary>The most the numbers of a far row grow.</summary>
    public const float MaxGrowth = 1.9f;

    /// <summary>High enough that the sign is above the camera.</summary>
    public const float LiftHeight = 8f;

    /// <summary>How far behind the crowd the answer panels of a passed row go, once the crowd is through them.</summary>
    public const float PanelsGone = 0.6f;

    public MathQuestion Question { get; private set; }
    public int Index { get; private set; }
    public int Tier { get; private set; }
    public bool Resolved { get; private set; }
    public int OptionCount => Question.Options?.Length ?? 0;
    internal Material PanelMaterial(int i) => panelMats[i];
    internal Transform Panel(int i) => panels[i];
    internal Text AnswerText(int i) => answerTexts[i];
    internal Text? SignText => signText;

    /// <summary>The panel marked as the one the crowd would take, or -1.</summary>
    public int Chosen => chosen;

    /// <summary>Wraps across the box, cuts what does not fit below it and picks the largest size from 30 to max that fits.</summary>
    public static void FitText(Text text, int max)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 30;
        text.ResizeTextMaxSize = max;
    }

    public static GateRow Create(Transform parent, MathQuestion q, float roadWidth, int index, int tier)
    {
        var obj = new SceneObject("GateRow_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        obj.Transform.SetParent(parent, keepWorld: false);
        var row = obj.AddComponent<GateRow>();
        row.Question = q;
        row.roadWidth = roadWidth;
        row.Index = index;
        row.Tier = tier;
        row.Build();
        return row;
    }

    private float PanelWidth => roadWidth / Math.Max(1, OptionCount);

    public int PanelIndexAt(float x)
    {
        int n = Math.Max(1, OptionCount);
        int i = (int)MathF.Floor((roadWidth / 2f + x) / PanelWidth);
        return Math.Clamp(i, 0, n - 1);
    }

    public Vector3 PanelWorldCenter(int i)
    {
        if (panels.Length == 0) return Transform.Position;
        return panels[Math.Clamp(i, 0, panels.Length - 1)].Position;
    }

    private void Build()
    {
        var frame = MaterialLib.Lit(Palette.GateFrame, 0.6f);
        var signMat = MaterialLib.Lit(Palette.Sign, 0.3f);
        var top = MaterialLib.Lit(Palette.GateLamp, 0.6f);
        var t = Transform;
        float half = roadWidth / 2f;
        const float H = PanelHeight;

        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (half + 0.25f);
            MeshLib.Part(t, MeshLib.Cylinder, frame, new Vector3(x, (H + 1.5f) / 2f, 0f), new Vector3(0.45f, (H + 1.5f) / 2f, 0.45f), true, "Part");
            MeshLib.Part(t, MeshLib.Sphere, top, new Vector3(x, H + 1.65f, 0f), new Vector3(0.6f), true, "Part");
        }
        MeshLib.Part(t, MeshLib.Cube, frame, new Vector3(0f, H + 0.15f, 0f), new Vector3(roadWidth + 0.5f, 0.3f, 0.3f), true, "Part");
        sign = MeshLib.Part(t, MeshLib.Cube, signMat, new Vector3(0f, H + 1.15f, 0f), new Vector3(roadWidth * 0.72f, 1.5f, 0.25f), true, "Sign");

        var signCanvas = WorldText.CreateCanvas(t, new Vector3(0f, H + 1.15f, -0.16f), new Vector2(roadWidth * 0.72f, 1.5f), "SignText");
        signText = WorldText.Label(signCanvas, Question.Text + " = ?", 96, Color.White, Vector2.Zero,
            new Vector2(roadWidth * 0.68f, 1.3f), outline: false);
        FitText(signText, 96);

        var answers = WorldText.CreateCanvas(t, new Vector3(0f, 0f, -0.08f), new Vector2(roadWidth, 6f), "Answers");
        answersCanvas = answers.SceneObject;
        answers.SceneObject.RectTransform!.Pivot = new Vector2(0.5f, 0f);

        int n = OptionCount;
        float w = PanelWidth;
        panels = new Transform[n];
        panelMats = new Material[n];
        answerTexts = new Text[n];
        for (int j = 0; j < n; j++)
        {
            var mat = MaterialLib.Transparent(Palette.GatePanel);
            panelMats[j] = mat;
            float x = w * (j + 0.5f) - half;
            panels[j] = MeshLib.Part(t, MeshLib.WhiteQuad, mat, new Vector3(x, H / 2f, 0f), new Vector3(w - 0.12f, H, 1f), false,
                "Panel_" + j.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // the canvas is 6 m tall from the road up: its middle is 3 m high
            var label = WorldText.Label(answers, Question.Options![j].ToString(System.Globalization.CultureInfo.InvariantCulture), 140,
                Palette.GateText, new Vector2(x, NumbersHeight - 3f), new Vector2(w - 0.25f, 1.7f), outline: true,
                new Color(1f, 1f, 1f, 0.85f), 5f);
            FitText(label, 140);
            answerTexts[j] = label;
            if (j >= 1)
                MeshLib.Part(t, MeshLib.Cube, frame, new Vector3(w * j - half, H / 2f, 0f), new Vector3(0.14f, H, 0.14f), true, "Part");
        }
    }

    /// <summary>Lights the panel the crowd stands in front of, as the HUD marks its chip; the others go back.</summary>
    public void Choose(int index)
    {
        if (Resolved || index == chosen) return;
        for (int i = 0; i < panelMats.Length; i++)
            if (i == index || i == chosen) panelMats[i].Color = i == index ? Palette.GateChosen : Palette.GatePanel;
        chosen = index;
    }

    /// <summary>
    /// Grows the numbers of a row far from the camera, so they stay readable (twelve pixels on a small phone) until
    /// the row comes near enough for its own size.
    /// </summary>
    public void GrowForDistance(float fromCamera)
    {
        float g = Math.Clamp(fromCamera / GrowFrom, 1f, MaxGrowth);
        if (MathF.Abs(g - growth) < 0.01f) return;
        growth = g;
        var scale = new Vector3(g, g, 1f);
        for (int i = 0; i < answerTexts.Length; i++) answerTexts[i].Transform.LocalScale = scale;
    }

    public bool Resolve(int chosen)
    {
        Resolved = true;
        GrowForDistance(0f);
        int correct = Question.CorrectIndex;
        bool ok = chosen == correct;
        for (int i = 0; i < panelMats.Length; i++)
        {
            var mat = panelMats[i];
            Color from = mat.Color;
            Color to = i == chosen ? (ok ? Palette.GateCorrect : Palette.GateWrong)
                : i == correct ? Palette.GateCorrect
                : from.WithAlpha(0.08f);
            Tween.Run(this, 0.25f, k => mat.Color = Color.LerpUnclamped(from, to, k), Ease.OutCubic);
        }
        for (int i = 0; i < answerTexts.Length; i++)
            answerTexts[i].Color = i == correct ? Palette.GateText : Palette.GateText.WithAlpha(0.35f);
        if (PlayerSettings.AnswerMarks) AddMarks(chosen, correct);
        if (chosen >= 0 && chosen < panels.Length) Pulse(panels[chosen], 0.45f, 0.25f);
        if (sign is not null) Pulse(sign, 0.4f, 0.15f);
        return ok;
    }

    /// <summary>The lit answers' marks, above their numbers (made only when the player asked for them).</summary>
    private void AddMarks(int chosen, int correct)
    {
        if (answersCanvas is null) return;
        float w = PanelWidth, half = roadWidth / 2f;
        for (int i = 0; i < answerTexts.Length; i++)
        {
            var mark = AnswerMarks.For(i, chosen, correct);
            if (mark == AnswerMark.None) continue;
            var img = UIFactory.Image(answersCanvas.Transform, mark == AnswerMark.Right ? Palette.GateCorrect.WithAlpha(1f) : Palette.GateWrong.WithAlpha(1f),
                mark == AnswerMark.Right ? FallbackIcons.Tick : FallbackIcons.Cross, mark == AnswerMark.Right ? "MarkRight" : "MarkWrong");
            var rt = img.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(w * (i + 0.5f) - half, 0.25f) * WorldText.PixelsPerUnit;
            rt.SizeDelta = new Vector2(1.1f, 1.1f) * WorldText.PixelsPerUnit;
            img.RaycastTarget = false;
        }
    }

    /// <summary>The marks shown on the answers (tests and the screen tour).</summary>
    internal int MarkCount(AnswerMark mark)
    {
        if (answersCanvas is null) return 0;
        string name = mark == AnswerMark.Right ? "MarkRight" : "MarkWrong";
        int n = 0;
        var t = answersCanvas.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.Name == name) n++;
        return n;
    }

    private void Pulse(Transform target, float duration, float amount)
    {
        Vector3 start = target.LocalScale;
        Tween.Run(target, duration, k => target.LocalScale = start * (1f + amount * (1f - k) * MathF.Sin(MathF.PI * k)));
    }

    /// <summary>
    /// The camera follows the crowd from behind and above, so a standing row would pass between them and hide the
    /// crowd for a moment. Once the crowd is through, a passed row drops its answer panels and lifts away: its sign
    /// and crossbar stay above the line from the camera to the crowd until they leave the view.
    /// </summary>
    public override void Update()
    {
        if (!Resolved) return;
        float behind = -Z;
        if (behind > PanelsGone) HidePanels();
        float k = Math.Clamp(behind / LiftDistance, 0f, 1f);
        float y = LiftHeight * k * k * (3f - 2f * k);
        var p = Transform.LocalPosition;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Whether the answer panels and their labels are still drawn.</summary>
    public bool PanelsShown => answersCanvas?.ActiveSelf ?? false;

    private void HidePanels()
    {
        if (answersCanvas is null || !answersCanvas.ActiveSelf) return;
        answersCanvas.SetActive(false);
        for (int i = 0; i < panels.Length; i++) panels[i].SceneObject.SetActive(false);
    }

    /// <summary>Where a row stands along the road, relative to the crowd.</summary>
    public float Z => Transform.LocalPosition.Z;

    internal void MoveZ(float dz)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + dz);
    }
}
