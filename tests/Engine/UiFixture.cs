namespace Numbra.Tests.Engine;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>Builds canvases and boxes placed by their world rectangle (y up, from the bottom-left).</summary>
internal static class UiFixture
{
    public static Node Canvas(App app, string name, int sortingOrder = 0)
    {
        var canvas = new Node(name) { AnchoredPosition = app.CanvasSize / 2, SizeDelta = app.CanvasSize };
        canvas.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A node whose world rectangle is (x, y, w, h) inside a full-canvas parent.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        new(name, parent)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(w, h),
        };

    /// <summary>An image with a button whose presses are written into <paramref name="pressed"/>.</summary>
    public static Button ButtonBox(Node parent, string name, float x, float y, float w, float h, List<string> pressed)
    {
        var node = Box(parent, name, x, y, w, h);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        button.AddListener(() => pressed.Add(name));
        return button;
    }

    /// <summary>A canvas point (y down) inside the world point (x, y).</summary>
    public static Vector2 Tap(App app, float x, float y) => new(x, app.CanvasSize.Y - y);
}
