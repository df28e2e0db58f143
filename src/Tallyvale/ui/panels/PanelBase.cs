using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine.UI;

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
    protected UIScreen Popup(string name, string title, Vector2 size, out RectTransform card) =>
        Ui.Popup(name, title, size, out card);
}
