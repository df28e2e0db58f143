using System.Globalization;
using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>
/// The player's keys and pad buttons for steering, both boosts, pause and confirm, stored as "tv_bind_" and the action
/// ("Q,Digit1,LeftShoulder"). A key or button is bound to one action only: binding it elsewhere takes it from where it
/// was. The arrows, the stick, Esc and Enter always keep their meaning besides, as the interface's own keys.
/// </summary>
public static class Bindings
{
    public const string KeyPrefix = "tv_bind_";
    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    private sealed class Table
    {
        public readonly Binding[] Current = new Binding[All.Length];
        public bool Loaded;
    }

    /// <summary>The bindings of a new player.</summary>
    public static Binding Default(InputAction a) => a switch
    {
        InputAction.SteerLeft => new Binding(Key.A, Key.None, GamepadButton.DPadLeft),
        InputAction.SteerRight => new Binding(Key.D, Key.None, GamepadButton.DPadRight),
        InputAction.Shield => new Binding(Key.Q, Key.Digit1, GamepadButton.LeftShoulder),
        InputAction.Slow => new Binding(Key.E, Key.Digit2, GamepadButton.RightShoulder),
        InputAction.Pause => new Binding(Key.P, Key.None, GamepadButton.Start),
        _ => new Binding(Key.Space, Key.None, GamepadButton.A),
    };

    /// <summary>Keys that keep their meaning whatever is bound: the interface moves and presses with them.</summary>
    public static Key Fixed(InputAction a) => a switch
    {
        InputAction.SteerLeft => Key.Left,
        InputAction.SteerRight => Key.Right,
        InputAction.Pause => Key.Escape,
        InputAction.Confirm => Key.Enter,
        _ => Key.None,
    };

    /// <summary>Whether a key may be bound at all: the fixed keys and those of the window (F11, Tab, M) may not.</summary>
    public static bool Bindable(Key k) => k is not (Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Left or Key.Right
        or Key.Up or Key.Down or Key.F11 or Key.M or Key.LeftAlt or Key.RightAlt);

    /// <summary>Pad buttons the interface keeps for itself (B backs out of every screen).</summary>
    public static bool Bindable(GamepadButton b) => b is not (GamepadButton.B or GamepadButton.DPadUp or GamepadButton.DPadDown);

    public static Binding Get(InputAction a) => Loaded().Current[(int)a];

    /// <summary>Binds one slot (0 and 1 the keys, 2 the pad button), taking the key or button from any other action.</summary>
    public static void SetKey(InputAction a, int slot, Key k)
    {
        var t = Loaded();
        if (k != Key.None)
            for (int i = 0; i < All.Length; i++)
            {
                var b = t.Current[i];
                if (b.First == k) b = b with { First = Key.None };
                if (b.Second == k) b = b with { Second = Key.None };
                t.Current[i] = b;
            }
        var cur = t.Current[(int)a];
        t.Current[(int)a] = slot == 0 ? cur with { First = k } : cur with { Second = k };
        Save(t);
    }

    public static void SetPad(InputAction a, GamepadButton? button)
    {
        var t = Loaded();
        if (button is not null)
            for (int i = 0; i < All.Length; i++)
                if (t.Current[i].Pad == button) t.Current[i] = t.Current[i] with { Pad = null };
        t.Current[(int)a] = t.Current[(int)a] with { Pad = button };
        Save(t);
    }

    public static void ResetAll()
    {
        var t = Loaded();
        for (int i = 0; i < All.Length; i++) t.Current[i] = Default(All[i]);
        var s = EngineContext.Current.Settings;
        foreach (var a in All) s.DeleteKey(KeyPrefix + Name(a));
        s.Save();
    }

    /// <summary>Held now or pressed this frame.</summary>
    public static bool Held(Input input, InputAction a)
    {
        var b = Get(a);
        return IsHeld(input, b.First) || IsHeld(input, b.Second) || IsHeld(input, Fixed(a)) || (b.Pad is { } p && input.GetButton(p));
    }

    /// <summary>Pressed this frame.</summary>
    public static bool Pressed(Input input, InputAction a)
    {
        var b = Get(a);
        return KeyDown(input, b.First) || KeyDown(input, b.Second) || KeyDown(input, Fixed(a)) || (b.Pad is { } p && input.GetButtonDown(p));
    }

    /// <summary>Whether the pad button was pressed this frame for the action.</summary>
    public static bool PadPressed(Input input, InputAction a) => Get(a).Pad is { } p && input.GetButtonDown(p);

    private static bool IsHeld(Input i, Key k) => k != Key.None && i.GetKey(k);
    private static bool KeyDown(Input i, Key k) => k != Key.None && i.GetKeyDown(k);

    private static string Name(InputAction a) => a switch
    {
        InputAction.SteerLeft => "left",
        InputAction.SteerRight => "right",
        InputAction.Shield => "shield",
        InputAction.Slow => "slow",
        InputAction.Pause => "pause",
        _ => "confirm",
    };

    private static Table Loaded()
    {
        var ctx = EngineContext.Current;
        var t = ctx.Get<Table>();
        if (t.Loaded) return t;
        t.Loaded = true;
        foreach (var a in All) t.Current[(int)a] = Parse(ctx.Settings.GetString(KeyPrefix + Name(a), ""), Default(a));
        return t;
    }

    /// <summary>A stored binding; anything unreadable keeps the default of that slot.</summary>
    private static Binding Parse(string text, Binding fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        var parts = text.Split(',');
        if (parts.Length != 3) return fallback;
        Key first = ParseKey(parts[0], fallback.First), second = ParseKey(parts[1], fallback.Second);
        GamepadButton? pad = parts[2].Length == 0 ? null
            : Enum.TryParse<GamepadButton>(parts[2], out var b) && Enum.IsDefined(b) ? b : fallback.Pad;
        return new Binding(first, second, pad);
    }

    private static Key ParseKey(string s, Key fallback) =>
        s.Length == 0 ? Key.None : Enum.TryParse<Key>(s, out var k) && Enum.IsDefined(k) && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? k : fallback;

    private static void Save(Table t)
    {
        var s = EngineContext.Current.Settings;
        foreach (var a in All)
        {
            var b = t.Current[(int)a];
            string Text(Key k) => k == Key.None ? "" : k.ToString();
            s.SetString(KeyPrefix + Name(a), Text(b.First) + "," + Text(b.Second) + "," + (b.Pad?.ToString() ?? ""));
        }
        s.Save();
    }
}
