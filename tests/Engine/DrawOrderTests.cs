/*
 * Checks the order in which label texts reach the backend, and that hidden labels don't reach it.
 * Labels go on three canvases, one frame is drawn with text recording on, and the recorded list is
 * compared.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using static Numbra.Tests.Engine.UiFixture;

public sealed class DrawOrderTests
{
    private static Text Label(Node parent, string text)
    {
        var label = Box(parent, text, 0, 0, 720, 100).AddComponent<Text>();
        label.text = text;
        return label;
    }

    [Fact]
    public void Texts_AreDrawnBottomToTop_SkippingHiddenOnes()
    {
        using var h = new EngineHarness();
        var top = Canvas(h.App, "Top", 2);
        var main = Canvas(h.App, "Main");
        var also = Canvas(h.App, "Also");
        Label(top, "top");
        var parent = Label(main, "parent").node;
        Label(parent, "child");
        Label(main, "sibling");
        Label(also, "also");
        var faded = Box(main, "Faded", 0, 0, 10, 10);
        faded.AddComponent<CanvasGroup>().alpha = 0;
        Label(faded, "faded");
        Label(main, "inactive").node.SetActive(false);
        Label(main, "disabled").enabled = false;
        Label(main, "empty").text = "";
        h.Host.DrawFrames = true;
        h.Host.Backend.KeepTexts = true;

        h.Host.Frames(1);

        // Top was created first but has order 2, so it comes last; Main and Also share the default
        // order and keep creation order. A parent's text comes before its child's, and the child's
        // before the next sibling's.
        Assert.Equal(["parent", "child", "sibling", "also", "top"], h.Host.Backend.TextsDrawn);
    }
}
