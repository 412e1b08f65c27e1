/*
 * Translates between SDL scancodes and the app's keys with a single table, the switch in From.
 * ToScancode has no table of its own: it searches From for the key, so an entry changed there
 * changes both directions.
 */
using MesaBank.Engine;
using SDL;

namespace MesaBank.Desktop;

/// <summary>SDL's physical keys to the app's keys (physical, so the keypad and digits work on any layout).</summary>
public static class KeyMap
{
    /// <summary>The physical key of an app key (for keystrokes a script puts on the event queue).</summary>
    public static SDL_Scancode? ToScancode(Key k)
    {
        // Tries scancodes in numeric order, stopping before KP_000, and returns the first that
        // From maps to k. For Key.D1 it passes the letters, which come first, and stops at
        // SDL_SCANCODE_1. Unmapped scancodes give null, which never equals a key.
        for (var s = SDL_Scancode.SDL_SCANCODE_A; s < SDL_Scancode.SDL_SCANCODE_KP_000; s++)
            if (From(s) == k) return s;
        // No scancode in the searched range maps to this key.
        return null;
    }

    /// <summary>
    /// Null means the app has no key for this scancode. Several scancodes may share one key: left
    /// and right Shift are one, and both Ctrl and both GUI keys give Key.Ctrl, while the digit row
    /// and the keypad stay distinct. Scancodes name positions on a US layout, so Key.Z on a German
    /// keyboard is the key labelled Y.
    /// </summary>
    public static Key? From(SDL_Scancode s) => s switch
    {
        SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
        SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
        SDL_Scancode.SDL_SCANCODE_RETURN => Key.Enter,
        SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
        SDL_Scancode.SDL_SCANCODE_TAB => Key.Tab,
        SDL_Scancode.SDL_SCANCODE_DELETE => Key.Delete,
        SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
        SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
        SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
        SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
        SDL_Scancode.SDL_SCANCODE_0 => Key.D0,
        SDL_Scancode.SDL_SCANCODE_1 => Key.D1,
        SDL_Scancode.SDL_SCANCODE_2 => Key.D2,
        SDL_Scancode.SDL_SCANCODE_3 => Key.D3,
        SDL_Scancode.SDL_SCANCODE_4 => Key.D4,
        SDL_Scancode.SDL_SCANCODE_5 => Key.D5,
        SDL_Scancode.SDL_SCANCODE_6 => Key.D6,
        SDL_Scancode.SDL_SCANCODE_7 => Key.D7,
        SDL_Scancode.SDL_SCANCODE_8 => Key.D8,
        SDL_Scancode.SDL_SCANCODE_9 => Key.D9,
        SDL_Scancode.SDL_SCANCODE_KP_0 => Key.Kp0,
        SDL_Scancode.SDL_SCANCODE_KP_1 => Key.Kp1,
        SDL_Scancode.SDL_SCANCODE_KP_2 => Key.Kp2,
        SDL_Scancode.SDL_SCANCODE_KP_3 => Key.Kp3,
        SDL_Scancode.SDL_SCANCODE_KP_4 => Key.Kp4,
        SDL_Scancode.SDL_SCANCODE_KP_5 => Key.Kp5,
        SDL_Scancode.SDL_SCANCODE_KP_6 => Key.Kp6,
        SDL_Scancode.SDL_SCANCODE_KP_7 => Key.Kp7,
        SDL_Scancode.SDL_SCANCODE_KP_8 => Key.Kp8,
        SDL_Scancode.SDL_SCANCODE_KP_9 => Key.Kp9,
        SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.KpEnter,
        SDL_Scancode.SDL_SCANCODE_LSHIFT or SDL_Scancode.SDL_SCANCODE_RSHIFT => Key.Shift,
        SDL_Scancode.SDL_SCANCODE_LCTRL or SDL_Scancode.SDL_SCANCODE_RCTRL or SDL_Scancode.SDL_SCANCODE_LGUI or SDL_Scancode.SDL_SCANCODE_RGUI => Key.Ctrl,
        SDL_Scancode.SDL_SCANCODE_Z => Key.Z,
        _ => null,
    };
}
