/*
 * Checks the stack of open screens with a fake screen that logs its enter, leave and back calls.
 * Back goes to the topmost screen that is showing, and that screen closes itself by calling Leave.
 * The tests cover entering or leaving twice, and a screen that is hidden or destroyed while still
 * on the stack.
 */
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Tests.Engine;

/// <summary>Screens shown over the game enter and leave through one stack; the back key goes to the top one.</summary>
public class ScreenStackTests
{
    private sealed class Screen(List<string> log, string name) : Component, IScreen
    {
        public Component Owner => this;
        public void OnEnter() => log.Add(name + ".enter");
        public void OnLeave() => log.Add(name + ".leave");
        public void OnBack()
        {
            log.Add(name + ".back");
            // The screen removes itself here, so in the log its leave follows its back. A screen
            // that skipped this call would stay open.
            App.ScreenStack.Leave(this);
        }
    }

    private static Screen Make(EngineHarness h, string name)
    {
        var node = new Node(name);
        return node.AddComponent(new Screen(h.Log, name));
    }

    [Fact]
    public void Each_screen_enters_and_leaves_once_and_back_closes_the_newest_first()
    {
        using var h = new EngineHarness();
        var stack = h.App.ScreenStack;
        var settings = Make(h, "settings");
        var dialog = Make(h, "dialog");
        stack.Enter(settings);
        stack.Enter(dialog);
        stack.Enter(settings); // already open: it stays under the dialog
        Assert.Same(dialog, stack.Top);
        Assert.True(stack.Back());
        Assert.True(stack.Back());
        // False tells the caller that no screen took the key.
        Assert.False(stack.Back());
        stack.Leave(settings); // already gone: no second leave
        Assert.Equal(new[] { "settings.enter", "dialog.enter", "dialog.back", "dialog.leave", "settings.back", "settings.leave" }, h.Log);
    }

    [Fact]
    public void A_hidden_screen_lets_the_one_below_take_the_back_key_and_a_destroyed_one_is_dropped()
    {
        using var h = new EngineHarness();
        var stack = h.App.ScreenStack;
        var below = Make(h, "below");
        var hidden = Make(h, "hidden");
        var gone = Make(h, "gone");
        stack.Enter(below);
        stack.Enter(hidden);
        stack.Enter(gone);
        gone.node.Destroy();
        // Lets a frame pass after Destroy, before the stack is asked for its top.
        h.Host.Frames(1);
        hidden.node.SetActive(false);
        Assert.Same(below, stack.Top);
        Assert.True(stack.Back());
        Assert.DoesNotContain("gone.leave", h.Log);
        // Skips the three enter entries. The hidden screen above gets neither back nor leave.
        Assert.Equal(new[] { "below.back", "below.leave" }, h.Log.Skip(3));
        // Hiding only passes a screen over; unlike the destroyed one, it keeps its place.
        Assert.True(stack.Contains(hidden));
    }
}
