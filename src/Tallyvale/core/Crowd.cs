using System.Globalization;
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// A group of runner figures moving as one: the player's crowd and every enemy squad. The count is unbounded;
/// at most maxVisibleRunners figures are drawn, on a sunflower spiral that always fits the road.
/// </summary>
public sealed class Crowd : Component
{
    public const float GoldenAngle = 2.3999631f;

    private int count;
    private float centerX;
    private float radius = 0.35f;
    private readonly List<Runner> runners = new();
    private RunnerLook? look;
    private GameConfig cfg = new();
    private Color color = Color.White;
    private bool isEnemy;
    private Camera? cam;
    private Transform? labelRoot;
    private float badgeX;
    private Text? label;
    private string labelText = "0";
    private int shownCount;
    private bool badgeShown;
    private float spacing = 0.5f;
    private float labelPunch;

    /// <summary>How long a fallen figure takes to shrink away.</summary>
    public const float ShrinkSeconds = 0.22f;

    private struct Falling
    {
        public Transform Figure;
        public Vector3 Start;
        public float Time;
    }

    // Fallen figures shrink here rather than in one tween each, so a battle's losses allocate nothing.
    private readonly List<Falling> falling = new(64);

    public int Count => count;
    public float CenterX => centerX;
    public float TargetX { get; set; }
    public float Radius => radius;
    public RunnerPose Pose { get; set; } = RunnerPose.Idle;
    public float Cadence { get; set; } = 13f;

    internal int FigureCount => runners.Count;
    internal float Spacing => spacing;
    internal string LabelText => labelText;
    internal bool BadgeShown => badgeShown;
    internal float LabelPunch => labelPunch;
    internal Runner Figure(int i) => runners[i];

    /// <summary>Keeps the count badge away (the menu's crowd is scenery, and its count would compete with PLAY).</summary>
    public bool BadgeHidden { get; set; }

    /// <summary>How far along the road's width (world x) the count badge moves aside, so two crowds' badges stand
    /// side by side in a battle instead of one over the other.</summary>
    public float BadgeSide { get; set; }

    /// <summary>The badge's offset across the road now (it eases to <see cref="BadgeSide"/>).</summary>
    internal float BadgeX => badgeX;

    /// <summary>The materials every figure of this crowd shares.</summary>
    public RunnerLook? Look => look;

    public void Init(GameConfig config, Color body, Color head, bool enemy, Camera? camera)
    {
        cfg = config;
        color = body;
        isEnemy = enemy;
        cam = camera;
        look = new RunnerLook(body, head);
        if (enemy) Transform.LocalRotation = Transform.Euler(0f, 180f, 0f);
        BuildLabel();
    }

    public void SetCount(int n, bool animate)
    {
        count = Math.Max(0, n);
        Sync(animate);
        RefreshLabel();
    }

    public void Add(int n)
    {
        if (n <= 0) return;
        count += n;
        Sync(true);
        RefreshLabel();
        labelPunch = 1f;
    }

    public int Remove(int n)
    {
        int removed = Math.Clamp(n, 0, count);
        count -= removed;
        Sync(true);
        RefreshLabel();
        labelPunch = 1f;
        return removed;
    }

    public void SnapTo(float x)
    {
        centerX = TargetX = x;
        ApplyCenter();
    }

    public void Clear()
    {
        for (int i = 0; i < runners.Count; i++) SceneObject.DestroyImmediate(runners[i].SceneObject);
        runners.Clear();
        count = 0;
        UpdateSpacing();
        RefreshLabel();
    }

    public void ApplyCenter()
    {
        var p = Transform.Position;
        if (p.X != centerX) Transform.Position = new Vector3(centerX, p.Y, p.Z);
    }

    public void RefreshLabel()
    {
        // Text only changes with the count, so the string is rebuilt only then.
        if (shownCount != count)
        {
            shownCount = count;
            labelText = NumberText.Of(count);
            if (label is not null) label.Value = labelText;
        }
        badgeShown = count > 0 && !BadgeHidden;
        if (labelRoot is not null && labelRoot.SceneObject.IsAlive) labelRoot.SceneObject.SetActive(badgeShown);
    }

    public void Sync(bool animate)
    {
        int visible = Math.Min(count, Math.Max(0, cfg.maxVisibleRunners));
        while (runners.Count < visible)
        {
            var runner = Runner.Build(Transform, look ??= new RunnerLook(color, color), cfg.runnerScale);
            var figure = runner.Transform;
            figure.LocalPosition = Vector3.Zero;
            runners.Add(runner);
            if (animate)
            {
                float s = cfg.runnerScale;
                figure.LocalScale = Vector3.Zero;
                Tween.Run(figure, 0.35f, k => figure.LocalScale = new Vector3(s * k), Ease.OutBack);
            }
        }
        while (runners.Count > visible)
        {
            var runner = runners[^1];
            runners.RemoveAt(runners.Count - 1);
            Kill(runner, animate);
        }
        UpdateSpacing();
    }

    private void UpdateSpacing()
    {
        int n = runners.Count;
        spacing = MathF.Min(0.48f, (cfg.roadWidth * 0.5f - 0.6f) / MathF.Sqrt(Math.Max(1, n)));
        radius = n < 2 ? 0.35f : MathF.Sqrt(n) * spacing;
    }

    private void Kill(Runner runner, bool animate)
    {
        var figure = runner.Transform;
        if (!animate)
        {
            SceneObject.DestroyImmediate(runner.SceneObject);
            return;
        }
        runner.Dying = true;
        Effects.Instance?.Poof(figure.Position + new Vector3(0f, 0.4f, 0f), color, 6);
        // The first step happens at once, as a tween's would.
        var f = new Falling { Figure = figure, Start = figure.LocalScale };
        if (Shrink(ref f, Time.DeltaTime)) falling.Add(f);
    }

    internal int FallingCount => falling.Count;

    /// <summary>One step of a fallen figure's shrink; false once it is destroyed (or was destroyed elsewhere).</summary>
    private static bool Shrink(ref Falling f, float dt)
    {
        if (!f.Figure.SceneObject.IsAlive) return false;
        f.Time += dt;
        float k = Math.Clamp(f.Time / ShrinkSeconds, 0f, 1f);
        f.Figure.LocalScale = f.Start * (1f - Ease.InCubic(k));
        if (f.Time < ShrinkSeconds) return true;
        SceneObject.Destroy(f.Figure.SceneObject);
        return false;
    }

    private void StepFalling(float dt)
    {
        for (int i = falling.Count - 1; i >= 0; i--)
        {
            var f = falling[i];
            if (Shrink(ref f, dt)) falling[i] = f;
            else
            {
                falling[i] = falling[^1];
                falling.RemoveAt(falling.Count - 1);
            }
        }
    }

    public Vector3 FormationOffset(int i)
    {
        if (i == 0) return Vector3.Zero;
        float a = i * GoldenAngle;
        float r = MathF.Sqrt(i + 0.3f) * spacing;
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r * 0.85f);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        StepFalling(dt);
        centerX += (TargetX - centerX) * Mathf.SmoothFactor(14f, dt);
        ApplyCenter();

        float edge = cfg.roadWidth * 0.5f - 0.3f;
        float follow = Mathf.SmoothFactor(9f, dt);
        for (int i = 0; i < runners.Count; i++)
        {
            var runner = runners[i];
            var figure = runner.Transform;
            Vector3 o = FormationOffset(i);
            float x = Math.Clamp(centerX + o.X, -edge, edge) - centerX;
            if (isEnemy) x = -x;
            Vector3 cur = figure.LocalPosition;
            Vector3 target = new(x, 0f, o.Z);
            figure.LocalPosition = cur + (target - cur) * follow;
            runner.Animate(dt, Pose, Cadence);
        }

        if (labelRoot is not null && labelRoot.SceneObject.IsAlive)
        {
            badgeX += (BadgeSide - badgeX) * Mathf.SmoothFactor(10f, dt);
            // an enemy faces the other way, so its local x runs against the road's
            labelRoot.LocalPosition = new Vector3(isEnemy ? -badgeX : badgeX, radius * 0.25f + 2.1f, isEnemy ? 0f : -0.2f);
            if (cam is not null && cam.IsAlive) labelRoot.Rotation = cam.Transform.Rotation;
            labelPunch = Mathf.MoveTowards(labelPunch, 0f, 4f * dt);
            float u = 1f - labelPunch;
            labelRoot.LocalScale = new Vector3(0.01f * (1f + 0.6f * (1f - u) * MathF.Sin(MathF.PI * u)));
        }
        else labelPunch = Mathf.MoveTowards(labelPunch, 0f, 4f * dt);
    }

    private void BuildLabel()
    {
        if (labelRoot is not null) return;
        var canvas = WorldText.CreateCanvas(Transform, new Vector3(0f, 2.2f, 0f), new Vector2(2.2f, 1f), "CountLabel");
        labelRoot = canvas.Transform;
        var badge = UIFactory.Image(canvas.Transform, isEnemy ? Palette.UiRed : Palette.UiBlue, SpriteFactory.Rounded, "Image");
        UILayout.Stretch(badge.RectTransform);
        UIFactory.AddShadow(badge, new Color(0f, 0f, 0f, 0.35f), 6f);
        label = UIFactory.Label(canvas.Transform, labelText, 72, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(label.RectTransform);
        labelRoot.SceneObject.SetActive(badgeShown);
    }
}
