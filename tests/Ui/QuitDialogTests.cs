/*
 * Covers the native dialog and the two kinds of toast, from their texts to the way they leave the
 * screen. The tests open a UiHarness, raise a dialog through the back key or a Utilities call, and
 * answer it by key or button press. NativeDialog.Current is the single slot they share: while it
 * is taken, further requests are dropped, and each way of closing must free it. The quit path is
 * followed as far as the preferences on disk and the exit code.
 */
namespace Numbra.Tests.Ui;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.Storage;
using Numbra.Engine.UI;
using NorvaLib;

public sealed class QuitDialogTests
{
    /// <summary>
    /// Button0 is "Yes" in the quit question and the only button of a notice; Button1 exists only
    /// in the question.
    /// </summary>
    private const string Card = "NativeDialog/Card";
    private const string Yes = Card + "/Buttons/Button0";
    private const string No = Card + "/Buttons/Button1";

    /// <summary>
    /// Counts root nodes that are active, so a dialog that is merely hidden does not count as on
    /// screen.
    /// </summary>
    private static int DialogsOnScreen(App app) =>
        app.Scenes.Roots.Count(r => r.Name == "NativeDialog" && r.ActiveInHierarchy);

    /// <summary>
    /// Both Chinese tags read the same column, and it_IT, which has no texts of its own, falls back
    /// to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "退出", "退出游戏？", "是", "否")]
    [InlineData("zh_TW", "退出", "退出游戏？", "是", "否")]
    [InlineData("en-US", "Quit", "Quit Game ?", "Yes", "No")]
    [InlineData("ja-JP", "終了", "ゲームを終了しますか？", "はい", "いいえ")]
    [InlineData("de_DE.UTF-8", "Beenden", "Spiel beenden?", "Ja", "Nein")]
    [InlineData("it_IT", "Quit", "Quit Game ?", "Yes", "No")]
    public void The_back_key_asks_to_quit_in_the_system_language(string language, string title, string message, string yes, string no)
    {
        using var h = new UiHarness(language);
        h.WatchBackKey();
        h.Host.Frames(1);
        Assert.Equal(0, DialogsOnScreen(h.App));

        h.Host.Key(Key.Escape);
        Assert.Equal(1, DialogsOnScreen(h.App));
        Assert.Equal(
            new[] { title, message, yes, no },
            new[] { h.Host.Text(Card + "/Title"), h.Host.Text(Card + "/Message"), h.Host.Text(Yes), h.Host.Text(No) });
    }

    /// <summary>
    /// The two cases swap the order in which the back key watcher and the dialog come into being,
    /// since that order could decide which of them sees the key first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_question_is_up_no_second_one_appears(bool controllerFirst)
    {
        using var h = new UiHarness();
        if (controllerFirst) h.WatchBackKey();
        Utilities.QuitGameAlert(null, null);
        h.Host.Frames(1);
        if (!controllerFirst) h.WatchBackKey();
        var first = NativeDialog.Current;
        Assert.NotNull(first);

        // Requests made while a question is up are dropped, not queued, even with other texts: the
        // same object must still be current afterwards.
        Utilities.QuitGameAlert(null, null);
        Utilities.QuitGameAlert("other", "other");
        Assert.Same(first, NativeDialog.Current);
        Assert.Equal(1, DialogsOnScreen(h.App));

        // The back key puts the question away and raises none in its place, whoever sees the key first.
        h.Host.Key(Key.Escape);
        // The extra frames would expose a second question raised late by the watcher in answer to
        // the same key press.
        h.Host.Frames(2);
        Assert.Equal(0, DialogsOnScreen(h.App));
        Assert.Null(NativeDialog.Current);
    }

    [Fact]
    public void After_no_the_next_back_key_asks_again()
    {
        using var h = new UiHarness("en");
        h.WatchBackKey();
        h.Host.Key(Key.Escape);
        Assert.True(h.Host.Press(No));
        h.Host.Frames(1);
        Assert.Equal(0, DialogsOnScreen(h.App));
        Assert.Null(NativeDialog.Current);
        Assert.False(h.App.QuitRequested);

        h.Host.Key(Key.Escape);
        Assert.Equal(1, DialogsOnScreen(h.App));
        Assert.Equal("Quit", h.Host.Text(Card + "/Title"));
    }

    [Theory]
    [InlineData("press")]
    [InlineData("enter")]
    public void Yes_writes_the_preferences_out_and_quits_with_code_zero(string how)
    {
        using var h = new UiHarness("en");
        h.WatchBackKey();
        h.Host.Frames(1);
        GameIO.SetInt("before_quit", 42);
        // A fresh PreferencesStore reads what is on disk. The 0 shows that SetInt has not been
        // written out yet, so the 42 at the end can only come from quitting.
        Assert.Equal(0, new PreferencesStore(h.DataDirectory).GetInt("before_quit", 0));

        h.Host.Key(Key.Escape);
        if (how == "press") h.Host.Press(Yes);
        else
        {
            // The keyboard starts on "No": Enter alone keeps the game; one step over to "Yes" quits.
            h.Host.Key(Key.Enter);
            // This Enter answered "No" and closed the dialog, so the next Escape raises a new one.
            Assert.False(h.App.QuitRequested);
            h.Host.Key(Key.Escape);
            h.Host.Frames(30); // the dialog fades in before its buttons take the keyboard
            h.Host.Key(Key.Tab);
            Assert.Equal("Yes", h.App.Input.Focused!.node.GetComponentInChildren<Text>()!.text);
            h.Host.Key(Key.Enter);
        }

        Assert.True(h.App.QuitRequested);
        Assert.Equal(0, h.App.ExitCode);
        Assert.Equal(42, new PreferencesStore(h.DataDirectory).GetInt("before_quit", 0));
    }

    [Fact]
    public void Over_a_pop_up_the_question_takes_the_back_key_and_the_keyboard_first()
    {
        using var h = new UiHarness("en");
        h.WatchBackKey();
        // Counts the runs of the pop-up's close callback, which must come to exactly one.
        int closed = 0;
        var pop = AlertPopUp.Show(h.Canvas, null, () => closed++)!;
        h.Host.Step(0.6);
        Utilities.QuitGameAlert(null, null);
        h.Host.Frames(1);

        var reachable = h.App.Input.FocusableButtons().Select(b => b.node.Path).ToArray();
        // Both sides are sorted because only the set of buttons matters. The pop-up's own buttons
        // must be missing from it, or the keyboard could reach beneath the question.
        Assert.Equal(new[] { Yes, No }.Order(), reachable.Order());

        // The first press belongs to the question alone and leaves the pop-up open; only the
        // second reaches the pop-up.
        h.Host.Key(Key.Escape);
        Assert.Null(NativeDialog.Current);
        Assert.False(pop.IsClosing);

        h.Host.Key(Key.Escape);
        Assert.True(pop.IsClosing);
        // IsClosing is set at once, but the callback is checked only after the pop-up has had time
        // to finish closing.
        h.Host.Step(0.6);
        Assert.Equal(1, closed);
        Assert.Null(NativeDialog.Current);
    }

    [Fact]
    public void A_notice_has_one_ok_button_that_runs_its_callback_and_frees_the_slot()
    {
        using var h = new UiHarness("zh-CN");
        int called = 0;
        Utilities.NormalAlert("提示", "内容", () => called++);
        // This notice and the question after it find the slot taken. The 10 makes a wrong callback
        // visible: a final count of 1 means only the first notice ran its own.
        Utilities.NormalAlert("second", "second", () => called += 10);
        Utilities.QuitGameAlert(null, null);

        Assert.Equal(1, DialogsOnScreen(h.App));
        Assert.Equal("提示", h.Host.Text(Card + "/Title"));
        Assert.Equal("好", h.Host.Text(Yes));
        Assert.Null(h.Host.TryNode(No));

        h.Host.Press(Yes);
        Assert.Equal(1, called);
        Assert.Null(NativeDialog.Current);
    }

    [Fact]
    public void The_question_outlives_a_scene_load_and_a_lost_view_frees_the_slot()
    {
        using var h = new UiHarness("en");
        h.App.Scenes.Register("Next", _ => new Node("NextScene"));
        Utilities.QuitGameAlert(null, null);
        h.App.Scenes.LoadScene("Next");
        h.Host.Frames(1);
        Assert.NotNull(h.Host.TryNode("NextScene"));
        Assert.Equal(1, DialogsOnScreen(h.App));
        Assert.NotNull(NativeDialog.Current);

        // Destroys the node without answering the dialog. If the slot stayed taken after that,
        // each later question would be dropped, which the last lines rule out.
        h.Host.Node("NativeDialog").Destroy();
        h.Host.Frames(1);
        Assert.Null(NativeDialog.Current);
        Utilities.QuitGameAlert(null, null);
        Assert.Equal(1, DialogsOnScreen(h.App));
    }

    [Fact]
    public void A_platform_toast_shows_over_everything_lets_taps_through_and_goes_by_itself()
    {
        using var h = new UiHarness("en");
        // The returned function gives the number of presses the button has received so far.
        var presses = h.ButtonBelow("Below", new Vector2(0, -440));
        Utilities.ShowToast("first");
        Utilities.ShowToast("No Enough Coins");
        h.Host.Frames(1);

        // The second toast takes the place of the first: one root remains, and it carries the
        // later text.
        Assert.Equal(1, h.App.Scenes.Roots.Count(r => r.Name == NativeDialogToast.NodeName && r.ActiveInHierarchy));
        Assert.Equal("No Enough Coins", h.Host.Text("NativeToast/Pill/Text"));
        Assert.True(h.Host.Node("NativeToast").GetComponent<Canvas>()!.sortingOrder > NativeDialog.SortingOrder);

        h.Host.Tap("Canvas/Below");
        Assert.Equal(1, presses());

        // The two steps bracket the end of the toast: still there 0.1 s before its lifetime is up,
        // gone about 0.1 s after.
        h.Host.Step(NativeDialogToast.Lifetime - 0.1);
        Assert.NotNull(h.Host.TryNode("NativeToast"));
        h.Host.Step(0.2);
        Assert.Null(h.Host.TryNode("NativeToast"));
    }

    [Fact]
    public void The_in_game_toast_grows_200_units_above_the_bottom_and_then_goes()
    {
        using var h = new UiHarness("en");
        var text = Utilities.UIToast("Great!", Color.white, 1f);
        var temp = h.Host.Node("__temp");
        Assert.Same(temp, text.node.Parent);
        Assert.Equal(Utilities.UIToastSortingOrder, temp.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(40, text.fontSize);
        Assert.Equal(200, text.node.WorldPivot.Y, 3);
        Assert.Equal(h.App.CanvasSize.X, text.node.RectSize.X, 3);

        h.Host.Step(0.5);
        // Half way through its 1 s the text has grown but is still short of the final 1.5, and its
        // colour is still fully opaque.
        Assert.InRange(text.node.LocalScale.X, 1.1f, 1.45f);
        Assert.Equal(1f, text.color.a);
        // Total time is now 1.02 s: the growth has ended at 1.5 and the node still exists. The
        // next 0.05 s must remove the whole "__temp" canvas.
        h.Host.Step(0.52);
        Assert.Equal(1.5f, text.node.LocalScale.X, 3);
        h.Host.Step(0.05);
        Assert.Null(h.Host.TryNode("__temp"));
    }
}
