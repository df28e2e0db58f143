namespace Tallyvale.Engine.UI;

/// <summary>
/// A screen or popup the keyboard and gamepad can work: arrows, Tab and the d-pad move the focus among its
/// interactable elements, Enter, Space or A press the focused one (else <see cref="DefaultButton"/>), Esc or B call
/// <see cref="OnCancel"/>. The scope shown last, still enabled and interactable, is the one that has the keys.
/// </summary>
public sealed class FocusScope : Component
{
    internal long shownOrder;
    // where the focus was when another scope came in front (the button that opened a popup), to come back to
    internal Selectable? lastFocus;

    /// <summary>Pressed by Enter when nothing is focused; also where the focus starts.</summary>
    public Selectable? DefaultButton { get; set; }

    /// <summary>Esc or B; null leaves those keys to the game (for example to pause a run).</summary>
    public Action? OnCancel { get; set; }

    /// <summary>Where the focus goes when the scope comes to the front (a text field to type into at once).</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>Makes this the scope that has the keys, as when it was just shown.</summary>
    public void BringToFront()
    {
        if (!EngineContext.HasCurrent) return;
        shownOrder = UISystem.Current.NextScopeOrder();
        EventSystem.Current?.ScopeShown(this);
    }

    public override void OnEnable()
    {
        shownOrder = UISystem.Current.NextScopeOrder();
        UISystem.Current.Scopes.Add(this);
        EventSystem.Current?.ScopeShown(this);
    }

    public override void OnDisable() => UISystem.Current.Scopes.Remove(this);

    /// <summary>Whether the scope takes keys now: enabled, and its canvas groups let interaction through.</summary>
    public bool Accepts => IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);
}
