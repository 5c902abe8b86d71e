/*
 * Checks which button a tap reaches when graphics overlap. Boxes are placed in canvas units, a
 * click is queued on the input, and the next frame delivers it to a button, which adds its name to
 * a list. The topmost graphic that catches taps decides the result: its own button or a parent's
 * takes the press, or nobody does. The cases vary drawing order, visibility, interactability,
 * canvas order and clipping.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.UI;
using static Numbra.Tests.Engine.UiFixture;

public sealed class TapRoutingTests
{
    /// <summary>
    /// Back (100,100 400×400) under Front (200,200 100×100) with an Icon (220,220 40×40, an
    /// image without a button) on Front, and a full-canvas Glass image on top that ignores taps.
    /// </summary>
    private sealed class Screen
    {
        public Screen(EngineHarness h)
        {
            var canvas = Canvas(h.App, "Canvas");
            // Pressed already exists here, because property initializers run before the
            // constructor body.
            Back = ButtonBox(canvas, "Back", 100, 100, 400, 400, Pressed);
            Front = ButtonBox(canvas, "Front", 200, 200, 100, 100, Pressed);
            // The position is relative to Front, so the icon covers 220 to 260 on both axes. A tap
            // at 240 lands on it, and one at 280 lands on Front alone.
            Box(Front.node, "Icon", 20, 20, 40, 40).AddComponent<Image>();
            // Made after Back and Front, so it is drawn over them, yet they still get their taps:
            // a text left at its defaults lets them through.
            var label = Box(canvas, "Label", 100, 100, 400, 400).AddComponent<Text>();
            label.text = "covers Back";
            Box(canvas, "Glass", 0, 0, 720, 1280).AddComponent<Image>().raycastTarget = false;
        }

        public Button Back { get; }
        public Button Front { get; }
        public List<string> Pressed { get; } = new();
    }

    /// <summary>
    /// A disabled or non-interactable button still blocks what is below, as its image catches the
    /// tap. Hiding, disabling or fading that image lets the tap fall through to Back. An inactive
    /// Front takes its icon along, so 240 then reaches Back too.
    /// </summary>
    [Theory]
    [InlineData("", 150, 150, "Back")]
    [InlineData("", 280, 280, "Front")]
    [InlineData("", 240, 240, "Front")] // the icon has no button: its parent's takes it
    [InlineData("", 600, 900, null)]
    [InlineData("", 100, 100, "Back")] // edges count as inside
    [InlineData("front not interactable", 280, 280, null)] // it still covers Back
    [InlineData("front not interactable", 150, 150, "Back")]
    [InlineData("front button disabled", 280, 280, null)]
    [InlineData("front inactive", 280, 280, "Back")]
    [InlineData("front inactive", 240, 240, "Back")]
    [InlineData("front ignores taps", 280, 280, "Back")]
    [InlineData("front ignores taps", 240, 240, "Front")] // the icon still catches taps
    [InlineData("front image disabled", 280, 280, "Back")]
    [InlineData("front faded out", 280, 280, "Back")]
    public void ATap_GoesToTheButtonOfTheTopmostGraphicThatCatchesTaps(string variant, float x, float y, string? expected)
    {
        using var h = new EngineHarness();
        var screen = new Screen(h);
        // The empty variant matches no case and leaves the screen as built.
        switch (variant)
        {
            case "front not interactable": screen.Front.interactable = false; break;
            case "front button disabled": screen.Front.enabled = false; break;
            case "front inactive": screen.Front.node.SetActive(false); break;
            case "front ignores taps": screen.Front.GetComponent<Image>()!.raycastTarget = false; break;
            case "front image disabled": screen.Front.GetComponent<Image>()!.enabled = false; break;
            case "front faded out": screen.Front.node.AddComponent<CanvasGroup>().alpha = 0; break;
        }

        // The click waits in a queue until a frame runs, so the variant must be set before that
        // frame.
        h.App.Input.QueueClick(Tap(h.App, x, y));
        h.Host.Frames(1);

        // Compares the whole list, so a second button pressed by the same tap would fail too.
        Assert.Equal(expected is null ? [] : [expected], screen.Pressed);
    }

    [Fact]
    public void HostTap_PressesTheNodeAtItsCentre_AndAClickIsTakenOnlyOnce()
    {
        using var h = new EngineHarness();
        var screen = new Screen(h);

        // The centre of Front is 250,250, which lies on the icon, so this press also goes through
        // the child to its parent's button.
        h.Host.Tap("Canvas/Front");
        // The second frame would press again if the click were not used up by the first.
        h.Host.Frames(2);

        Assert.Equal(["Front"], screen.Pressed);
    }

    /// <summary>
    /// The higher order wins whatever the creation order: with 1 and 0, A is on top although B was
    /// made later. Equal orders, negative ones included, fall back to the later root.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "B")]   // same order: the root made later is drawn on top
    [InlineData(1, 0, "A")]
    [InlineData(0, 1, "B")]
    [InlineData(5, -3, "A")]
    [InlineData(-2, -2, "B")]
    public void AcrossCanvases_TheHigherSortingOrderIsOnTop(int orderA, int orderB, string expected)
    {
        using var h = new EngineHarness();
        var pressed = new List<string>();
        ButtonBox(Canvas(h.App, "A", orderA), "A", 0, 0, 720, 1280, pressed);
        ButtonBox(Canvas(h.App, "B", orderB), "B", 0, 0, 720, 1280, pressed);
        // Made last but with the lowest order, so it would win only if creation order beat sorting
        // order.
        ButtonBox(Canvas(h.App, "Under", -10), "Under", 0, 0, 720, 1280, pressed);

        h.App.Input.QueueClick(Tap(h.App, 360, 640));
        h.Host.Frames(1);

        Assert.Equal([expected], pressed);
        // HitTest must agree with the button that the click really pressed.
        Assert.Equal(expected, h.App.Input.HitTest(Tap(h.App, 360, 640))!.node.Name);
    }

    /// <summary>
    /// The window spans y 100 to 200 while Inside reaches down to 400. At y 250 the tap is within
    /// Inside's box but outside the mask, so it goes to Below.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Inside")]
    [InlineData(150, 250, "Below")] // the part of Inside clipped away is not there to tap
    [InlineData(150, 120, "Inside")]
    public void AMask_ClipsTapsAsItClipsDrawing(float x, float y, string expected)
    {
        using var h = new EngineHarness();
        var pressed = new List<string>();
        var canvas = Canvas(h.App, "Canvas");
        ButtonBox(canvas, "Below", 0, 0, 720, 1280, pressed);
        var window = Box(canvas, "Window", 100, 100, 200, 100);
        window.AddComponent<RectMask>();
        ButtonBox(window, "Inside", 0, 0, 200, 300, pressed);

        h.App.Input.QueueClick(Tap(h.App, x, y));
        h.Host.Frames(1);

        Assert.Equal([expected], pressed);
    }

    [Fact]
    public void AnInactiveCanvas_TakesNoTaps()
    {
        using var h = new EngineHarness();
        var pressed = new List<string>();
        ButtonBox(Canvas(h.App, "Below"), "Below", 0, 0, 720, 1280, pressed);
        var popup = Canvas(h.App, "Popup", 10);
        ButtonBox(popup, "Popup", 0, 0, 720, 1280, pressed);
        // At order 10 the popup would cover the whole canvas below; inactive, it must not block
        // the tap either.
        popup.SetActive(false);

        h.App.Input.QueueClick(Tap(h.App, 360, 640));
        h.Host.Frames(1);
        // The same tap is repeated with only the active flag changed, so the second press goes to
        // Popup.
        popup.SetActive(true);
        h.App.Input.QueueClick(Tap(h.App, 360, 640));
        h.Host.Frames(1);

        Assert.Equal(["Below", "Popup"], pressed);
    }
}
