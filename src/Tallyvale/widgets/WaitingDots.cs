using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>
/// Three dots under a button's label that swell in turn while the button waits for an answer (not interactable and
/// showing the waiting text), so a wait reads as work under way rather than a dead button.
/// </summary>
public sealed class WaitingDots : Component
{
    private const float Size = 16f, Gap = 10f, Period = 0.9f, Below = 44f;

    private readonly Image[] dots = new Image[3];
    private Button? button;
    private Text? label;
    private string waiting = "";
    private bool shown = true;

    /// <summary>Adds the dots to a button; they show while it is not interactable and its label reads <paramref name="waitingText"/>.</summary>
    public static WaitingDots On(Button b, string waitingText)
    {
        var dots = b.GetComponent<WaitingDots>() ?? b.AddComponent<WaitingDots>();
        dots.Build(b, waitingText);
        return dots;
    }

    private void Build(Button b, string waitingText)
    {
        button = b;
        label = UIFactory.ButtonLabel(b);
        waiting = waitingText;

        if (dots[0] is not null) return;
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = UIFactory.Image(b.Transform, DotColor, SpriteFactory.Circle, "WaitDot");
            dot.RaycastTarget = false;
            UILayout.Place(dot.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
            dots[i] = dot;
        }
    }

    private static readonly Color DotColor = new(1f, 1f, 1f, 0.95f);

    public override void Update()
    {
        if (button is null || label is null) return;
        bool show = !button.Interactable && label.Value == waiting;
        if (show != shown)
        {
            shown = show;
            for (int i = 0; i < dots.Length; i++) dots[i].SceneObject.SetActive(show);
        }
        if (!show) return;
        float t = Time.UnscaledSeconds / Period;
        for (int i = 0; i < dots.Length; i++)
        {
            float phase = t - i * 0.2f;
            float k = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
            var rt = dots[i].RectTransform;
            // in a row under the label, inside the button's lower edge
            var p = new Vector2((i - 1) * (Size + Gap), -Below);
            if (rt.AnchoredPosition != p) rt.AnchoredPosition = p;
            float s = 0.6f + 0.5f * k;
            rt.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
