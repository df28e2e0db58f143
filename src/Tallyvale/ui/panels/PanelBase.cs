using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// One screen or popup of the interface: built by the <see cref="UIManager"/> in its safe area, it keeps its own
/// elements and state and shows what the player sees through its public members.
/// </summary>
public abstract class PanelBase
{
    protected PanelBase(UIManager ui) => Ui = ui;

    protected UIManager Ui { get; }

    /// <summary>The run controller the interface talks to (null before the interface is built).</summary>
    protected GameManager? gm => Ui.Manager;

    protected RectTransform SafeArea => Ui.SafeAreaRect!;

    /// <summary>The screen's root with its fade; null until built.</summary>
    public UIScreen? Screen { get; protected set; }

    public bool Visible => Screen is not null && Screen.Visible;

    public void Hide(float seconds) => Screen?.Hide(seconds);

    protected void PlaySound(Sound sound, float volume)
    {
        if (gm is not null && gm.IsAlive) gm.PlaySfx(sound, volume);
    }

    /// <summary>The common popup: a dimmed backdrop that swallows clicks, a cream card with a title ribbon and a close button.</summary>
    protected UIScreen Popup(string name, string title, Vector2 size, out RectTransform card)
    {
        var screen = new UIScreen(SafeArea, name);
        var dim = UIFactory.Image(screen.Root, Dim, null, "Image");
        UILayout.Stretch(dim.RectTransform, -UIFactory.BackdropBleed);
        dim.RaycastTarget = true;

        var cardImg = UIFactory.Card(screen.Root, CardSkin.Cream, Center, new Vector2(0f, -20f), size);
        card = cardImg.RectTransform;
        screen.Card = card;

        var ribbon = UIFactory.Panel(card, Palette.UiPurple, Top, Vector2.Zero, new Vector2(size.X - 180f, 130f));
        ribbon.RaycastTarget = false;
        UISkins.Skin(ribbon, Palette.UiYellow);

        var label = UIFactory.Label(ribbon.Transform, title, 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(0f, 6f);
        UIFactory.AddOutline(label, Rgb(206, 89, 6), 4f);

        UIFactory.CloseButton(card, new Vector2(1f, 1f), new Vector2(-30f, -30f), 104f, () => screen.Hide(0.2f)).SceneObject.Name = "Close";
        screen.Keys!.OnCancel = () => screen.Hide(0.2f);
        return screen;
    }
}
