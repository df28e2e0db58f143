/*
 * Edits a string held in memory and mirrors it to a label, a placeholder and a caret image. Queued
 * key and character events go to HandleEvent, which changes the text and caret at once but only
 * marks the change as pending; EndFrame then adds key repeats and lets FlushChange update the
 * label and raise OnValueChanged. Assigning Text takes a shorter path, filtering, refreshing and
 * reporting immediately. A press or ActivateInputField starts editing, and Enter, Escape,
 * deselection, disabling or loss of interactability ends it. Code that changes the text must keep
 * the caret between 0 and the text length.
 */
using System.Numerics;
using System.Text;

namespace Tallyvale.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: focused by a press, with a blinking caret, typing, backspace, delete,
/// arrows, home, end and paste; content types, a character limit, a placeholder while empty, and events for every
/// change, for the end of editing and for Enter.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;
    private static readonly Key[] repeatKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };
    /// <summary>
    /// Runs parallel to repeatKeys, as does repeatAt: the same index holds how long that key has
    /// been down and the held time at which it next repeats. Another repeating key needs a longer
    /// pair of arrays and a case in Edit.
    /// </summary>
    private readonly float[] heldFor = new float[4];
    private readonly float[] repeatAt = new float[4];
    private string text = "";
    private Text? textComponent;
    private Graphic? placeholder;
    private ContentType contentType;
    /// <summary>
    /// The caret is an insertion index: 0 stands before the first character and text.Length after
    /// the last.
    /// </summary>
    private int characterLimit, caret;
    private bool focused;
    private Image? caretImage;
    private double blinkStart;

    public Text? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }
    /// <summary>
    /// Assigning Text to itself runs the new filter over the old content, so "a1b2" becomes "12"
    /// under IntegerNumber and the change is reported.
    /// </summary>
    public ContentType ContentType { get => contentType; set { contentType = value; Text = text; Refresh(); } }
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); Text = text; } }
    /// <summary>
    /// Set this before assigning text with line feeds, because Accepts refuses them while it is
    /// SingleLine.
    /// </summary>
    public LineType LineType { get; set; } = LineType.SingleLine;
    public char AsteriskChar { get; set; } = '*';
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Every change of the text, typed or set.</summary>
    public StringEvent OnValueChanged { get; } = new();
    /// <summary>Focus left the field (Enter, Escape or a press elsewhere).</summary>
    public StringEvent OnEndEdit { get; } = new();
    /// <summary>Enter in a single-line field.</summary>
    public StringEvent OnSubmit { get; } = new();

    public bool IsFocused => focused;
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); ShowCaret(); } }

    /// <summary>The text; setting it filters it by the content type and the limit, then reports the change.</summary>
    public string Text
    {
        get => text;
        set
        {
            var filtered = Filter(value ?? "");
            // Text that filters to the current value is redrawn but not reported, which also ends
            // the recursion when a handler assigns the same value again.
            if (filtered == text) { Refresh(); return; }
            text = filtered;
            // The caret stays where it was unless the new text is shorter: from 5, assigning "abc"
            // moves it to 3.
            caret = Math.Min(caret, text.Length);
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Gives the field the keyboard, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var es = EventSystem.Current;
        if (es is not null && es.CurrentSelected != SceneObject) es.SetSelected(SceneObject);
        // Checked after the selection, so a field already being edited can be selected again
        // without its caret jumping to the end.
        if (focused) return;
        focused = true;
        caret = text.Length;
        ShowCaret();
    }

    public void DeactivateInputField()
    {
        // Lets editing end only once: Enter and Escape call this before clearing the selection,
        // and an OnDeselect that follows finds focused already false. The pending change is
        // flushed first, so OnValueChanged comes before OnEndEdit.
        if (!focused) return;
        FlushChange();
        focused = false;
        UpdateCaret();
        OnEndEdit.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        ActivateInputField();
        // Must follow ActivateInputField, which puts the caret at the end when the field gains
        // focus.
        caret = CaretIndexAt(data.Position);
        ShowCaret();
    }

    public void OnPointerClick(PointerEventData data) { }

    protected internal override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnDisable()
    {
        if (focused) { focused = false; OnEndEdit.Invoke(text); }
        base.OnDisable();
        UpdateCaret();
    }

    public override void Update()
    {
        if (focused && !IsInteractable()) DeactivateInputField();
        // Running this on each update is what makes the caret blink, since visibility is worked
        // out from the clock.
        UpdateCaret();
    }

    /// <summary>
    /// Set by typed, pasted and deleted text; cleared by FlushChange, so several edits in a frame
    /// give one report.
    /// </summary>
    private bool pendingChange;

    /// <summary>Takes one queued key press or character, in the order they came (called by the event system while focused).</summary>
    internal void HandleEvent(in InputEvent e, Input input)
    {
        if (!IsInteractable()) return;
        if (e.Kind == InputEventKind.Text)
        {
            if (Insert(e.Char.ToString())) { pendingChange = true; ShowCaret(); }
            return;
        }
        if (e.Kind != InputEventKind.KeyDown || !input.HasKeyboard) return;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        int k = Array.IndexOf(repeatKeys, e.Key);
        if (k >= 0)
        {
            // The first edit happens here on the press itself; resetting both timers makes the key
            // wait the full RepeatDelay before EndFrame repeats it.
            heldFor[k] = 0f;
            repeatAt[k] = RepeatDelay;
            Edit(e.Key);
            return;
        }
        switch (e.Key)
        {
            case Key.Home: caret = 0; ShowCaret(); break;
            case Key.End: caret = text.Length; ShowCaret(); break;
            case Key.V when ctrl:
                if (Insert(EngineContext.Current.Device.Clipboard ?? "")) { pendingChange = true; ShowCaret(); }
                break;
            case Key.Enter:
                if (LineType == LineType.SingleLine)
                {
                    FlushChange();
                    // Copied before editing ends, because an OnEndEdit handler may assign Text;
                    // OnSubmit still receives what was entered.
                    var submitted = text;
                    DeactivateInputField();
                    OnSubmit.Invoke(submitted);
                    EventSystem.Current?.SetSelected(null);
                }
                else if (Insert("\n")) { pendingChange = true; ShowCaret(); }
                break;
            case Key.Escape:
                // Escape keeps what was typed: the change is reported and nothing is rolled back.
                FlushChange();
                DeactivateInputField();
                EventSystem.Current?.SetSelected(null);
                break;
        }
    }

    /// <summary>Repeats the editing keys still held at the end of the frame, then reports the frame's change once.</summary>
    internal void EndFrame(Input input)
    {
        if (focused && IsInteractable())
        {
            float dt = EngineContext.Current.Clock.UnscaledDeltaTime;
            for (int k = 0; k < repeatKeys.Length; k++)
            {
                var key = repeatKeys[k];
                if (!input.IsKeyHeldNow(key)) { heldFor[k] = 0f; continue; }
                // HandleEvent has already applied this frame's press, so its time is not counted
                // as holding.
                if (input.GetKeyDown(key)) continue;
                heldFor[k] += dt;
                // A long frame catches up with several edits: held for 0.50 with the next repeat
                // at 0.45, it edits for 0.45 and 0.49 and leaves the next at 0.53.
                while (heldFor[k] >= repeatAt[k]) { repeatAt[k] += RepeatInterval; Edit(key); }
            }
        }
        FlushChange();
    }

    private void Edit(Key key)
    {
        // The guards keep the caret in range. With the caret at 2 in "abc", Backspace gives "ac"
        // and caret 1, while Delete gives "ab" and leaves the caret. A key with nothing to do
        // returns without restarting the blink.
        switch (key)
        {
            case Key.Backspace when caret > 0: text = text.Remove(caret - 1, 1); caret--; pendingChange = true; break;
            case Key.Delete when caret < text.Length: text = text.Remove(caret, 1); pendingChange = true; break;
            case Key.Left when caret > 0: caret--; break;
            case Key.Right when caret < text.Length: caret++; break;
            default: return;
        }
        ShowCaret();
    }

    private void FlushChange()
    {
        if (!pendingChange) return;
        // Cleared before the event, so a handler that leads back here does not report the same
        // change twice.
        pendingChange = false;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    /// <summary>Inserts what the content type and the limit allow at the caret; true when anything went in.</summary>
    private bool Insert(string typed)
    {
        bool any = false;
        foreach (char raw in typed)
        {
            // A carriage return is turned into a line feed first, since Accepts refuses other
            // control characters.
            char ch = raw == '\r' ? '\n' : raw;
            // A full text stops the loop, while a refused character is only skipped: pasting
            // "3a45" after "12" in an integer field limited to 4 gives "1234".
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            if (!Accepts(text, caret, ch)) continue;
            text = text.Insert(caret, ch.ToString());
            caret++;
            any = true;
        }
        return any;
    }

    private string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char ch in value)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            // Each character is tested against what has been kept so far, as if typed at the end,
            // so "1.2.3" becomes "1.23" under DecimalNumber.
            if (Accepts(sb.ToString(), sb.Length, ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>Whether the character may go into the text at the position.</summary>
    public bool Accepts(string current, int pos, char ch)
    {
        // Decided before the control test, which would refuse every line feed.
        if (ch == '\n') return LineType != LineType.SingleLine && contentType is ContentType.Standard;
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                // A digit may not go in front of a leading minus, which would turn "-5" into
                // "1-5".
                if (ch is >= '0' and <= '9') return !(pos == 0 && current.StartsWith('-'));
                return ch == '-' && pos == 0 && !current.StartsWith('-');
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return !(pos == 0 && current.StartsWith('-'));
                if (ch == '-') return pos == 0 && !current.StartsWith('-');
                return ch == '.' && !current.Contains('.') && !(pos == 0 && current.StartsWith('-'));
            case ContentType.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9';
            case ContentType.EmailAddress:
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') return true;
                if (ch == '@') return !current.Contains('@');
                if (ch == '.')
                {
                    // A space stands for a missing neighbour at either end, so only a dot directly
                    // beside another dot is refused.
                    char before = pos > 0 && pos <= current.Length ? current[pos - 1] : ' ';
                    char after = pos < current.Length ? current[pos] : ' ';
                    return before != '.' && after != '.';
                }
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch);
            default:
                return true;
        }
    }

    /// <summary>
    /// One mask character per text character keeps caret indexes the same in the label and the
    /// text.
    /// </summary>
    private string Display() => contentType == ContentType.Password ? new string(AsteriskChar, text.Length) : text;

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.Value = Display();
            KeepEndInView(textComponent);
        }
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
        UpdateCaret();
    }

    /// <summary>
    /// The label's alignment before this class first changes it, kept so that it can be restored
    /// once the text fits again.
    /// </summary>
    private TextAnchor? ownAlignment;

    /// <summary>One line longer than its box is aligned to its end, where typing goes; a mask on the field clips the
    /// rest, so the text never runs past the field's border.</summary>
    private void KeepEndInView(Text t)
    {
        if (LineType != LineType.SingleLine || t.Transform is not RectTransform rt) return;
        ownAlignment ??= t.Alignment;
        var own = ownAlignment.Value;
        var end = own switch
        {
            TextAnchor.UpperLeft => TextAnchor.UpperRight,
            TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
            TextAnchor.LowerLeft => TextAnchor.LowerRight,
            _ => own,
        };
        // A left-aligned text 240 wide in a box of 200 becomes right-aligned, and returns to the
        // left at 180. A box without width keeps the label's own alignment.
        var want = rt.Rect.Width > 0f && t.PreferredWidth > rt.Rect.Width ? end : own;
        if (t.Alignment != want) t.Alignment = want;
    }

    private void ShowCaret()
    {
        // Restarting the blink keeps the caret visible right after it moves or the text is edited.
        if (EngineContext.HasCurrent) blinkStart = EngineContext.Current.Clock.UnscaledSeconds;
        UpdateCaret();
    }

    private int CaretIndexAt(System.Numerics.Vector2 screen)
    {
        if (textComponent?.Transform is not RectTransform trt) return text.Length;
        textComponent.BuildMesh();
        var local = trt.InverseTransformPoint(ScreenToWorld(screen, trt));
        int best = text.Length;
        float bestD = float.MaxValue;
        for (int i = 0; i <= text.Length && i < textComponent.StopCount; i++)
        {
            // Picks the horizontally nearest stop: with stops at 0, 10 and 22, a press at 15 gives
            // index 1. The strict comparison below lets the lower index win a tie.
            float d = MathF.Abs(textComponent.CaretStop(i).X - local.X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>An overlay canvas draws world space as screen pixels through its root; undo that for a screen point.</summary>
    private static Vector3 ScreenToWorld(Vector2 screen, RectTransform rt)
    {
        var canvas = rt.FindCanvas();
        if (canvas is null || canvas.RenderMode != RenderMode.ScreenSpaceOverlay) return new Vector3(screen, 0);
        var root = canvas.Transform;
        var overlayToCanvasLocal = Matrix4x4.Invert(root.LocalMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var canvasLocal = Vector3.Transform(new Vector3(screen, 0), overlayToCanvasLocal);
        return root.TransformPoint(canvasLocal);
    }

    private void UpdateCaret()
    {
        bool visible = focused && IsActiveAndEnabled && textComponent is not null && textComponent.IsActiveAndEnabled;
        if (visible)
        {
            double t = EngineContext.Current.Clock.UnscaledSeconds - blinkStart;
            // Shown for the first 0.55 of each second since blinkStart: at 2.3 seconds it is on,
            // at 2.7 off.
            visible = t % 1.0 < 0.55;
        }
        if (!visible)
        {
            if (caretImage is not null && caretImage.IsAlive && caretImage.Enabled) caretImage.Enabled = false;
            return;
        }
        var trt = (RectTransform)textComponent!.Transform;
        // Made on first need, and again if the image was destroyed. As a child of the label it
        // moves with it, and it takes no raycasts, so it does not intercept presses.
        if (caretImage is null || !caretImage.IsAlive)
        {
            var obj = SceneObject.CreateUI("Caret", trt);
            caretImage = obj.AddComponent<Image>();
            caretImage.RaycastTarget = false;
            var crt = (RectTransform)obj.Transform;
            crt.Anchor = Vector2.Zero;
            crt.Pivot = new Vector2(0.5f, 0f);
        }
        textComponent.BuildMesh();
        var rect = trt.Rect;
        Vector2 stop = textComponent.CaretStop(caret);
        var face = textComponent.Face;
        float size = textComponent.FontSizeUsed;
        var rt = caretImage.RectTransform;
        // Stops are in the label's local space, while the caret is anchored to the rectangle's
        // lower corner, so the corner is subtracted: a stop at -80 in a rectangle starting at -100
        // gives 20. Descent is negative below the baseline; with ascent 0.8, descent -0.2 and size
        // 20, the caret starts 4 below the stop and is 20 high.
        rt.AnchoredPosition = new Vector2(stop.X - rect.X, stop.Y + face.Descent * size - rect.Y);
        rt.SizeDelta = new Vector2(CaretWidth, (face.Ascent - face.Descent) * size);
        caretImage.Color = CaretColor;
        if (!caretImage.Enabled) caretImage.Enabled = true;
    }
}
