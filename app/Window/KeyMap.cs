/*
 * Translates a raylib key code into the engine's own key through one stateless switch, so code
 * that takes the result needs no raylib types.
 */
using Numbra.Engine.Input;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>The physical keys the game hears, from raylib's key codes. F11 stays with the window.</summary>
public static class KeyMap
{
    /// <summary>
    /// Digits map by offset, so Kp7 gives Keypad0 + 7; this needs D0 to D9 and Keypad0 to Keypad9
    /// to stay consecutive and ascending in Key. Both minus keys merge into one, while the two
    /// Enter keys stay distinct. Unlisted keys, F11 included, give Key.None.
    /// </summary>
    public static Key From(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Keypad0 + (key - KeyboardKey.Kp0),
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter => Key.Enter,
        KeyboardKey.KpEnter => Key.KeypadEnter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        _ => Key.None,
    };
}
