/*
 * Builds scene nodes and the graphics on them. Box and Fill create a placed node under a parent;
 * Image, Label and Button add components to a node that already exists and return the component
 * for further setup. ChildLabel joins the two steps.
 */
using System.Numerics;
using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Small builders for scene nodes, so layouts read as layouts.</summary>
public static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, unlike a sprite's unit space, so Top
    /// has y = 1.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Both anchors share one point, so the size holds whatever the parent's size. The pivot stays
    /// central even under a Top anchor: a box 100 high needs y = -50 to touch the parent's top
    /// edge.
    /// </summary>
    public static Node Box(string name, Node? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(name, parent)
        {
            AnchorMin = anchor,
            AnchorMax = anchor,
            Pivot = pivot ?? Center,
            AnchoredPosition = position,
            SizeDelta = size,
        };

    /// <summary>A node stretched over its whole parent.</summary>
    public static Node Fill(string name, Node? parent)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        return n;
    }

    public static Image Image(Node n, Sprite? sprite, Color color, bool taps = false)
    {
        var img = n.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = taps;
        return img;
    }

    public static Text Label(Node n, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        return t;
    }

    /// <summary>A child label filling <paramref name="parent"/>.</summary>
    public static Text ChildLabel(Node parent, string name, string text, float size, Color color, bool bold = false) =>
        Label(Fill(name, parent), text, size, color, TextAnchor.MiddleCenter, bold);

    public static Button Button(Node n, Sprite sprite, Color color)
    {
        // Taps are off by default for images and labels, so the button's picture must turn them
        // on.
        Image(n, sprite, color, taps: true);
        return n.AddComponent<Button>();
    }
}
