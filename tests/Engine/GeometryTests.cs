/*
 * Checks how anchors, pivot, position, size and scale turn into a world rectangle, and what a
 * change of parent does to it. Tests build small trees under a canvas of 720 by 1280 units, set
 * nodes up through Place and compare WorldRect through AssertRect. The origin is the bottom-left
 * corner and y grows upwards, so a negative y offset from a top anchor moves a node down.
 */
namespace Numbra.Tests.Engine;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;

public sealed class GeometryTests
{
    /// <summary>
    /// Sets all six layout values, so no default affects the result. The size is added to the span
    /// between the anchors: with anchors from 0 to 1 across 720 units, a w of -40 gives 680. One
    /// scale serves both axes, so -1 mirrors both.
    /// </summary>
    private static void Place(Node n, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float w, float h, float scale)
    {
        n.AnchorMin = new Vector2(aMinX, aMinY);
        n.AnchorMax = new Vector2(aMaxX, aMaxY);
        n.Pivot = new Vector2(pivX, pivY);
        n.AnchoredPosition = new Vector2(posX, posY);
        n.SizeDelta = new Vector2(w, h);
        n.LocalScale = new Vector2(scale, scale);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// The position moves the pivot away from the anchor, and size and scale extend around the
    /// pivot. In the centred row the pivot is at (360, 640), so x is 360 - 50 = 310 and y is 640 -
    /// 25 = 615. The mirrored row still expects a positive width and height.
    /// </summary>
    [Theory]
    //          anchor min  anchor max  pivot       position    size         scale  → world x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1f, 310f, 615f, 100f, 50f)]      // centred
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -64f, 200f, 100f, 1f, 260f, 1116f, 200f, 100f)]       // 64 below the top
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 1f, 10f, 20f, 30f, 40f)]                    // bottom-left corner
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -10f, 0f, 100f, 100f, 1f, 610f, 590f, 100f, 100f)]        // right edge, inset
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -40f, 80f, 1f, 20f, 1190f, 680f, 80f)]              // a strip across the top
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 1f, 50f, 100f, 620f, 1080f)]          // stretched, inset all round
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 50f, 50f, 2f, 360f, 640f, 100f, 100f)]          // scaled about its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50f, 50f, -1f, 335f, 615f, 50f, 50f)]       // mirrored
    public void WorldRect_OfAChildOfTheCanvas(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float w, float h, float scale, float ex, float ey, float ew, float eh)
    {
        using var hs = new EngineHarness();
        var canvas = UiFixture.Canvas(hs.App, "Canvas");
        var child = new Node("Child", canvas);
        Place(child, aMinX, aMinY, aMaxX, aMaxY, pivX, pivY, posX, posY, w, h, scale);

        AssertRect(new RectF(0, 0, 720, 1280), canvas.WorldRect);
        AssertRect(new RectF(ex, ey, ew, eh), child.WorldRect);
    }

    [Fact]
    public void WorldRect_CarriesEveryScaleAndOffsetAbove()
    {
        using var hs = new EngineHarness();
        var canvas = UiFixture.Canvas(hs.App, "Canvas");
        var panel = new Node("Panel", canvas);
        Place(panel, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 400, 0.5f);
        var badge = new Node("Badge", panel);
        Place(badge, 0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -64, 100, 100, 1);
        var dot = new Node("Dot", badge);
        Place(dot, 1, 0, 1, 0, 0.5f, 0.5f, 0, 0, 20, 20, 1);

        // 400 × 0.5 = 200 units around the canvas centre, so x is 360 - 100 = 260 and y is 640 -
        // 100 = 540.
        AssertRect(new RectF(260, 540, 200, 200), panel.WorldRect);
        AssertRect(new RectF(335, 658, 50, 50), badge.WorldRect); // 64 × 0.5 below the panel's top
        AssertRect(new RectF(380, 653, 10, 10), dot.WorldRect);   // centred on the badge's bottom-right corner
    }

    public static TheoryData<string> Moves => new() { "point anchors", "stretched anchors", "into a scaled parent", "out to a root", "pivot at a corner" };

    /// <summary>
    /// The node starts under From, scaled by 1.5, so its local values have to change to keep the
    /// rectangle. In the scaled case it is 80 × 1.5 = 120 world units wide, which takes 300 units
    /// of To's space at 0.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void SetParentKeepingWorldPosition_KeepsTheWorldRect(string move)
    {
        using var hs = new EngineHarness();
        var canvas = UiFixture.Canvas(hs.App, "Canvas");
        var from = new Node("From", canvas);
        Place(from, 0, 0, 0, 0, 0, 0, 40, 60, 300, 500, 1.5f);
        var to = new Node("To", canvas);
        Place(to, 1, 1, 1, 1, 1, 1, -30, -20, 250, 350, move == "into a scaled parent" ? 0.4f : 1f);
        var node = new Node("Node", from);
        switch (move)
        {
            // Stretched anchors tie the size to the parent: 0.8 of From's 300 units is 240, but
            // 0.8 of To's 250 is 200, so the size can't simply be carried over.
            case "stretched anchors": Place(node, 0.1f, 0.2f, 0.9f, 0.7f, 0.5f, 0.5f, 5, -7, -20, 10, 1); break;
            case "pivot at a corner": Place(node, 0.3f, 0.3f, 0.3f, 0.3f, 1, 0, 12, 34, 80, 60, 0.75f); break;
            default: Place(node, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 12, 34, 80, 60, 1); break;
        }
        var before = node.WorldRect;

        node.SetParent(move == "out to a root" ? null : to, worldPositionStays: true);

        Assert.Same(move == "out to a root" ? null : to, node.Parent);
        AssertRect(before, node.WorldRect);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldPosition_KeepsTheLocalValues()
    {
        using var hs = new EngineHarness();
        var canvas = UiFixture.Canvas(hs.App, "Canvas");
        var a = new Node("A", canvas);
        Place(a, 0, 0, 0, 0, 0, 0, 0, 0, 100, 100, 1);
        var b = new Node("B", canvas);
        Place(b, 0, 0, 0, 0, 0, 0, 300, 300, 100, 100, 2);
        var node = new Node("Node", a);
        Place(node, 0, 0, 0, 0, 0, 0, 10, 10, 20, 20, 1);

        // Without the flag the local values stay and are read in B's space: 300 + 10 × 2 = 320 for
        // the corner, and 20 × 2 = 40 for the size.
        node.SetParent(b);

        Assert.Equal(new Vector2(10, 10), node.AnchoredPosition);
        AssertRect(new RectF(320, 320, 40, 40), node.WorldRect);
        // Shows that the node left A's child list for B's and that the canvas kept its own child
        // order.
        Assert.Equal(["A", "B/Node"], canvas.Children.Select(c => c.ChildCount == 0 ? c.Name : c.Name + "/" + c.Children[0].Name));
    }
}
