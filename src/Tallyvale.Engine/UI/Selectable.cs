/*
 * Keeps an interactive element's pointer, press and selection flags and tints its target graphic
 * to match. Handlers and setters store their value and call UpdateState, which derives the state
 * through Compute and starts a colour fade only when it differs from the one last shown. OnEnable
 * registers the element with the current UISystem and tints it at once; OnDisable takes both back.
 */
namespace Tallyvale.Engine.UI;

/// <summary>Base of the interactive elements: interactable flag, target graphic and its colour tint per state.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private ColorBlock colors = ColorBlock.Default;
    /// <summary>
    /// Minus one means nothing shown yet: the next update cannot return early and applies its tint
    /// without a fade.
    /// </summary>
    private SelectionState shown = (SelectionState)(-1);
    private bool pointerInside, pointerDown;
    internal bool hasSelection;
    /// <summary>
    /// Kept from OnEnable so that OnDisable leaves the same system's list, even if the current
    /// system has changed since.
    /// </summary>
    private UISystem? system;

    public bool Interactable { get => interactable; set { interactable = value; UpdateState(); } }
    /// <summary>The graphic that takes the tints; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; shown = (SelectionState)(-1); UpdateState(instant: true); } }
    /// <summary>
    /// New colours leave the state as it was, so without resetting shown the update would return
    /// early and keep the old tint.
    /// </summary>
    public ColorBlock Colors { get => colors; set { colors = value; shown = (SelectionState)(-1); UpdateState(); } }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no RectTransform: make interface objects with SceneObject.CreateUI.");

    /// <summary>The state shown now.</summary>
    public SelectionState State => Compute();

    /// <summary>Interactable and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsAlive && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// Dragging off a held element ends the pressed look, and dragging back restores it, as
    /// pointerDown lasts until the pointer is released.
    /// </summary>
    public bool IsPressed => pointerInside && pointerDown;

    /// <summary>
    /// A graphic assigned before this runs is kept.
    /// </summary>
    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable()
    {
        system = UISystem.Current;
        system.selectables.Add(this);
        // OnDisable turned the graphic white, so the remembered state no longer matches what is
        // drawn.
        shown = (SelectionState)(-1);
        UpdateState(instant: true);
    }

    public override void OnDisable()
    {
        system?.selectables.Remove(this);
        pointerInside = pointerDown = false;
        if (hasSelection) EventSystem.Current?.SetSelected(null);
        targetGraphic?.CrossFadeColor(Color.White, 0f);
    }

    public virtual void OnPointerDown(PointerEventData data) { pointerDown = true; UpdateState(); }
    public virtual void OnPointerUp(PointerEventData data) { pointerDown = false; UpdateState(); }
    public virtual void OnPointerEnter(PointerEventData data) { pointerInside = true; UpdateState(); }
    public virtual void OnPointerExit(PointerEventData data) { pointerInside = false; UpdateState(); }

    /// <summary>Called when the event system selects this element.</summary>
    protected internal virtual void OnSelect() { hasSelection = true; UpdateState(); }
    /// <summary>Called when another element (or nothing) becomes selected.</summary>
    protected internal virtual void OnDeselect() { hasSelection = false; UpdateState(); }

    /// <summary>
    /// The order of tests is the priority: a selected element under the pointer shows Selected, not
    /// Highlighted.
    /// </summary>
    private SelectionState Compute()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (IsPressed) return SelectionState.Pressed;
        if (hasSelection) return SelectionState.Selected;
        if (pointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    internal void UpdateState() => UpdateState(instant: false);

    private void UpdateState(bool instant)
    {
        // Changes made while disabled stay in the fields until OnEnable applies them.
        if (!IsAlive || !IsActiveAndEnabled) return;
        var s = Compute();
        if (s == shown) return;
        // Has to be read before shown is overwritten on the next step.
        bool first = (int)shown < 0;
        shown = s;
        Color tint = s switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        } * colors.ColorMultiplier;
        targetGraphic?.CrossFadeColor(tint, instant || first ? 0f : colors.FadeDuration);
    }
}
