namespace Tallyvale.Engine.UI;

/// <summary>A pressable element: tints its graphic per state and calls <see cref="OnClick"/> on a click while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data) => Press();

    /// <summary>What a click does, for the keyboard and gamepad: calls <see cref="OnClick"/> while interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
