using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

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
        Root = UIFactory.Rect(parent, name);
        UIFactory.Stretch(Root, 0f);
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
        if (card is not null) SetScale(card, 0.86f);
        anim = Tween.Run(Root, duration, k =>
        {
            Group.Alpha = from + (1f - from) * Math.Clamp(k, 0f, 1f);
            if (card is not null) SetScale(card, 0.86f + 0.14f * Ease.OutBack(k));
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
        anim = Tween.Run(Root, duration, k =>
        {
            float c = Math.Clamp(k, 0f, 1f);
            Group.Alpha = from * (1f - c);
            if (card is not null) SetScale(card, 1f - 0.06f * c);
        }, Ease.OutCubic, done: () => Root.SceneObject.SetActive(false), unscaled: true);
    }

    private static void SetScale(RectTransform rect, float s) => rect.LocalScale = new Vector3(s, s, 1f);
}
