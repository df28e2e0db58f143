using Raylib_cs;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// Puts raylib's two queues, key presses and typed characters, back into one order for the engine: each character
/// follows the key that typed it, so a Backspace between two letters lands between them. Remembers each key's last
/// reported level, to tell a second press from a release it missed and to report the releases raylib has no queue for.
/// F11 and Alt+Enter belong to the window: they and their releases are kept from the game.
/// </summary>
internal sealed class KeyEventFitter
{
    private readonly bool[] level = new bool[Enum.GetValues<Key>().Length];
    private bool fullscreen, paste;

    /// <summary>F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        bool t = fullscreen;
        fullscreen = false;
        return t;
    }

    /// <summary>Ctrl+V was pressed since the last call.</summary>
    public bool TakePaste()
    {
        bool p = paste;
        paste = false;
        return p;
    }

    /// <summary>Queues one poll's key presses (raylib codes, in order) and typed characters (code points, in order).</summary>
    public void Fit(ReadOnlySpan<int> pressed, ReadOnlySpan<int> typed, bool ctrl, bool alt, Input input)
    {
        int next = 0;
        foreach (int code in pressed)
        {
            var key = RaylibKeyMap.ToEngine(code);
            if (code == (int)KeyboardKey.F11 || (alt && key == Key.Enter))
            {
                fullscreen = true;
                if (key != Key.None) level[(int)key] = true;
                continue;
            }
            if (key != Key.None)
            {
                // Pressed again before its release was seen: the release came in between.
                if (level[(int)key]) input.SetKey(key, false);
                input.SetKey(key, true);
                level[(int)key] = true;
                if (ctrl && key == Key.V) paste = true;
            }
            if (!ctrl && !alt && RaylibKeyMap.Types(code) && next < typed.Length) Type(input, typed[next++]);
        }
        // Characters no key press accounts for (an input method's, a dead key's) come after the keys.
        for (; next < typed.Length; next++) Type(input, typed[next]);
    }

    /// <summary>Reports every key whose level changed without a press in the queue: releases, and keys held from
    /// before the window had focus. down is indexed by engine key.</summary>
    public void SyncLevels(ReadOnlySpan<bool> down, Input input)
    {
        for (int k = 1; k < level.Length && k < down.Length; k++)
        {
            if (level[k] == down[k]) continue;
            input.SetKey((Key)k, down[k]);
            level[k] = down[k];
        }
    }

    /// <summary>Forgets the levels after the engine released everything (focus loss).</summary>
    public void Forget() => Array.Clear(level);

    private static void Type(Input input, int c)
    {
        if (c < 0x20 || c == 0x7F || c > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) return;
        if (c <= 0xFFFF) input.Type((char)c); else input.Type(char.ConvertFromUtf32(c));
    }
}
