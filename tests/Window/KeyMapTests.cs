/*
 * Sends raylib keys through KeyMap into a running level and checks what the game makes of them.
 * Each test starts its own level with Level, presses keys with Press, and reads the outcome from
 * the answer line, the focused control or the open dialog. Most of them thus cover the map and the
 * game's response together; where the two could be confused, KeyMap.From is also checked alone.
 * The caller of Level owns the host and must dispose it.
 */
using Numbra.App.Window;
using Numbra.Engine.Input;
using Numbra.Tests.Game;
using NorvaLib;
using Raylib_cs;
using static MathsAndAnswerScript;

namespace Numbra.Tests.Window;

/// <summary>
/// The keys a player presses at the window, as raylib reports them, do what the player means in
/// the game: digits type, Backspace and Delete erase, Escape goes back, the focus keys move and
/// press, and every other key does nothing.
/// </summary>
public class KeyMapTests
{
    /// <summary>A level whose question is 9 × 9, so any single digit stays on the answer line.</summary>
    private static GameHost Level()
    {
        // The order matters: StartFreePlay has to fill the question list before its last entry can
        // be replaced, and MathsProblem comes after that so the level puts up the new question.
        // The product, 81, has two digits, so a lone digit is not yet a full answer.
        var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        g.Maths.question_list[^1] = new Question(9, 9, MathsType.multiplication);
        g.Maths.MathsProblem();
        return g;
    }

    /// <summary>
    /// A key the map does not know still reaches the game, as Key.None.
    /// </summary>
    private static void Press(GameHost g, KeyboardKey key) => g.Host.Key(KeyMap.From(key));

    private static string Answer(GameHost g) => g.Maths.TargetRow.Answer.text;

    public static TheoryData<KeyboardKey, int> DigitKeys()
    {
        // Digits are paired with keys by position: the counter starts at 0 and goes up after each
        // key, then restarts for the numpad. KeyboardKey.Three and Kp3 are both fourth in their
        // lists, so both expect 3. Reordering a list would break the pairs.
        var keys = new TheoryData<KeyboardKey, int>();
        int d = 0;
        foreach (var k in new[] { KeyboardKey.Zero, KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four,
                     KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight, KeyboardKey.Nine })
            keys.Add(k, d++);
        d = 0;
        foreach (var k in new[] { KeyboardKey.Kp0, KeyboardKey.Kp1, KeyboardKey.Kp2, KeyboardKey.Kp3, KeyboardKey.Kp4,
                     KeyboardKey.Kp5, KeyboardKey.Kp6, KeyboardKey.Kp7, KeyboardKey.Kp8, KeyboardKey.Kp9 })
            keys.Add(k, d++);
        return keys;
    }

    [Theory]
    [MemberData(nameof(DigitKeys))]
    public void A_digit_on_the_number_row_or_the_numpad_types_that_digit(KeyboardKey key, int digit)
    {
        using var g = Level();
        Press(g, key);
        Assert.Equal(digit.ToString(System.Globalization.CultureInfo.InvariantCulture), Answer(g));
    }

    [Theory]
    [InlineData(KeyboardKey.Backspace)]
    [InlineData(KeyboardKey.Delete)]
    public void Backspace_and_delete_erase_the_answer(KeyboardKey key)
    {
        using var g = Level();
        Press(g, KeyboardKey.Four);
        Press(g, key);
        // An empty answer line shows "?".
        Assert.Equal("?", Answer(g));
        // Lets the game run on, so that an erased answer wrongly judged after a delay would show
        // up in the count.
        g.Step(1.5);
        Assert.Equal(0, g.Score.WrongNum);
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        using var g = Level();
        Press(g, KeyboardKey.Escape);
        Assert.NotNull(NativeDialog.Current);
    }

    [Theory]
    [InlineData(KeyboardKey.Enter)]
    [InlineData(KeyboardKey.KpEnter)]
    [InlineData(KeyboardKey.Space)]
    public void Tab_and_the_arrows_move_the_focus_and_enter_or_space_press_it(KeyboardKey press)
    {
        using var g = Level();
        Press(g, KeyboardKey.Tab);
        var first = g.App.Input.Focused;
        Assert.NotNull(first);
        // Each arrow starts from where the last one left the focus, and must move it to a
        // different control. Coming back to an earlier control is fine, since only the one just
        // before is compared.
        foreach (var arrow in new[] { KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Up })
        {
            var before = g.App.Input.Focused;
            Press(g, arrow);
            Assert.NotSame(before, g.App.Input.Focused);
        }
        int presses = 0;
        // The listener goes on whichever control the arrows ended at, so the test does not depend
        // on the screen's layout. Exactly one call is expected, which also catches a key that
        // presses twice.
        g.App.Input.Focused!.AddListener(() => presses++);
        Press(g, press);
        Assert.Equal(1, presses);
    }

    [Theory]
    [InlineData(KeyboardKey.A)]
    [InlineData(KeyboardKey.F11)] // the window keeps it for full screen
    [InlineData(KeyboardKey.KpDecimal)]
    [InlineData(KeyboardKey.Equal)]
    [InlineData(KeyboardKey.LeftShift)]
    public void Other_keys_do_nothing_in_the_game(KeyboardKey key)
    {
        using var g = Level();
        // Typing 4 first gives the key something to disturb: an erase would show "?", and another
        // digit would change the text.
        Press(g, KeyboardKey.Four);
        Press(g, key);
        Assert.Equal("4", Answer(g));
        Assert.Null(g.App.Input.Focused);
        // This is static and not part of g, so a dialog left open by an earlier test would fail
        // it.
        Assert.Null(NativeDialog.Current);
        Assert.Equal(Key.None, KeyMap.From(key));
    }

    [Fact]
    public void Minus_is_heard_but_a_free_play_level_takes_no_negative_answer()
    {
        using var g = Level();
        Press(g, KeyboardKey.Four);
        Press(g, KeyboardKey.Minus);
        // The answer stays "4" although the map does return Key.Minus, as the next lines show, so
        // it is the level that turns the sign down and not the map.
        Assert.Equal("4", Answer(g));
        Assert.Equal(Key.Minus, KeyMap.From(KeyboardKey.Minus));
        Assert.Equal(Key.Minus, KeyMap.From(KeyboardKey.KpSubtract));
    }
}
