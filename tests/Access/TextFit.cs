using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Tests.Access;

/// <summary>
/// Whether every text under a node fits its own box as it is drawn: each text is drawn alone and
/// every line it puts down, measured as the headless host measures, must lie inside its box.
/// </summary>
public static class TextFit
{
    // Faux bold and outlines draw the line again a little aside (a 14th of the size at most).
    private static float Slack(float size) => 1 + size / 14;

    private sealed class LineRecorder : Numbra.Tests.Engine.BlankBackend
    {
        public List<(string text, RectF rect)> Lines { get; } = new();

        public override void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
        {
            if (text.IsWhiteSpace()) return;
            Lines.Add((text.ToString(), new RectF(topLeft.X, topLeft.Y, MeasureText(text, size).X, size)));
        }
    }

    /// <summary>The texts shown under <paramref name="root"/>.</summary>
    public static List<Numbra.Engine.UI.Text> Shown(Node root)
    {
        var all = new List<Numbra.Engine.UI.Text>();
        root.GetComponentsInChildren(all, includeInactive: false);
        return all.Where(t => t.enabled && t.node.ActiveInHierarchy && t.color.a > 0.05f && !t.Chars.IsWhiteSpace()).ToList();
    }

    /// <summary>Each text under <paramref name="root"/> whose lines run out of its box, with where.</summary>
    public static List<string> Overflows(Node root, Vector2 canvas)
    {
        var bad = new List<string>();
        foreach (var t in Shown(root))
        {
            var recorder = new LineRecorder();
            var ctx = new DrawContext(recorder, canvas);
            ctx.DrawText(t);
            var box = ctx.ToScreen(t.node.WorldRect);
            float slack = Slack(t.fontSize * t.node.WorldScale.Y);
            foreach (var (text, r) in recorder.Lines)
                if (r.x < box.x - slack || r.xMax > box.xMax + slack || r.y < box.y - slack || r.yMax > box.yMax + slack)
                    bad.Add($"{Path(t.node)}: \"{text}\" {r.width:0}×{r.height:0} at ({r.x:0}, {r.y:0}) in a box {box.width:0}×{box.height:0} at ({box.x:0}, {box.y:0})");
        }
        return bad;
    }

    private static string Path(Node n) => n.Parent is null ? n.Name : Path(n.Parent) + "/" + n.Name;
}
