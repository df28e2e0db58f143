namespace Tallyvale.Engine.UI;

/// <summary>
/// Turns the pointer into interface events: raycasts front to back over visible click targets (canvas groups that
/// do not block let it through), sends down, up, click, enter and exit, keeps the selected element and feeds the
/// focused input field with keys. Without an active event system nothing on the interface reacts.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData data = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> nextHovered = new();
    private readonly List<Component> handlers = new();
    private SceneObject? press;
    private readonly KeyNavigation navigation = new();
    private bool eligibleForClick;
    private UISystem? system;

    /// <summary>The current context's active event system, or null when none exists.</summary>
    public static EventSystem? Current
    {
        get
        {
            if (!EngineContext.HasCurrent) return null;
            var es = EngineContext.Current.Find<UISystem>()?.EventSystem;
            return es is not null && es.IsActiveAndEnabled ? es : null;
        }
    }

    /// <summary>The selected element (the last pressed button or the focused input field).</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The element the keyboard or gamepad focused in the front focus scope, or null.</summary>
    public Selectable? KeyboardFocus => navigation.Focused;

    internal void ScopeShown(FocusScope scope) => navigation.ScopeShown(scope);

    /// <summary>
    /// While set, the next key or pad button pressed goes to this and nowhere else (a key being bound): it is cleared
    /// before the call and the press is taken out of the frame.
    /// </summary>
    public Action<InputEvent>? CaptureNextPress { get; set; }

    /// <summary>An input field has the keyboard: letter keys are typing, not shortcuts.</summary>
    public bool IsTyping => FocusedField() is not null;

    public override void OnEnable()
    {
        system = UISystem.Current;
        system.EventSystem ??= this;
    }

    public override void OnDisable()
    {
        if (system?.EventSystem == this) system.EventSystem = null;
    }

    /// <summary>Whether the pointer is over an interface element that takes clicks.</summary>
    public bool IsPointerOverUI()
    {
        var input = EngineContext.Current.Input;
        if (!input.PointerHeld && !input.PointerPressed && !input.HasMouse) return false;
        return UISystem.Current.Raycast(input.PointerPosition) is not null;
    }

    /// <summary>Whether the given pointer (touch id, 0 for the mouse) is over an interface element.</summary>
    public bool IsPointerOverUI(int pointerId) =>
        pointerId == EngineContext.Current.Input.PointerId && IsPointerOverUI();

    public void SetSelected(SceneObject? obj)
    {
        if (obj == CurrentSelected) return;
        var old = CurrentSelected?.IsAlive == true ? CurrentSelected.GetComponent<Selectable>() : null;
        CurrentSelected = obj;
        old?.OnDeselect();
        obj?.GetComponent<Selectable>()?.OnSelect();
    }

    internal void Process(Input input)
    {
        var ui = system ??= UISystem.Current;
        if (CurrentSelected is not null && !CurrentSelected.IsAlive) CurrentSelected = null;
        data.PointerId = input.PointerId;
        navigation.BeginFrame(this);
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (CaptureNextPress is { } capture && e.Kind is InputEventKind.KeyDown or InputEventKind.ButtonDown)
            {
                CaptureNextPress = null;
                if (e.Kind == InputEventKind.KeyDown) input.Consume(e.Key); else input.Consume(e.Button);
                capture(e);
                continue;
            }
            var field = FocusedField();
            if (navigation.Handle(e, input, this, typing: field is not null)) continue;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: PointerDown(ui, e.Position); break;
                case InputEventKind.PointerUp: PointerUp(ui, e.Position); break;
                case InputEventKind.KeyDown or InputEventKind.Text:
                    field?.HandleEvent(e, input);
                    break;
            }
        }
        navigation.EndFrame(input, this, EngineContext.Current.Clock.UnscaledDeltaTime);

        data.Position = input.PointerPosition;
        bool pointerPresent = input.HasMouse || input.PointerHeld;
        var hit = pointerPresent ? ui.Raycast(input.PointerPosition)?.SceneObject : null;
        data.PointerCurrentRaycast = hit;
        // A touch that lifted leaves nothing under it.
        UpdateHover(!input.HasMouse && !input.IsPointerHeldNow ? null : hit);

        FocusedField()?.EndFrame(input);
    }

    private InputField? FocusedField() =>
        CurrentSelected is { IsAlive: true } sel && sel.GetComponent<InputField>() is { IsFocused: true } f ? f : null;

    private void PointerDown(UISystem ui, System.Numerics.Vector2 at)
    {
        var hit = ui.Raycast(at)?.SceneObject;
        data.Position = at;
        data.PointerCurrentRaycast = hit;
        UpdateHover(hit);
        data.PressPosition = at;
        var down = Execute<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        var click = HandlerOf<IPointerClickHandler>(hit);
        press = down ?? click;
        data.PointerPress = press;
        eligibleForClick = true;
        var selectable = HandlerOf<Selectable>(hit);
        SetSelected(selectable);
    }

    private void PointerUp(UISystem ui, System.Numerics.Vector2 at)
    {
        if (press is null) return;
        var hit = ui.Raycast(at)?.SceneObject;
        data.Position = at;
        data.PointerCurrentRaycast = hit;
        var pressed = press;
        press = null;
        data.PointerPress = pressed;
        if (pressed.IsAlive) Run<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
        var click = HandlerOf<IPointerClickHandler>(hit);
        if (eligibleForClick && click == pressed && pressed.IsAlive) Run<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        eligibleForClick = false;
        data.PointerPress = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        nextHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) nextHovered.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
            if (!nextHovered.Contains(hovered[i]) && hovered[i].IsAlive) Run<IPointerExitHandler>(hovered[i], static (h, d) => h.OnPointerExit(d));
        for (int i = nextHovered.Count - 1; i >= 0; i--)
            if (!hovered.Contains(nextHovered[i])) Run<IPointerEnterHandler>(nextHovered[i], static (h, d) => h.OnPointerEnter(d));
        hovered.Clear();
        hovered.AddRange(nextHovered);
    }

    /// <summary>The nearest object from this one upward with an active handler of type T.</summary>
    private static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private SceneObject? Execute<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(start);
        if (target is not null) Run(target, call);
        return target;
    }

    private void Run<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        // The list is a stack: a handler may cause further events while this one runs.
        int start = handlers.Count;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].IsActiveAndEnabled) handlers.Add(comps[i]);
        try
        {
            for (int i = start; i < handlers.Count; i++) Call(handlers[i], target, call);
        }
        finally { handlers.RemoveRange(start, handlers.Count - start); }
    }

    private void Call<T>(Component c, SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!c.IsAlive) return;
        try { call((T)(object)c, data); }
        catch (Exception e)
        {
            var ctx = EngineContext.Current;
            ctx.Log.Error($"{c.GetType().Name} on '{target.Name}': {e}");
            if (ctx.Options.ThrowOnComponentError) throw;
        }
    }
}
