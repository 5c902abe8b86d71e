/*
 * Checks keyboard focus and pressing: which button Tab and the arrows reach, when Enter or Space
 * presses it, and how dialogs, faded groups and inactive buttons limit the reach. Tests lay out a
 * Keypad, set a starting focus where needed, send keys and read the focused node's name or the
 * shared list of pressed names. Host.Key runs a frame for its key, while QueueKey leaves the key
 * waiting for the next frame.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using static Numbra.Tests.Engine.UiFixture;

public sealed class KeyboardTests
{
    /// <summary>
    /// A keypad of nine buttons, K1 K2 K3 on the top row down to K7 K8 K9, 100×100 with 20
    /// between; "Off" (not interactable) and "Gone" (inactive) sit between them in the tree.
    /// </summary>
    private sealed class Keypad
    {
        /// <summary>
        /// Pressed is set by its initialiser before this body runs, so the buttons can share that
        /// one list.
        /// </summary>
        public Keypad(EngineHarness h)
        {
            H = h;
            Canvas = UiFixture.Canvas(h.App, "Canvas");
            for (int i = 0; i < 9; i++)
            {
                // Rows go down by 120 as y grows upwards: K1 is at (100, 800), K5 at (220, 680)
                // and K9 at (340, 560).
                int row = i / 3, col = i % 3;
                ButtonBox(Canvas, "K" + (i + 1), 100 + col * 120, 800 - row * 120, 100, 100, Pressed);
                // Off follows K2 in the tree and Gone follows K5, so a Tab order that failed to
                // skip them would show them in the middle of the walk.
                if (i == 1) ButtonBox(Canvas, "Off", 500, 100, 50, 50, Pressed).interactable = false;
                if (i == 4) ButtonBox(Canvas, "Gone", 600, 100, 50, 50, Pressed).node.SetActive(false);
            }
        }

        public EngineHarness H { get; }
        public Node Canvas { get; }
        public List<string> Pressed { get; } = new();
        public string? Focused => H.App.Input.Focused?.node.Name;

        public Button Button(string name) => H.Host.Node("Canvas/" + name).GetComponent<Button>()!;

        /// <summary>Sends the keys one frame each and returns the focus after each.</summary>
        public string[] Walk(params Key[] keys) => keys.Select(k => { H.Host.Key(k); return Focused ?? "-"; }).ToArray();
    }

    [Fact]
    public void Tab_CyclesOverActiveInteractableButtonsInDrawOrder_ShiftTabGoesBack()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);

        // Ten Tabs for nine reachable buttons, so the last one shows the wrap to K1.
        var forward = pad.Walk(Enumerable.Repeat(Key.Tab, 10).ToArray());
        h.Host.Key(Key.Tab, shift: true);
        string? back1 = pad.Focused;
        h.Host.Key(Key.Tab, shift: true);

        Assert.Equal(["K1", "K2", "K3", "K4", "K5", "K6", "K7", "K8", "K9", "K1"], forward);
        Assert.Equal("K9", back1);
        Assert.Equal("K8", pad.Focused);
        Assert.True(h.App.Input.ShowFocusRing);
    }

    [Fact]
    public void ShiftTabWithNothingFocused_StartsAtTheLastButton()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);

        h.Host.Key(Key.Tab, shift: true);

        Assert.Equal("K9", pad.Focused);
    }

    [Fact]
    public void TwoTabsInOneFrame_EachKeepsItsOwnShift()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        h.App.Input.SetFocus(pad.Button("K5"));

        // All three keys wait for the same frame: focus goes from K5 to K6, back to K5, then to
        // K6. One shift state for the whole frame would end at K8 or K2.
        h.App.Input.QueueKey(Key.Tab);
        h.App.Input.QueueKey(Key.Tab, shift: true);
        h.App.Input.QueueKey(Key.Tab);
        h.Host.Frames(1);

        Assert.Equal("K6", pad.Focused);
    }

    [Theory]
    [InlineData("K5", Key.Up, "K2")]
    [InlineData("K5", Key.Down, "K8")]
    [InlineData("K5", Key.Left, "K4")]
    [InlineData("K5", Key.Right, "K6")]
    [InlineData("K3", Key.Right, "K3")] // nothing further right: stays
    [InlineData("K1", Key.Up, "K1")]
    [InlineData("K7", Key.Right, "K8")]
    [InlineData("K9", Key.Up, "K6")]
    [InlineData(null, Key.Down, "K1")] // nothing focused yet: the first button
    public void Arrows_MoveFocusToTheNearestButtonThatWay(string? from, Key arrow, string expected)
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        if (from is not null) h.App.Input.SetFocus(pad.Button(from));

        h.Host.Key(arrow);

        Assert.Equal(expected, pad.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void EnterOrSpace_PressesTheFocusedButton(Key key)
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        // Tab picks K1, Right moves to K2 and Down to K5.
        pad.Walk(Key.Tab, Key.Right, Key.Down);

        h.Host.Key(key);

        Assert.Equal(["K5"], pad.Pressed);
    }

    [Fact]
    public void AFocusedButtonThatTurnsUnpressable_TakesNoEnter_AndAnInactiveOneLosesFocus()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        h.App.Input.SetFocus(pad.Button("K5"));

        pad.Button("K5").interactable = false;
        h.Host.Key(Key.Enter);
        // Made pressable again first, so the loss of focus below comes from the inactive node
        // alone.
        pad.Button("K5").interactable = true;
        pad.Button("K5").node.SetActive(false);
        h.Host.Frames(1);

        Assert.Empty(pad.Pressed);
        Assert.Null(pad.Focused);
    }

    [Fact]
    public void WithAModalOpen_FocusStaysInsideIt()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        h.App.Input.SetFocus(pad.Button("K5"));
        var modal = Canvas(h.App, "Modal", 5);
        var dialog = Box(modal, "Dialog", 100, 300, 520, 400);
        var scope = dialog.AddComponent<FocusScope>();
        ButtonBox(dialog, "Ok", 20, 20, 200, 100, pad.Pressed);
        scope.defaultFocus = ButtonBox(dialog, "Cancel", 300, 20, 200, 100, pad.Pressed);

        h.Host.Key(Key.Enter); // the keypad is behind the dialog
        // The first Tab takes the scope's default focus, Cancel, though Ok comes first in the
        // tree. Tab then wraps between the two, Left goes from Cancel to Ok, and Up finds nothing
        // above.
        var walk = pad.Walk(Key.Tab, Key.Tab, Key.Tab, Key.Left, Key.Up);
        h.Host.Key(Key.Space);

        Assert.Equal(["Cancel", "Ok", "Cancel", "Ok", "Ok"], walk);
        Assert.Equal(["Ok"], pad.Pressed);

        // With the dialog gone, Tab starts over at the first keypad button; carrying on from the
        // earlier focus on K5 would give K6.
        modal.SetActive(false);
        h.Host.Key(Key.Tab);
        Assert.Equal("K1", pad.Focused);
    }

    /// <summary>
    /// The panel's canvas has order 3, so its button follows K9 in the Tab order. At alpha 0 Tab
    /// passes over it and wraps to K1; at alpha 1 it is next. Focus is put back on K9 in between,
    /// since the first Tab moved it.
    /// </summary>
    [Fact]
    public void ButtonsUnderAFadedOutGroup_AreOutOfReachOfTheKeyboardAsOfTaps()
    {
        using var h = new EngineHarness();
        var pad = new Keypad(h);
        var overlay = Canvas(h.App, "Overlay", 3);
        var panel = Box(overlay, "Panel", 0, 0, 720, 1280);
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0;
        ButtonBox(panel, "Hidden", 0, 0, 720, 1280, pad.Pressed);
        h.App.Input.SetFocus(pad.Button("K9"));

        h.Host.Key(Key.Tab);
        string? afterK9 = pad.Focused;
        group.alpha = 1;
        h.App.Input.SetFocus(pad.Button("K9"));
        h.Host.Key(Key.Tab);

        Assert.Equal("K1", afterK9);
        Assert.Equal("Hidden", pad.Focused);
    }

    [Fact]
    public void GetKeyDown_IsTrueOnlyInTheFrameAfterTheKeyWasQueued()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var seen = new List<bool>();
        // Read once a frame from the probe's update: one reading before the key is queued and
        // three after.
        p.OnUpdateHook = _ => seen.Add(h.App.Input.GetKeyDown(Key.D7));
        h.Host.Frames(1);

        h.App.Input.QueueKey(Key.D7);
        h.Host.Frames(3);

        Assert.Equal([false, true, false, false], seen);
        Assert.False(h.App.Input.GetKeyDown(Key.D8));
    }
}
