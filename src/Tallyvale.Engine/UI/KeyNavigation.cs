using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Moves the focus of the front <see cref="FocusScope"/> with Tab, the arrows, the d-pad and the left stick, presses
/// the focused element (or the scope's default) with Enter, Space or A, and cancels with Esc or B. Keys it uses are
/// taken out of the frame so the game behind does not act on them too. A ring marks the focus while it was moved
/// by keys or pad; a press of the pointer hides it.
/// </summary>
internal sealed class KeyNavigation
{
    private const float StickPush = 0.5f, StickFirstRepeat = 0.4f, StickRepeat = 0.16f;
    private readonly List<Selectable> candidates = new();
    private readonly FocusRing ring = new();
    private FocusScope? scope;
    private Selectable? focus;
    private bool ringShown;
    private Vector2 stickDir;
    private float stickWait;

    public Selectable? Focused => Valid(focus) ? focus : null;

    public void ScopeShown(FocusScope s)
    {
        s.lastFocus = null;                            // a scope shown afresh starts on its first focus
        if (ReferenceEquals(s, scope)) scope = null;   // taken again on the next frame, with its first focus
    }

    /// <summary>Before the frame's events: follows the front scope.</summary>
    public void BeginFrame(EventSystem es)
    {
        var front = Front();
        if (!ReferenceEquals(front, scope))
        {
            if (scope is not null && scope.IsAlive) scope.lastFocus = Valid(focus) ? focus : SelectedIn(scope, es);
            scope = front;
            focus = null;
            // back on a scope left for another (a popup closed): the focus comes back to where it was, so Tab goes on from the opener
            if (front?.lastFocus is { } back && Valid(back)) focus = back;
            else if (front?.FirstFocus is { } first && Valid(first))
            {
                focus = first;
                if (first is InputField field) { es.SetSelected(first.SceneObject); field.ActivateInputField(); }
            }
        }
        if (!Valid(focus)) focus = null;
    }

    /// <summary>One event of the frame; true when it was used for navigation.</summary>
    public bool Handle(in InputEvent e, Input input, EventSystem es, bool typing)
    {
        // Hides the ring but keeps the focus, and returns false so the press is not used up here.
        if (e.Kind == InputEventKind.PointerDown) { ringShown = false; return false; }
        if (scope is null) return false;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key == Key.Tab:
                Step(es, shift ? -1 : 1);
                return true;
            // The or-patterns belong to one is-test, so !typing guards all four keys; while
            // typing, the arrows are left to the caret.
            case InputEventKind.KeyDown when !typing && e.Key is Key.Up or Key.Down or Key.Left or Key.Right:
                Move(es, e.Key switch { Key.Up => Vector2.UnitY, Key.Down => -Vector2.UnitY, Key.Left => -Vector2.UnitX, _ => Vector2.UnitX });
                input.Consume(e.Key);
                return true;
            case InputEventKind.ButtonDown when e.Button is GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight:
                Move(es, e.Button switch
                {
                    GamepadButton.DPadUp => Vector2.UnitY, GamepadButton.DPadDown => -Vector2.UnitY,
                    GamepadButton.DPadLeft => -Vector2.UnitX, _ => Vector2.UnitX,
                });
                input.Consume(e.Button);
                return true;
            case InputEventKind.KeyDown when !typing && e.Key is Key.Enter or Key.Space:
                if (Activate(es)) { input.Consume(e.Key); return true; }
                return false;
            case InputEventKind.ButtonDown when e.Button == GamepadButton.A:
                if (Activate(es)) { input.Consume(GamepadButton.A); input.Consume(GamepadButton.Start); return true; }
                return false;
            case InputEventKind.KeyDown when !typing && e.Key == Key.Escape:
            case InputEventKind.ButtonDown when e.Button == GamepadButton.B:
                if (scope.OnCancel is not { } cancel) return false;
                if (e.Kind == InputEventKind.KeyDown) input.Consume(Key.Escape); else input.Consume(GamepadButton.B);
                cancel();
                return true;
        }
        return false;
    }

    /// <summary>After the frame's events: the stick, with repeat while held, and the ring.</summary>
    public void EndFrame(Input input, EventSystem es, float dt)
    {
        if (scope is not null && input.HasGamepad)
        {
            float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
            // Only one axis counts: a push of (0.6, -0.7) becomes (0, -1), and a tie goes to the
            // vertical. Below StickPush on both axes the stick is at rest.
            Vector2 dir = MathF.Abs(x) < StickPush && MathF.Abs(y) < StickPush ? Vector2.Zero
                : MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
            // Rest clears the direction, so a new push the same way moves at once. A held push
            // moves at once, again after about 0.4 s, then about every 0.16 s, at most once a
            // frame.
            if (dir == Vector2.Zero) stickDir = Vector2.Zero;
            else if (dir != stickDir) { stickDir = dir; stickWait = StickFirstRepeat; Move(es, dir); }
            else if ((stickWait -= dt) <= 0f) { stickWait = StickRepeat; Move(es, dir); }
        }
        ring.Show(ringShown ? Focused : null);
    }

    private bool Activate(EventSystem es)
    {
        // Falls back to the scope's default only when nothing valid has the focus; a focused
        // element of another kind gives false.
        var target = Focused ?? (Valid(scope?.DefaultButton) ? scope!.DefaultButton : null);
        switch (target)
        {
            case Button b: b.Press(); return true;
            case InputField f: es.SetSelected(f.SceneObject); f.ActivateInputField(); return true;
            default: return false;
        }
    }

    private void Step(EventSystem es, int by)
    {
        Collect();
        if (candidates.Count == 0) return;
        candidates.Sort(static (a, b) =>
        {
            Vector2 pa = Centre(a), pb = Centre(b);
            // Rows first, top to bottom, then left to right within a row.
            if (MathF.Abs(pa.Y - pb.Y) > 24f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        int at = focus is null ? -1 : candidates.IndexOf(focus);
        // Without a focus, Tab starts at the first element and Shift+Tab at the last. The double
        // remainder keeps the index from going negative: with 4 elements, at 0 and by -1, (-1 + 4)
        // % 4 is 3.
        int next = at < 0 ? (by > 0 ? 0 : candidates.Count - 1) : ((at + by) % candidates.Count + candidates.Count) % candidates.Count;
        FocusOn(es, candidates[next]);
    }

    private void Move(EventSystem es, Vector2 dir)
    {
        Collect();
        if (candidates.Count == 0) return;
        if (focus is null)
        {
            FocusOn(es, Valid(scope?.DefaultButton) ? scope!.DefaultButton! : candidates[0]);
            return;
        }
        Vector2 from = Centre(focus);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focus)) continue;
            Vector2 v = Centre(c) - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Elements beside or behind were left out above. Sideways distance weighs 2.5 times:
            // going right, one at (100, 0) scores 100 and one at (60, 30) scores 60 + 75 = 135, so
            // the farther but straight one wins.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) FocusOn(es, best);
        else ringShown = true;
    }

    private void FocusOn(EventSystem es, Selectable s)
    {
        focus = s;
        ringShown = true;
        // A text field takes the keyboard along with the focus; moving to anything else clears the
        // selection if a field was still being edited.
        if (s is InputField f) { es.SetSelected(s.SceneObject); f.ActivateInputField(); }
        else if (es.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true }) es.SetSelected(null);
    }

    private void Collect()
    {
        candidates.Clear();
        if (scope is null) return;
        var all = UISystem.Current.selectables;
        for (int i = 0; i < all.Count; i++) if (Valid(all[i])) candidates.Add(all[i]);
    }

    /// <summary>Alive, shown, interactable and inside the front scope.</summary>
    private bool Valid(Selectable? s)
    {
        if (s is null || scope is null || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        // Starts at the element itself, so one on the scope's own object counts as inside.
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, scope.Transform)) return true;
        return false;
    }

    /// <summary>The selectable last pressed (by the pointer) inside the scope, or null.</summary>
    private static Selectable? SelectedIn(FocusScope s, EventSystem es)
    {
        var sel = es.CurrentSelected is { IsAlive: true } o ? o.GetComponent<Selectable>() : null;
        if (sel is null || !sel.IsActiveAndEnabled) return null;
        for (var t = sel.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, s.Transform)) return sel;
        return null;
    }

    private FocusScope? Front()
    {
        FocusScope? best = null;
        var scopes = UISystem.Current.Scopes;
        // The highest shownOrder wins among the scopes that accept; with none the result is null
        // and navigation stops.
        for (int i = 0; i < scopes.Count; i++)
            if (scopes[i].Accepts && (best is null || scopes[i].shownOrder > best.shownOrder)) best = scopes[i];
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        if (s.Transform is not RectTransform rt) return new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // The mean of two opposite corners: (100, 50) and (300, 90) give (200, 70).
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }
}
