using Numbra.App.Window;
using Numbra.Engine.Input;
using Raylib_cs;

namespace Numbra.Tests.Window;

public class KeyMapTests
{
    public static TheoryData<KeyboardKey, Key> Keys => new()
    {
        { KeyboardKey.Zero, Key.D0 },
        { KeyboardKey.Five, Key.D5 },
        { KeyboardKey.Nine, Key.D9 },
        { KeyboardKey.Kp0, Key.Keypad0 },
        { KeyboardKey.Kp7, Key.Keypad7 },
        { KeyboardKey.Kp9, Key.Keypad9 },
        { KeyboardKey.Backspace, Key.Backspace },
        { KeyboardKey.Delete, Key.Delete },
        { KeyboardKey.Escape, Key.Escape },
        { KeyboardKey.Enter, Key.Enter },
        { KeyboardKey.KpEnter, Key.KeypadEnter },
        { KeyboardKey.Space, Key.Space },
        { KeyboardKey.Tab, Key.Tab },
        { KeyboardKey.Up, Key.Up },
        { KeyboardKey.Down, Key.Down },
        { KeyboardKey.Left, Key.Left },
        { KeyboardKey.Right, Key.Right },
        // The window keeps F11 for full screen; keys the game ignores map to nothing.
        { KeyboardKey.F11, Key.None },
        { KeyboardKey.A, Key.None },
        { KeyboardKey.KpDecimal, Key.None },
        { KeyboardKey.LeftShift, Key.None },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Raylib_keys_reach_the_game_as_its_own_keys(KeyboardKey raylib, Key expected) =>
        Assert.Equal(expected, KeyMap.From(raylib));

    [Fact]
    public void Every_digit_key_gives_its_digit()
    {
        for (int d = 0; d <= 9; d++)
        {
            Assert.Equal(d, KeyMap.From(KeyboardKey.Zero + d).Digit());
            Assert.Equal(d, KeyMap.From(KeyboardKey.Kp0 + d).Digit());
        }
    }
}
