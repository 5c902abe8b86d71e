namespace Numbra.Engine.Input;

/// <summary>The physical keys the game listens to.</summary>
public enum Key
{
    None,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Backspace, Delete, Escape, Enter, KeypadEnter, Space, Tab,
    Up, Down, Left, Right,
    PageUp, PageDown, Home, End,
    F11,
    Minus,
}

public static class KeyExtensions
{
    /// <summary>The digit of a number-row or keypad key, or -1.</summary>
    public static int Digit(this Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => key - Key.D0,
        >= Key.Keypad0 and <= Key.Keypad9 => key - Key.Keypad0,
        _ => -1,
    };
}
