using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.UI;

/// <summary>
/// One show/hide-able screen: a stretched root with a canvas group that fades it and switches its clicks, and an
/// optional card that pops in on show. Fades run on unscaled time so they work while the game is paused.
/// </summary>
public sealed class UIScreen
{
    public RectTransform Root { get; }
    public CanvasGroup Group { get; }
    public RectTransform? Card { get; set; }
    /// <summary>Where the keyboard and gamepad work this screen; null for screens they pass through (the HUD).</summary>
    public FocusScope? Keys { get; }
    private Routine? anim;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>: a fading-out screen already counts as closed.</summary>
    public bool Visible { get; private set; }

    public UIScreen(Transform parent, string name, bool keys = true)
    {
        Root = UILayout.Rect(parent, name);
        UILayout.Stretch(Root, 0f);
        Group = Root.SceneObject.AddComponent<CanvasGroup>();
        if (keys) Keys = Root.SceneObject.AddComponent<FocusScope>();
        Root.SceneObject.SetActive(false);
    }

    public void Show(float duration)
    {
        Tween.Stop(anim);
        Visible = true;
        Root.SceneObject.SetActive(true);
        Root.SetAsLastSibling();
        Group.BlocksRaycasts = true;
        Group.Interactable = true;
        Keys?.BringToFront();
        float from = Group.Alpha < 1f ? Group.Alpha : 0f;
        Group.Alpha = from;
        var card = Card;
        float fit = FitScale();
        if (card is not null) SetScale(card, 0.86f * fit);
        anim = Tween.Run(Root, duration, k =>
        {
            Group.Alpha = from + (1f - from) * Math.Clamp(k, 0f, 1f);
            if (card is not null) SetScale(card, (0.86f + 0.14f * Ease.OutBack(k)) * fit);
        }, Ease.Linear, unscaled: true);
    }

    public void Hide(float duration)
    {
        if (!Visible && !Root.SceneObject.ActiveSelf) return;
        Tween.Stop(anim);
        Visible = false;
        Group.BlocksRaycasts = false;
        Group.Interactable = false;
        float from = Group.Alpha;
        var card = Card;
        float fit = FitScale();
        anim = Tween.Run(Root, duration, k =>
        {
            float c = Math.Clamp(k, 0f, 1f);
            Group.Alpha = from * (1f - c);
            if (card is not null) SetScale(card, (1f - 0.06f * c) * fit);
        }, Ease.OutCubic, done: () => Root.SceneObject.SetActive(false), unscaled: true);
    }

    /// <summary>Room kept above and below a card for its title ribbon and close button, which stand out of it.</summary>
    public const float CardMargin = 80f;

    /// <summary>
    /// 1, or less when the screen is shorter than the card with its margins (a wide window's play column): the card
    /// then shrinks to stay whole, its close button on screen.
    /// </summary>
    public float FitScale()
    {
        var card = Card;
        if (card is null) return 1f;
        float available = Root.Rect.Height - 2f * CardMargin;
        float needed = card.Rect.Height + 2f * MathF.Abs(card.AnchoredPosition.Y);
        if (available <= 0f || needed <= available) return 1f;
        return MathF.Max(0.5f, available / needed);
    }

    private static void SetScale(RectTransform rect, float s) => rect.LocalScale = new Vector3(s, s, 1f);
}
